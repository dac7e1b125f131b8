/*
 * Checks how log lines are turned into console text, and that listeners receive them unchanged.
 * ConsoleLog.Line is tested directly with a level, a minimum and a text; the listener test goes
 * through Log and its static settings.
 */
namespace Glorantis.Engine.Tests;

public class ConsoleLogTests
{
    /// <summary>
    /// A line shows when its level is at or above the minimum. Known tags vanish in any letter case
    /// but the spaces around them stay, hence the two at the end of "big slanted  "; other angle
    /// brackets, such as &lt;40, -548&gt; or &lt;bold&gt;, are kept.
    /// </summary>
    [Theory]
    // level, the console's minimum, text → the console's line (null: not shown)
    [InlineData(LogType.Message, LogType.Warning, "hide fire done", null)]
    [InlineData(LogType.Message, LogType.Message, "hide fire done", "hide fire done")]
    [InlineData(LogType.Warning, LogType.Warning, "No audio device", "[warn] No audio device")]
    [InlineData(LogType.Error, LogType.Warning, "Saving failed", "[error] Saving failed")]
    [InlineData(LogType.Warning, LogType.Error, "quiet", null)]
    [InlineData(LogType.Message, LogType.Message, "<color=cyan>Setting login type to Guest</color>", "Setting login type to Guest")]
    [InlineData(LogType.Error, LogType.Warning, "<color=#FF0000AA><b>Oops</b></color>", "[error] Oops")]
    [InlineData(LogType.Message, LogType.Message, "<size=120%>big</size> <i>slanted</i> <sprite=3> <sprite name=coin>", "big slanted  ")]
    [InlineData(LogType.Message, LogType.Message, "<COLOR=red>upper</COLOR>", "upper")]
    [InlineData(LogType.Message, LogType.Message, "local pos = <40, -548>", "local pos = <40, -548>")]
    [InlineData(LogType.Message, LogType.Message, "a < b > c, List<int>, <bold>", "a < b > c, List<int>, <bold>")]
    [InlineData(LogType.Message, LogType.Message, "", "")]
    public void TheConsoleShowsItsLevelsAsPlainText(LogType type, LogType minimum, string text, string? expected)
        => Assert.Equal(expected, ConsoleLog.Line(type, text, minimum));

    [Fact]
    public void ListenersStillGetTheMarkup()
    {
        var seen = new List<string>();
        void Listen(LogType _, string s) => seen.Add(s);
        // Both settings are static, so they are remembered here and restored in the finally block.
        var (console, minimum) = (Log.WriteToConsole, ConsoleLog.Minimum);
        Log.WriteToConsole = true;
        // Set above the message's level, so the listener must be called even for a line the
        // console leaves out.
        ConsoleLog.Minimum = LogType.Error;
        Log.LineWritten += Listen;
        try { Log.Message("<color=cyan>chatter</color>"); }
        finally
        {
            Log.LineWritten -= Listen;
            (Log.WriteToConsole, ConsoleLog.Minimum) = (console, minimum);
        }
        Assert.Equal(["<color=cyan>chatter</color>"], seen);
    }
}
