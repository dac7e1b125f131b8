/*
 * Runs the loading screen inside a fully started game and checks its status texts, bar fill,
 * events and the screens left visible. Tests step frames through game.Until, and a BarWatch polled
 * inside the wait condition collects the texts as they pass. Failing and FailingInitCheck replace
 * a backend function's answer with an error, to show where the chain stops. The loading events are
 * static, so handlers count from the moment a test subscribes, while the controller's generation
 * number shows whether another run has begun.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Loading
{
    /// <summary>The launch sequence headless against the real local backend, from a cold start.</summary>
    public sealed class LoadingSequenceTests
    {
        /// <summary>
        /// Order matters: a run that stops early is compared with the first entries of this array,
        /// so AllTexts[..3] ends at "Loading cash vault..". Each text also stands for a tenth of
        /// the bar.
        /// </summary>
        private static readonly string[] AllTexts =
        {
            "Loading cash vault", "Loading cash vault.", "Loading cash vault..", "Finishing up.", "Finishing up..",
            "Finishing up...", "Finishing up....", "Finishing up.....", "Almost there", "Almost there.",
        };

        /// <summary>Records each status text as it appears and how full the bar was then.</summary>
        private sealed class BarWatch
        {
            private readonly LoadingController _loading;
            public readonly List<string> Texts = new();
            public float FillWhenAllShown = -1;

            public BarWatch(LoadingController loading) => _loading = loading;

            /// <summary>
            /// Returns false in every case, so it can stand before || in a wait condition: it
            /// samples the text on each check and leaves the decision to the right-hand side.
            /// </summary>
            public bool Poll()
            {
                var text = _loading.barText.text;
                // A text that stays up for many frames is stored once, because only a change from
                // the last entry counts. The empty text before the sequence starts is skipped.
                if (text.Length > 0 && (Texts.Count == 0 || Texts[^1] != text)) Texts.Add(text);
                return false;
            }
        }

        [Fact]
        public async Task AColdStartShowsTheTenTextsInOrderAndRevealsTheLobby()
        {
            await using var game = await GameHost.StartAsync();
            var loading = game.Game.Loading;
            var watch = new BarWatch(loading);
            int userLoaded = 0, finished = 0;
            LoadingController.OnUserLoaded += () => userLoaded++;
            LoadingController.OnLoadingFinished += () => finished++;

            game.Until("the lobby is revealed", () => watch.Poll() || game.IsShown("Canvas/Screens/Lobby"), realSeconds: 30);
            Assert.Equal(1f, loading.loadingBar.fillAmount);
            Assert.Equal(AllTexts, watch.Texts);
            Assert.True(loading.AllLoaded);

            // The lobby appears while the loading screen is still up, so the event counts are read
            // only after that screen has gone.
            game.Until("the loading screen is gone", () => !game.IsShown("Canvas/Screens/Loading"));
            Assert.Equal((1, 1), (userLoaded, finished));
            Assert.False(string.IsNullOrEmpty(Halvo.Account.DBID));
            Assert.Equal(Halvo.Account.DBID, Halvo.PlayerPrefs.GetString("DBID"));
        }

        [Theory]
        // the loader's function that fails, status texts shown, the lobby revealed
        [InlineData("GlorantisAndroid-hotSeat", 8, false)]
        [InlineData("GlorantisAndroid-ScratchCards", 6, false)]
        [InlineData("GlorantisAndroid-Lotto", 10, true)]
        public async Task AFailedLoaderStopsTheChainExceptTheLotto(string failing, int texts, bool revealed)
        {
            // The handler carries the name of the function under test, so the loader calling it
            // gets an error. The game is declared inside the try and is therefore disposed before
            // the backend it talks to.
            var backend = await Glorantis.Backend.LocalBackend.StartTemporaryAsync(extraHandlers: new[] { new Failing(failing) });
            try
            {
                await using var game = await GameHost.StartAsync(backend);
                var loading = game.Game.Loading;
                var watch = new BarWatch(loading);
                // && binds tighter than ||, so both the text count and the idle bar are required.
                // The count alone would already hold in the frame the last expected text appears,
                // while the chain might still be moving.
                game.Until("the chain has stopped", () => watch.Poll() || watch.Texts.Count >= texts && !loading.addingToBar, realSeconds: 30);
                // Polling continues here too, so a chain that carried on after the hotSeat failure
                // would add a ninth text and break the comparison below.
                for (int i = 0; i < 200; i++) { game.Step(); watch.Poll(); } // the bar catches up with its target
                Assert.Equal(AllTexts[..texts], watch.Texts);
                Assert.Equal(revealed, game.IsShown("Canvas/Screens/Lobby"));
                if (!revealed)
                {
                    // With 8 texts the accepted fill is 0.74 to 0.81, with 6 it is 0.54 to 0.61.
                    // The margin is wider below because the bar climbs towards its target.
                    Assert.InRange(loading.loadingBar.fillAmount, texts * 0.1f - 0.06f, texts * 0.1f + 0.01f);
                    Assert.True(game.IsShown("Canvas/Screens/Loading"));
                }
            }
            finally { await backend.DisposeAsync(); }
        }

        private sealed class Failing : Glorantis.Backend.Functions.IFunctionHandler
        {
            public Failing(string name) => Name = name;
            public string Name { get; }
            /// <summary>
            /// Throws from the call itself, before there is a task to await.
            /// </summary>
            public Task<Glorantis.Backend.Functions.FunctionResult> HandleAsync(Glorantis.Backend.Functions.FunctionContext ctx)
                => throw new Glorantis.Backend.Functions.FunctionError("out of order");
        }

        [Fact]
        public async Task AFailedInitCheckStaysAtTheThirdTextWithTheErrorPopup()
        {
            var backend = await Glorantis.Backend.LocalBackend.StartTemporaryAsync(extraHandlers: new[] { new FailingInitCheck() });
            await using var game = await GameHost.StartAsync(backend);
            try
            {
                var popups = new List<string>();
                PopupsManager.ErrorShown += (f, _) => popups.Add(f);
                var watch = new BarWatch(game.Game.Loading);
                game.Until("error popup", () => watch.Poll() || popups.Count > 0);
                // The extra frames give a second popup or a fourth text time to appear; the exact
                // comparisons below would then fail.
                for (int i = 0; i < 300; i++) { game.Step(); watch.Poll(); }
                Assert.Equal(new[] { "OnInitCheckReturned" }, popups);
                Assert.Equal(AllTexts[..3], watch.Texts);
                Assert.False(game.Game.Loading.initCheckDone);
            }
            finally { await backend.DisposeAsync(); }
        }

        private sealed class FailingInitCheck : Glorantis.Backend.Functions.FunctionHandler<InitChecksRequest, InitChecksResponse>
        {
            public override string Name => "Framework-InitCheck";
            protected override InitChecksResponse Handle(InitChecksRequest r, Glorantis.Backend.Functions.FunctionContext ctx)
                => throw new Glorantis.Backend.Functions.FunctionError("database asleep");
        }

        /// <summary>
        /// The rows sit one second either side of the limit, which is inclusive: with nothing
        /// stored 299 stays and 300 reloads, so the fallback is 300 seconds; a stored 600 moves the
        /// same edge to 599 and 600.
        /// </summary>
        [Theory]
        // seconds away, stored refresh (null = none stored), reloads?
        [InlineData(299, null, false)]
        [InlineData(300, null, true)]
        [InlineData(599, 600, false)]
        [InlineData(600, 600, true)]
        public async Task ReturningFromTheBackgroundReloadsAfterTheRefreshTime(int secondsAway, int? stored, bool reloads)
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            // The rules' value is stored; this test sets its own afterwards.
            Assert.Equal(300, Halvo.PlayerPrefs.GetInt(FromBGChecker.RefreshKey));
            if (stored.HasValue) Halvo.PlayerPrefs.SetInt(FromBGChecker.RefreshKey, stored.Value);
            else Halvo.PlayerPrefs.DeleteKey(FromBGChecker.RefreshKey);

            int generation = game.Game.Loading.generation;
            int finished = 0;
            // Subscribed after the first load has finished, so the count covers the reload alone.
            LoadingController.OnLoadingFinished += () => finished++;
            game.Scene.SetApplicationFocus(false);
            // The clock moves between losing and regaining focus with no frame stepped, which
            // keeps the absence at exactly the row's seconds.
            game.Frames.DeviceClock.Advance(TimeSpan.FromSeconds(secondsAway));
            game.Scene.SetApplicationFocus(true);
            // Read without stepping a frame: the reload has to begin within the focus call itself.
            Assert.Equal(reloads, game.Game.Loading.generation > generation);
            Assert.Equal(reloads, FromBGChecker.loading);
            if (!reloads) return;

            Assert.False(game.IsShown("Canvas/Screens/Lobby"));
            game.Until("reloaded", () => game.IsShown("Canvas/Screens/Lobby") && !game.IsShown("Canvas/Screens/Loading"), realSeconds: 30);
            game.Step(60);
            Assert.Equal(1, finished);
            Assert.False(FromBGChecker.loading);
        }

        [Fact]
        public async Task ReturningToTheLoginPageNeverReloads()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            game.Game.Login.Logout();
            Assert.True(game.IsShown("Canvas/Screens/LoginPage"));
            int generation = game.Game.Loading.generation;
            game.Scene.SetApplicationFocus(false);
            // Two hours is far past the 300 second limit, so the absence was long enough and only
            // the login page can explain that the generation stays the same.
            game.Frames.DeviceClock.Advance(TimeSpan.FromHours(2));
            game.Scene.SetApplicationFocus(true);
            game.Step(30);
            Assert.Equal(generation, game.Game.Loading.generation);
            Assert.False(FromBGChecker.loading);
        }

        [Fact]
        public async Task EveryReturnFromTheBackgroundAsksForAdverts()
        {
            Glorantis.StandIns.AdvertSdkSettings.FillRate = 0f; // nothing fills, so each ask ends in a failure we can count
            try
            {
                await using var game = await GameHost.StartAsync();
                game.UntilLobbyReady();
                game.Step(40, 1f); // the load retries back off far beyond the seconds stepped below
                int asks = 0;
                // Subscribed after the 40 one-second steps, so failures from the load's own
                // requests are not counted.
                AdController.instance.sdk.OnRewardedLoadFailed += (_, _) => asks++;
                for (int i = 0; i < 2; i++)
                {
                    game.Scene.SetApplicationFocus(false);
                    game.Scene.SetApplicationFocus(true);
                    // Ten steps of 0.1 make one second per return, enough for the failure to
                    // arrive but too short for a retry to add to the two expected.
                    game.Step(10, 0.1f);
                }
                Assert.Equal(2, asks);
            }
            finally { Glorantis.StandIns.AdvertSdkSettings.Reset(); }
        }

        [Fact]
        public async Task ARerunDuringLoadingRaisesEachEventOncePerRun()
        {
            await using var game = await GameHost.StartAsync();
            int userLoaded = 0, finished = 0;
            LoadingController.OnUserLoaded += () => userLoaded++;
            LoadingController.OnLoadingFinished += () => finished++;
            // A second run started in the frame the first began, before any of its replies: the first ends quietly.
            game.Until("the first run started", () => game.Game.Loading.generation == 1);
            game.Game.Loading.StartLoadingSequence();
            game.UntilLobbyReady();
            // Late replies to the replaced run get 120 more frames to arrive; if that run still
            // raised its events, the counts would reach 2.
            game.Step(120);
            Assert.Equal((1, 1), (userLoaded, finished));
        }
    }
}
