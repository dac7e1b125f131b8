using Glorantis.Engine;
using Glorantis.StandIns;
using Xunit;

namespace Glorantis.Tests.Adverts
{
    /// <summary>The consent popups as built and bound in the scene, the consent question and the rewarded-button guard.</summary>
    public sealed class ConsentTests
    {
        private const string Live = "Canvas/Popups/GDPRPopupV2/Content/";

        [Fact]
        public void TheConsentQuestionIsAskedOnlyOnceTheNetworkHasStartedAndUntilAnswered()
        {
            using var rig = new AdvertRig(() => AdvertSdkSettings.ConsentState = ConsentDialogState.Applies);
            Assert.True(AdController.IsInitialised); // the rig steps one frame
            Assert.True(AdController.UserRequiresGDPRCheck);
            Assert.True(AdController.ShouldServeGDPRCheck);
            // A refusal is an answer too, so the question is no longer due.
            AdController.UpdateGDPRStatus(false);
            Assert.False(AdController.ShouldServeGDPRCheck);
        }

        /// <summary>
        /// The question is due only when the network has started and says that consent applies; the
        /// first two rows each take away one of these.
        /// </summary>
        [Theory]
        [InlineData(ConsentDialogState.Applies, false, false)]     // not started yet
        [InlineData(ConsentDialogState.DoesNotApply, true, false)]
        [InlineData(ConsentDialogState.Applies, true, true)]
        public void ShouldServeDependsOnTheStartAndTheNetworksAnswer(ConsentDialogState state, bool started, bool serve)
        {
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            AdvertSdkSettings.Reset();
            AdvertSdkSettings.ConsentState = state;
            // AdvertRig always steps a frame, which would start the network, so the controller is
            // put in a bare scene and stepped only when the row asks.
            using var game = new FrameStepper();
            new GameObject("Systems").AddComponent<AdController>();
            if (started) game.Step();
            Assert.Equal(serve, AdController.ShouldServeGDPRCheck);
            AdvertSdkSettings.Reset();
        }

        [Theory]
        [InlineData(false, false)]
        [InlineData(true, true)]
        public void ContinueWorksOnlyOnceTheAgeIsTickedAndStoresTheAdvertsAnswer(bool tickAds, bool consent)
        {
            using var rig = new AdvertRig();
            rig.Popups.showGDPR();
            rig.Run(0.5f);
            var popup = rig.Popups.GDPRPopupV2.GetComponent<GDPRv2>();

            // Continue refuses clicks and is drawn at DisabledAlpha until the age box is ticked.
            // The adverts box does not unlock it, as the row that ticks it first shows.
            Assert.False(rig.Click(Live + "Buttons/Continue"));
            Assert.Equal(GDPRv2.DisabledAlpha, popup.buttons.alpha);
            if (tickAds) Assert.True(rig.Click(Live + "AdsTick/Box"));
            Assert.Equal(tickAds, rig.Popups.GDPRPopupV2.Find("Content/AdsTick/Box/Tick").activeSelf);
            Assert.True(rig.Click(Live + "AgeTick/Box"));
            Assert.Equal(1f, popup.buttons.alpha);
            // Ticking boxes stores nothing; the answer is written when Continue is clicked.
            Assert.False(AdController.HasSeenGDPRPopup);

            Assert.True(rig.Click(Live + "Buttons/Continue"));
            rig.Run(0.5f);
            Assert.True(AdController.HasSeenGDPRPopup);
            Assert.True(Halvo.PlayerPrefs.GetBool("hasSeenGDPR"));
            // Consent follows the adverts box alone. With just the age ticked the popup counts as
            // seen and consent is false.
            Assert.Equal(consent, rig.Ads.sdk.hasUserConsent);
            Assert.False(rig.Popups.GDPRPopupV2.activeSelf);

            // Reopened (from the settings screen) it starts unticked again.
            rig.Popups.showGDPR();
            rig.Run(0.5f);
            // The same popup component is used again, so reopening has to clear both its flags and
            // the tick pictures.
            Assert.False(popup.adsConsent || popup.ageCheck);
            Assert.False(rig.Popups.GDPRPopupV2.Find("Content/AgeTick/Box/Tick").activeSelf);
        }

        /// <summary>
        /// Either button marks the question as seen; only Accept gives consent.
        /// </summary>
        [Theory]
        [InlineData("Accept", true)]
        [InlineData("Decline", false)]
        public void TheOlderPopupStoresItsAnswerAndFadesOut(string button, bool consent)
        {
            using var rig = new AdvertRig();
            rig.Popups.GDPRPopup.SetActive(true);
            Assert.True(rig.Click("Canvas/Popups/GDPRPopup/Card/" + button));
            rig.Run(0.5f);
            Assert.True(AdController.HasSeenGDPRPopup);
            Assert.Equal(consent, rig.Ads.sdk.hasUserConsent);
            Assert.False(rig.Popups.GDPRPopup.activeSelf);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void ARewardedButtonIsUsableOnlyWithAVideoReadyWhenShown(bool ready)
        {
            using var rig = new AdvertRig(() => AdvertSdkSettings.FillRate = ready ? 1f : 0f);
            rig.Run(1f);
            var holder = new GameObject("Tile", rig.Game.Scene.Find("Canvas"));
            // Inactive until its fields are filled in, because the guard uses the button, the text
            // and the location as soon as it is shown.
            holder.SetActive(false);
            var guard = holder.AddComponent<RVButton>();
            guard._button = holder.AddComponent<Button>();
            guard.adNotReadyText = new GameObject("NotReady", holder);
            guard.eventLocation = "Rewards";
            holder.SetActive(true);

            Assert.Equal(ready, guard._button.interactable);
            Assert.Equal(!ready, guard.adNotReadyText.activeSelf);
            // The not-ready event is sent once and only when no video is loaded. Filtering by
            // location keeps events from other places out of the count.
            Assert.Equal(ready ? 0 : 1, rig.Named(RVButton.NotReadyEvent).Count(e => e.location == "Rewards"));
        }
    }
}
