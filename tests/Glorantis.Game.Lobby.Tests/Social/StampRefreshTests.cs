using Xunit;

namespace Glorantis.Tests.Social
{
    /// <summary>The stamp card's reset moment: asked about once when it passes, and less often when it stays past.</summary>
    public sealed class StampRefreshTests
    {
        [Fact]
        public async Task APastMomentIsAskedAboutOnceAndAnotherOnlyAfterTheBackOff()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            var codes = MemberGetMemberController.instance;
            game.Until("the codes arrived", () => !codes.checking && Halvo.Account.ShareCode.Length > 0);
            var past = new DateTimeOffset(Engine.DeviceClock.UtcNow).AddMinutes(-1).ToUnixTimeMilliseconds();

            int fetches = codes.codeFetches;
            codes.nextStampRefresh = past;
            game.Step();
            Assert.Equal(fetches + 1, codes.codeFetches);
            game.Until("the refresh was answered", () => !codes.checking);
            Assert.Null(codes.nextStampRefresh);

            // A reply that still carried the same past moment is not asked about again.
            codes.nextStampRefresh = past;
            game.Step(30);
            Assert.Equal(fetches + 1, codes.codeFetches);

            // Another past moment waits out the back-off first.
            codes.nextStampRefresh = past - 1000;
            game.Step(10);
            Assert.Equal(fetches + 1, codes.codeFetches);
            game.Step(1, MemberGetMemberController.FirstRefreshBackoff);
            game.Step();
            Assert.Equal(fetches + 2, codes.codeFetches);
            game.Until("the second refresh was answered", () => !codes.checking);
        }
    }
}
