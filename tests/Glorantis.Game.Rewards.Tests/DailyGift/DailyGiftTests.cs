using Glorantis.Backend;
using Glorantis.Backend.Game;
using Glorantis.Tests.LadderRewards;
using Xunit;

namespace Glorantis.Tests.DailyGift
{
    /// <summary>The daily gift popup played through against the real backend, which decides, doubles and counts the streak.</summary>
    public sealed class DailyGiftTests
    {
        private const string Popup = "Canvas/Popups/DailyGiftPopup";

        private static DailyRewardsController Daily => DailyRewardsController.instance;

        private static void Open(RewardsRig rig)
        {
            Daily.openPopup();
            rig.Until("the boxes wait", () => rig.Game.IsShown(Popup) && Daily.gifts.Count == 3 && !rig.Loading);
            rig.Seconds(0.4f);
        }

        /// <summary>Picks a box, opens it with a second tap, and waits for the reveal.</summary>
        private static void PickAndOpen(RewardsRig rig, string colour)
        {
            var gift = Daily.gifts.Single(g => g._color == colour);
            Assert.True(rig.Game.Scene.Input.Click(gift.gameObject));
            rig.Seconds(0.7f);
            Assert.Equal(DailyRewardsController.OpenText, Daily.popupSubtitle.text);
            Assert.All(Daily.gifts.Where(g => g != gift), g => Assert.False(g.gameObject.activeSelf));
            Assert.True(gift.lidMoving);
            Assert.True(rig.Game.Scene.Input.Click(gift.gameObject));
            Assert.False(rig.Game.Scene.Input.Click(gift.gameObject)); // the opened box takes no more presses
            rig.Until("revealed", () => Daily.popupSubtitle.text == DailyRewardsController.WonText);
            rig.Seconds(0.6f);
        }

        /// <summary>Dates the player's last claim some days back, as if those days had passed.</summary>
        private static void LastClaimDaysAgo(LocalBackend backend, int days) => backend.Store.InTransaction(db => db.Execute(
            "UPDATE daily_gifts SET last_claim_date = $d WHERE uid = $uid",
            ("$d", backend.Clock.GetUtcNow().AddDays(-days).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)),
            ("$uid", Halvo.Account.UID)));

        [Fact]
        public async Task AGiftIsDoubledWhenOfferedClaimedOnceADayAndTheStreakRestartsAfterAGap()
        {
            await using var backend = await LocalBackend.StartTemporaryAsync(seed: 5);
            await using var rig = await RewardsRig.StartAsync(backend);
            rig.Until("the quiet get", () => DailyRewardsController._response != null);
            long diamonds = rig.Wallet.currency3;

            Open(rig);
            var day1 = DailyGifts.GiftFor(1);
            Assert.True(Daily.doubleBtn.gameObject.activeSelf);
            Assert.Equal(0f, Daily.claimBtn.alpha);
            PickAndOpen(rig, "green");
            var prize = Daily.gifts.Single(g => g._color == "green");
            Assert.Equal("x" + day1.Amount, prize.prizeText.text);
            Assert.True(Daily.claimBtn.interactable && Daily.doubleBtn.interactable);

            Assert.True(rig.Game.Scene.Input.Click(Daily.doubleBtn.gameObject));
            Assert.False(Daily.claimBtn.interactable || Daily.doubleBtn.interactable); // both wait for the claim
            rig.Until("claimed and closed", () => !rig.Game.IsShown(Popup) && !rig.Loading);
            Assert.Equal(diamonds + 2 * day1.Amount, rig.Wallet.currency3);
            Assert.Contains(("Daily_Bonus", "Diamonds_Won"), rig.Events);
            rig.Until("the next quiet get", () => DailyRewardsController._response is { canClaim: false });

            // A second claim the same day is refused: the popup stays usable and nothing is paid.
            Open(rig);
            PickAndOpen(rig, "pink");
            Daily.ClaimReward(false);
            rig.Until("refused", () => !rig.Loading && !Daily.claimInFlight);
            Assert.True(rig.Game.IsShown(Popup));
            Assert.True(Daily.claimBtn.interactable);
            Assert.Equal(diamonds + 2 * day1.Amount, backend.Store.Read(db => Diamonds.Balance(db, Halvo.Account.UID)));
            rig.Game.Game.Popups.FadeAndClosePopup(Daily.popup);
            rig.Seconds(0.5f);

            // The next day's gift is a lifeline, not offered doubled; after a missed day the streak starts at day 1.
            LastClaimDaysAgo(backend, 1);
            Open(rig);
            Assert.Equal((DailyGifts.GiftFor(2).Prop, false), (DailyRewardsController._response.reward.prop, Daily.doubleBtn.gameObject.activeSelf));
            PickAndOpen(rig, "blue");
            Daily.ClaimReward(false);
            rig.Until("claimed", () => !rig.Game.IsShown(Popup));
            LastClaimDaysAgo(backend, 2);
            Open(rig);
            Assert.True(DailyRewardsController._response is { canClaim: true, claimStreak: 0 });
            Assert.Equal(day1.Amount, DailyRewardsController._response.reward.amount);
            Assert.Empty(rig.Errors);
        }
    }
}
