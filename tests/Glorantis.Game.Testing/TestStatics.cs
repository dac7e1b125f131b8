/*
 * Lets tests reset the game's static state through GameStatics.ResetAll.
 */
namespace Glorantis.Tests
{
    public static class TestStatics
    {
        public static void Reset() => GameStatics.ResetAll();
    }
}
