/*
 * Drives the gifts screen through the lobby against a temporary backend, and tests the send
 * interval on its own without a game. OpenScreen starts both, swaps in a recorder for local
 * notifications and enters the screen with two received gifts and the daily gift waiting.
 * OpenAndWait then takes one tile up to the point where its reward can be collected. A claim goes
 * by the gift's place among the received ones, so the order of the client's list must match the
 * server's.
 */
using System.Globalization;
using Glorantis.Backend;
using Glorantis.Tests.LadderRewards;
using Xunit;

namespace Glorantis.Tests.Gifts
{
    /// <summary>The gifts screen against the real backend: tiles by the inbox's order, a claim by place, the send interval.</summary>
    public sealed class GiftsTests
    {
        private const string Lobby = "Canvas/Screens/Lobby/";

        /// <summary>
        /// Notes each clear and set as text in one list, so a test can compare their order as well
        /// as their number. Changes of delay are not noted.
        /// </summary>
        private sealed class Reminders : ILocalNotificationPackage
        {
            public readonly List<string> Calls = [];
            public void ClearScheduled(string id) => Calls.Add("clear " + id);
            public void TryScheduleNotification(string id) => Calls.Add("set " + id);
            public void RemoveAllScheduled() => Calls.Add("clear all");
            public void ChangeNotifiationTimeDelay(string id, int timeDelay) { }
        }

        private static GiftScreenController Screen => GiftScreenController.instance;

        /// <summary>
        /// The caller owns the returned backend and rig and must dispose of both.
        /// </summary>
        private static async Task<(LocalBackend, RewardsRig, Reminders)> OpenScreen()
        {
            var backend = await LocalBackend.StartTemporaryAsync(seed: 3);
            var rig = await RewardsRig.StartAsync(backend);
            var reminders = new Reminders();
            // Replaced after the game has started, so reminders set during the start are not in
            // the list.
            LocalNotificationSetup.package = reminders;
            // The bubble counts both sources, two received gifts and the daily one, so both must
            // have arrived before it reads 3.
            rig.Until("the gifts and the daily gift are in", () => UserGiftController.gotGifts && DailyRewardsController._response != null);
            rig.Step(2);
            Assert.Equal("3", rig.Text(Lobby + "Entries/Gifts/Bubble/Count"));
            Assert.True(rig.Click(Lobby + "Entries/Gifts"));
            rig.Until("the screen is up", () => rig.Game.IsShown(Lobby + "Gifts") && Screen != null && Screen._giftsToOpen.Count == 2);
            rig.Seconds(0.4f);
            return (backend, rig, reminders);
        }

        private static void OpenAndWait(RewardsRig rig, GiftItemUI tile)
        {
            Assert.True(rig.Game.Scene.Input.Click(tile._openButton.gameObject));
            // Lets the opening view come up before its own Open button is pressed.
            rig.Seconds(1.7f);
            Assert.True(rig.Click(Lobby + "Gifts/Opening/Open"));
            rig.Until("collect offered", () => Screen._collectButtonCanvasGroup.alpha >= 1f);
        }

        [Fact]
        public async Task AGiftIsClaimedByItsPlaceAmongReceivedGiftsAndTheOthersKeepTheirOrder()
        {
            var (backend, rig, reminders) = await OpenScreen();
            await using var _ = backend;
            // Declared after the backend and so disposed of before it: the game stops while its
            // server is still running.
            await using var __ = rig;
            // A copy, because the claim changes the controller's list and the checks below need
            // the order from before.
            var gifts = UserGiftController._userGifts.ToList();
            Assert.Equal("Daily Gift", Screen._receivedGiftParent.GetChild(0).GetComponent<GiftItemUI>()._title.text);

            // The second received gift, third on screen behind the daily tile.
            var second = Screen._giftsToOpen[1];
            OpenAndWait(rig, second);
            // The place leaves out the daily tile: third on screen is index 1 among the received
            // gifts.
            Assert.Equal(1, Screen._selectedIndex);
            reminders.Calls.Clear();
            Screen.CollectReward(false);
            Screen.CollectReward(false); // a second press sends nothing more
            rig.Until("collected", () => Screen._giftsToOpen.Count == 1 && Screen._currentGift == null);
            // The first gift is the one left. A claim that counted the daily tile or took the
            // wrong place would not leave it so.
            Assert.Equal([gifts[0].index], UserGiftController._userGifts.Select(g => g.index));
            Assert.Same(gifts[0].prop, Screen._giftsToOpen[0]._reward.prop);
            var left = backend.Store.InTransaction(db => Backend.Game.UserGifts.List(db, Halvo.Account.UID, backend.Clock.GetUtcNow()));
            Assert.Equal([gifts[0].index], left.giftsAvailable.Select(g => g.index));
            // Only the gift reminders are cancelled and set again.
            Assert.Equal(UserGiftController._notificationIDs.SelectMany(id => new[] { "clear " + id }).Concat(
                UserGiftController._notificationIDs.SelectMany(id => new[] { "clear " + id, "set " + id })), reminders.Calls);
            Assert.Contains(("Gifts", "Gift_Opened"), rig.Events);
            // Down from 3 by the one claimed gift; the daily gift still counts.
            Assert.Equal("2", rig.Text(Lobby + "Entries/Gifts/Bubble/Count"));
        }

        [Fact]
        public async Task AFailedClaimTakesTheOverlayDownAndCollectCanBePressedAgain()
        {
            var (backend, rig, _) = await OpenScreen();
            await using var _b = backend;
            await using var _r = rig;
            OpenAndWait(rig, Screen._giftsToOpen[0]);
            // Claimed behind the screen's back: the screen's claim of the same place now names a gift that is gone.
            backend.Store.InTransaction(db => db.Execute("UPDATE user_gifts SET claimed_utc = 'x' WHERE uid = $uid", ("$uid", Halvo.Account.UID)));
            Screen.CollectReward(false);
            // The overlay must be down and the press released, or Collect could not be tried
            // again.
            rig.Until("refused", () => !rig.Loading && !Screen._collectPressed);
            Assert.NotNull(Screen._currentGift);
            // A refused claim removes nothing from the client's list, even though the server now
            // has both gifts claimed.
            Assert.Equal(2, UserGiftController._userGifts.Count);
        }

        [Fact]
        public async Task ASentGiftWaitsTheIntervalOnTheDeviceClock()
        {
            var (backend, rig, _) = await OpenScreen();
            await using var _b = backend;
            await using var _r = rig;
            Assert.True(Screen._canSendGift);
            Screen.SendGift(Screen._giftToSend);
            rig.Seconds(1.2f);
            Assert.Null(Screen._giftToSend);
            Assert.True(Screen._noGiftsToSendPanel.activeSelf);
            var stored = Halvo.PlayerPrefs.GetString(UserGiftController._lastSentGiftKey);
            // Equal although 1.2 seconds of frames have run: the device clock moves here by
            // Advance and not with the frames.
            Assert.Equal(rig.Game.Frames.DeviceClock.Now, DateTime.Parse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
            Assert.Equal("NEXT GIFT IN 24:00:00", Screen._nextGiftCountdown._text.text);
            rig.Game.Frames.DeviceClock.Advance(TimeSpan.FromSeconds(1));
            rig.Step();
            Assert.Equal("NEXT GIFT IN 23:59:59", Screen._nextGiftCountdown._text.text);

            // With the second above, this passes the 24 hours by one second, so a gift is offered
            // again.
            rig.Game.Frames.DeviceClock.Advance(TimeSpan.FromHours(24));
            rig.Step(3);
            Assert.NotNull(Screen._giftToSend);
            Assert.False(Screen._noGiftsToSendPanel.activeSelf);
        }

        /// <summary>
        /// An attribute takes constants only, so the two readable cases are labels that the switch
        /// below turns into times; the other texts are stored as they are.
        /// </summary>
        [Theory]
        [InlineData("", true)]
        [InlineData("garbled", true)]
        [InlineData("round trip, an hour ago", false)]
        [InlineData("the device's own form, an hour ago", false)]
        public void TheLastSendIsReadInEitherFormAndAnUnreadableOneLetsASendAtOnce(string stored, bool canSend)
        {
            using var frames = new FrameStepper();
            Halvo.PlayerPrefs.Store = new Engine.MemoryKeyValueStore();
            UserGiftController.ResetStatics();
            var hourAgo = frames.DeviceClock.Now.AddHours(-1);
            var text = stored switch
            {
                "round trip, an hour ago" => hourAgo.ToString("o", CultureInfo.InvariantCulture),
                "the device's own form, an hour ago" => hourAgo.ToString(CultureInfo.CurrentCulture),
                _ => stored,
            };
            Halvo.PlayerPrefs.SetString(UserGiftController._lastSentGiftKey, text);
            // Without rules the interval is none: any readable send an hour ago would allow one, so a long one is set.
            var rules = new Engine.GameObject("Rules").AddComponent<GameRules>();
            // 86,400 seconds is 24 hours. A readable send one hour ago therefore blocks the next,
            // and a true result can only come from text that could not be read.
            rules.rules = new GameRulesResponse { giftSettings = new GiftRewardSettings { sendGiftInterval = 86400 } };
            Assert.Equal(canSend, UserGiftController.CanSendGift());
        }
    }
}
