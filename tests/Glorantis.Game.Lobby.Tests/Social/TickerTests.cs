/*
 * Runs the lobby's winners ticker against a backend whose feed handler is scripted by the test.
 * Every test begins with Start, which waits for a first reply, and most then call Init again so
 * that the reply they measure from is one they saw land. Game time is stepped in small known
 * amounts to check when bubbles appear and when the next poll goes out. The handler's call count
 * shows what reached the backend, while the ticker's own poll count shows what it sent.
 */
using Glorantis.Backend;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;
using Halvo;
using Halvo.UI;
using Xunit;

namespace Glorantis.Tests.Social
{
    /// <summary>The lobby's winners ticker against a feed whose size and failures the test sets.</summary>
    public sealed class TickerTests
    {
        /// <summary>Answers the winners feed with <see cref="Players"/> players of one win each, or fails while asked to.</summary>
        private sealed class ScriptedFeed : FunctionHandler<GetFilteredActivityPayload, SocialActivityWrapper>
        {
            /// <summary>
            /// Volatile because the test reads and sets these while the backend may be answering on
            /// another thread.
            /// </summary>
            public volatile int Players = 6;
            public volatile int Failures;
            public volatile int Calls;

            public override string Name => "Framework-RecentActivity";

            protected override SocialActivityWrapper Handle(GetFilteredActivityPayload request, FunctionContext ctx)
            {
                // Counted before the failure check, so a failed poll counts as a call too.
                Calls++;
                if (Failures > 0)
                {
                    Failures--;
                    throw new FunctionError("feed down");
                }
                // One win each means a bubble has finished with its player after a single showing,
                // which is what lets waiting players move up.
                var wins = Enumerable.Range(1, Players).Select(i => new SocialActivity
                {
                    UID = "bot-" + i, name = "Bot" + i, winType = 1, amount = 10 * i, context = "hotseat",
                    profileUrl = Bots.PictureUrl(ctx.Services, "avatars/" + i + ".png"),
                }).ToList();
                return new SocialActivityWrapper { activity = wins };
            }
        }

        /// <summary>
        /// The caller receives a running game and its backend, and has to dispose of both.
        /// </summary>
        private static async Task<(GameHost Game, ScriptedFeed Feed, UI_RecentActivity Ticker)> Start(int players)
        {
            var feed = new ScriptedFeed { Players = players };
            var backend = await LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: [feed]);
            var game = await GameHost.StartAsync(backend);
            game.UntilLobbyReady();
            var ticker = game.Find("Canvas/Screens/Lobby/RecentWinners").GetComponent<UI_RecentActivity>();
            game.Until("the first winners arrived", () => ticker._initialised);
            return (game, feed, ticker);
        }

        /// <summary>
        /// A bubble can exist before it shows anyone, so this count may be lower than the number of
        /// icons.
        /// </summary>
        private static int Showing(UI_RecentActivity ticker) => ticker._playerIcons.Count(i => i.UID != null);

        [Fact]
        public async Task SixPlayersFillFourBubblesOneAfterAnotherAndTwoWait()
        {
            var (game, feed, ticker) = await Start(players: 6);
            await using var _ = game;
            await using var backend = game.Backend;
            // From a reply this test sees land: the first may have come in while the lobby was still opening.
            ticker.Init("");
            game.Until("the winners arrived again", () => ticker._initialised);
            Assert.Equal(4, ticker._playerIcons.Count);
            // Four bubbles take the first four players in feed order, and the other two wait.
            Assert.Equal(["bot-5", "bot-6"], ticker._standbyProfiles.Select(p => p.UID));
            var shown = new List<int>();
            // Sampled between the bubbles' moments (0.1 s apart from the reply), clear of rounding.
            game.Step(1, 0.04f);
            // Samples fall at 0.04, 0.14, 0.24, 0.34 and 0.44 seconds, each catching one more
            // bubble than the last.
            for (int i = 0; i < 5; i++)
            {
                shown.Add(Showing(ticker));
                game.Step(1, 0.1f);
            }
            Assert.Equal([0, 1, 2, 3, 4], shown);
            Assert.Equal(["bot-1", "bot-2", "bot-3", "bot-4"], ticker._playerIcons.Select(i => i.UID));
            // One poll from the lobby's opening and one from Init: filling the bubbles sends none.
            Assert.Equal(2, ticker.polls);

            // The first bubble whose player's only win has been shown takes the first waiting player.
            game.Until("a bubble moved on", () => ticker._playerIcons.Any(i => i.UID == "bot-5"), realSeconds: 20);
            Assert.Equal(["bot-6"], ticker._standbyProfiles.Select(p => p.UID));
            Assert.Equal(4, ticker._playerIcons.Count);
        }

        [Fact]
        public async Task TwoPlayersShowTwoBubblesAndOnePollFollowsAfterTheSpacing()
        {
            var (game, feed, ticker) = await Start(players: 2);
            await using var _ = game;
            await using var backend = game.Backend;
            ticker.Init("");
            game.Until("the winners arrived again", () => ticker._initialised);
            // Taken after the second reply, so that only a later poll can raise it.
            int calls = feed.Calls;
            game.Step(10, 0.05f);
            Assert.Equal(2, ticker._playerIcons.Count);
            Assert.Equal(2, ticker.polls);
            // With the half second already stepped, this stops half a second short of the spacing,
            // so no poll may have gone out. The three seconds that follow cross it.
            game.Step(1, ticker._minTimeBetweenPolls - 1f);
            Assert.Equal(2, ticker.polls);
            game.Step(30, 0.1f);
            game.Until("the next poll was answered", () => feed.Calls > calls);
            Assert.Equal(3, ticker.polls);
            // The two on screen are left out of the next answer, so nothing more joins.
            Assert.Equal(2, ticker._playerIcons.Count);
        }

        [Fact]
        public async Task APlayerSeenBeforeComesBackWithoutAnotherDownloadAndShowsEachWinInTurn()
        {
            var (game, feed, ticker) = await Start(players: 4);
            await using var _ = game;
            await using var backend = game.Backend;
            // Waits for the pictures as well as the players, since the kept copy checked below
            // exists only once a download has finished.
            game.Until("every bubble shows its player", () => Showing(ticker) == 4 && ticker._playerIcons.All(i => i._avatarImage.sprite != null));
            var icon = ticker._playerIcons[0];
            var seen = icon._currentProfile;
            Assert.True(ProfilePictureLoader.TryKept(seen.ProfileUrl, out var picture));

            var again = new SocialProfile
            {
                UID = seen.UID, ProfileUrl = seen.ProfileUrl,
                Wins = [.. new[] { 1000f, 2500f, 40000f }.Select(a => new SocialWin { WinType = SocialProfile.WinType.Diamonds, Amount = a })],
            };
            // A fixed seed makes the bubble's random choices the same on every run.
            icon.random = new Random(3);
            icon.Set(again);
            // On the bubble at once: nothing to wait for.
            Assert.Same(picture, icon._avatarImage.sprite);
            var texts = new List<string> { icon._tokenWin.text };
            // Allows at most 40 seconds of game time. Only changes of text are recorded, so each
            // win appears once in the list however long it stays up.
            for (int i = 0; i < 400 && icon.win < 3; i++)
            {
                game.Step(1, 0.1f);
                if (icon._tokenWin.text != texts[^1]) texts.Add(icon._tokenWin.text);
            }
            Assert.Equal(["1,000", "2,500", "40,000"], texts);
            Assert.Equal(3, icon.win);
        }

        [Fact]
        public async Task AFeedErrorIsFollowedByAPollAfterTheSpacingThatRecovers()
        {
            var (game, feed, ticker) = await Start(players: 3);
            await using var _ = game;
            await using var backend = game.Backend;
            // Set before Init, so the poll that Init sends is the one that fails.
            feed.Failures = 1;
            int calls = feed.Calls;
            ticker.Init("");
            game.Until("the failed poll was answered", () => feed.Calls == calls + 1);
            game.Step(3);
            Assert.Empty(ticker._playerIcons);
            Assert.False(ticker._initialised);
            // Four seconds are still inside the spacing, so an error does not bring an early
            // retry. The two seconds after that go past it.
            game.Step(1, 4f);
            Assert.Equal(calls + 1, feed.Calls);
            game.Step(20, 0.1f);
            game.Until("the feed is back", () => ticker._initialised);
            // Exactly one poll followed the failed one, and it was enough to recover.
            Assert.Equal(calls + 2, feed.Calls);
            game.Step(10, 0.1f);
            Assert.Equal(3, Showing(ticker));
        }
    }
}
