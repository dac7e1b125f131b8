/*
 * Runs the whole game against its local backend and follows in-app messages from fetching to
 * payment. A message waits in Messaging's pending list until a screen transition it accepts, with
 * its conditions met, opens it in the popup holder; a push opens one directly. Presses are checked
 * both in the client and in the backend's store, which counts showings and clicks and holds the
 * diamond balance. Much of this is asynchronous, so the tests wait for a visible result before
 * taking the next step.
 */
using Glorantis.Backend.Game;
using Glorantis.Engine;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Messages
{
    /// <summary>In-app messages against the real local backend: shown on their transition, counted, their reward paid once; opened by a push.</summary>
    public sealed class MessagesFlowTests
    {
        private const string Holder = "Canvas/Popups/Messages";

        /// <summary>
        /// Given to the host as its beforeBuild step, so the setting is already on when the game
        /// makes its first fetch.
        /// </summary>
        private static void WithMessages(GameHost host) => host.Backend.Settings.InAppMessages = true;
        private const string Picture = Holder + "/MessagePopup/Picture";

        /// <summary>
        /// Reads the backend's own record for the current account, so a count changes only once the
        /// client's report has arrived.
        /// </summary>
        private static (long Seen, long Clicked) Counts(GameHost game, string guid) =>
            game.Backend.Store.InTransaction(db => Glorantis.Backend.Game.Messages.CountsOf(db, Account.UID, guid));

        /// <summary>
        /// Makes two transitions, out to the rewards screen and back again, with sixty frames after
        /// each for the change of screen to finish.
        /// </summary>
        private static void ToRewardsAndBack(GameHost game)
        {
            var screens = game.Game.Lobby.Transitions;
            screens.showRewards();
            game.Step(60);
            screens.goBack();
            game.Step(60);
        }

        [Fact]
        public async Task AMessageShowsOnItsTransitionOnceItsStatIsCrossedAndPaysOnceForADoublePress()
        {
            await using var game = await GameHost.StartAsync(beforeBuild: WithMessages);
            game.UntilLobbyReady();
            // Without this wait the first visit would show nothing simply because no message had
            // arrived, and the check after it would prove nothing.
            game.Until("the messages were fetched", () => Messaging.instance._pendingMessages.Any(m => m.guid == "first-ladder-gems"));

            ToRewardsAndBack(game);
            Assert.False(game.IsShown(Holder), "shown before its condition was met");

            // The event moves the stat past the message's condition but is not what opens the
            // popup. That takes the transitions that follow.
            AWS.Instance.RecordEvent("Quiz", "Ladder_Completed");
            ToRewardsAndBack(game);
            game.Until("the message popup shows its picture", () => game.IsShown(Picture) && game.Find(Picture).GetComponent<Image>().enabled);
            game.Until("the showing was counted", () => Counts(game, "first-ladder-gems").Seen == 1);
            // A message that has been shown leaves the pending list, so later transitions cannot
            // pick it again.
            Assert.DoesNotContain(Messaging.instance._pendingMessages, m => m.guid == "first-ladder-gems");

            // The balance before the press is the baseline: two presses must add 50 in all, not
            // 100.
            var before = game.Backend.Store.InTransaction(db => Diamonds.Balance(db, Account.UID));
            Assert.True(game.Click(Picture));
            // The result is ignored on purpose, since the popup may or may not still take a second
            // press. What matters is the single payment and the single counted click.
            game.Click(Picture);
            game.Until("the claim was answered", () => !game.IsShown(Holder) && !game.Game.Popups.isLoading);
            game.Until("the wallet shows the reward", () => WalletController.instance.GetDiamonds() == before + 50);
            Assert.Equal(before + 50, game.Backend.Store.InTransaction(db => Diamonds.Balance(db, Account.UID)));
            Assert.Equal(1, Counts(game, "first-ladder-gems").Clicked);
            // The popup object itself has to be gone, not merely hidden.
            Assert.Null(game.Scene.Find(Holder + "/MessagePopup"));

            // The same transition again shows nothing: the message is done with.
            ToRewardsAndBack(game);
            Assert.False(game.IsShown(Holder));
        }

        /// <summary>
        /// A null second value means that the browser must not be opened. The script, the file
        /// address and the relative address are all refused.
        /// </summary>
        [Theory]
        [InlineData("https://glorantis.example/news", "https://glorantis.example/news")]
        [InlineData("javascript:alert(1)", null)]
        [InlineData("file:///etc/passwd", null)]
        [InlineData("news", null)]
        public async Task ALinkMessageOpensOnlyWebAddressesAndReportsItsPress(string url, string opened)
        {
            var browser = new NullBrowser();
            // The browser is a static setting shared with other tests, so the old one is kept and
            // put back in the finally block.
            var saved = Platform.Browser;
            Platform.Browser = browser;
            try
            {
                await using var game = await GameHost.StartAsync(beforeBuild: WithMessages);
                game.UntilLobbyReady();
                game.Until("the messages were fetched", () => Messaging.instance._pendingMessages.Count > 0);
                // Added straight to the pending list. It has neither locations nor conditions, so
                // the next allowed transition shows it.
                Messaging.instance._pendingMessages.Add(new Message
                {
                    guid = "weekly-news", priority = -1,
                    info = new MessageInfo { clickAction = new MessageAction { type = "externalLink", URL = url }, imageURL = game.Backend.BaseUrl + "messages/images/news.png" },
                });
                game.Game.Lobby.Transitions.showRewards();
                game.Until("the link popup shows its picture", () => game.IsShown(Picture) && game.Find(Picture).GetComponent<Image>().enabled);
                Assert.True(game.Click(Picture));
                game.Step(2);
                // The popup closes whether or not the address was opened, and the press is still
                // reported below.
                Assert.False(game.IsShown(Holder));
                Assert.Equal(opened == null ? [] : [opened], browser.Opened);
                game.Until("the press was reported", () => Counts(game, "weekly-news").Clicked == 1);
            }
            finally { Platform.Browser = saved; }
        }

        [Fact]
        public async Task ATransitionIntoAForbiddenScreenShowsNothing()
        {
            await using var game = await GameHost.StartAsync(beforeBuild: WithMessages);
            game.UntilLobbyReady();
            game.Until("the messages were fetched", () => Messaging.instance._pendingMessages.Count > 0);
            // The message names no locations and would show anywhere, so only the screen itself
            // can be what stops it on the way into Quiz.
            Messaging.instance._pendingMessages.Add(new Message { guid = "anywhere", priority = -1, info = new MessageInfo { clickAction = new MessageAction { type = "rate" } } });

            AWS.Instance.RecordTransition("Quiz");
            game.Step(10);
            Assert.False(game.IsShown(Holder + "/RatingPopup"));

            AWS.Instance.RecordTransition("Lobby");
            // The same message appears on the next transition, which shows that the forbidden
            // screen held it back without using it up.
            game.Until("the rating popup shows", () => game.IsShown(Holder + "/RatingPopup"));
            game.Click(Holder + "/RatingPopup/Close");
            game.Step(5);
            Assert.False(game.IsShown(Holder));
            // Closing the popup is not rating, so the flag must stay down.
            Assert.False(Messaging.HasRated);
        }

        [Fact]
        public async Task APushFromTheOperatorOpensItsMessageInTheRunningGame()
        {
            var lines = new List<string>();
            // Log lines can be written from other threads, so the list is locked both here and
            // when it is searched.
            void Capture(LogType _, string line) { lock (lines) lines.Add(line); }
            // Attached before the game starts, because the push token could be logged as early as
            // start-up.
            Log.LineWritten += Capture;
            await using var game = await GameHost.StartAsync(beforeBuild: WithMessages);
            game.Backend.Settings.OperatorSecret = "operator-test";
            game.UntilLobbyReady();
            // The operator's call reports how many deliveries it made, so the channel has to be
            // open before the push is sent.
            game.Until("the push channel is open", () => StandIns.PushService.instance?.connected == true);
            Assert.True(PushController.IsReady);
            var token = Halvo.PlayerPrefs.GetString(StandIns.PushService.TokenPref, "");
            Assert.Equal(64, token.Length);

            using var http = new HttpClient { BaseAddress = game.Backend.BaseUrl };
            using var request = new HttpRequestMessage(HttpMethod.Post, "operator/push")
            {
                Content = new StringContent($$"""{"UID":"{{Account.UID}}","messageGUID":"push-gift"}"""),
            };
            // Must equal the secret set in the backend's settings above.
            request.Headers.Add("X-Operator-Secret", "operator-test");
            using var reply = await http.SendAsync(request);
            Assert.Equal("""{"delivered":1}""", await reply.Content.ReadAsStringAsync());

            game.Until("the pushed message is up", () => game.IsShown(Picture) && game.Find(Picture).GetComponent<Image>().enabled);
            Assert.False(game.Game.Popups.isLoading);
            game.Click(Picture);
            // Payment is confirmed in the store, not just by the popup closing.
            game.Until("its reward was paid", () => !game.IsShown(Holder) && game.Backend.Store.InTransaction(db => Diamonds.Balance(db, Account.UID)) == 600);
            Log.LineWritten -= Capture;
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal));
        }

        [Fact]
        public async Task PushIsReadyForAComponentThatStartsAfterThePlayerLoaded()
        {
            await using var game = await GameHost.StartAsync(beforeBuild: WithMessages);
            game.UntilLobbyReady();
            // Puts the static flag back to its state before loading. The new component then has to
            // raise it while being added, since no frame is stepped before the check.
            PushController.IsReady = false;
            var late = new GameObject("LatePush");
            late.AddComponent<PushController>();
            Assert.True(PushController.IsReady);
            GameObject.Destroy(late);
        }
    }
}
