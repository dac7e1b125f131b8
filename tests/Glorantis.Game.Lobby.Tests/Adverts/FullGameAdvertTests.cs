/*
 * Runs the complete game through GameHost to check what the smaller rigs cannot: that the consent
 * popup turns up by itself after loading and stays away after a relaunch, and that an advert
 * really covers the lobby. Start sets the advert knobs before the scene is built, then a test
 * waits for a state, clicks by scene path and steps frames. Each test disposes the host before
 * resetting the static knobs, in a finally block so that a failed check leaves nothing behind.
 */
using Glorantis.StandIns;
using Xunit;

namespace Glorantis.Tests.Adverts
{
    /// <summary>Adverts and consent in the whole game against the local backend, with the advert layer the scene builds.</summary>
    public sealed class FullGameAdvertTests
    {
        private const string Live = "Canvas/Popups/GDPRPopupV2/Content/";

        private static async Task<GameHost> Start(string dataFolder = null)
        {
            var game = await GameHost.StartAsync(dataFolder: dataFolder, beforeBuild: _ =>
            {
                // Set before the build because the controller reads the consent state as it
                // starts.
                AdvertSdkSettings.Reset();
                AdvertSdkSettings.ConsentState = ConsentDialogState.Applies;
            });
            return game;
        }

        [Fact]
        public async Task TheConsentPopupFollowsTheFirstLoadAndIsNotAskedAgainNextLaunch()
        {
            var game = await Start();
            try
            {
                game.Until("the consent popup", () => game.IsShown("Canvas/Popups/GDPRPopupV2"), realSeconds: 30);
                // Gives the popup time to finish appearing before it is clicked.
                game.Step(30);
                Assert.True(game.Click(Live + "AgeTick/Box"));
                Assert.True(game.Click(Live + "Buttons/Continue"));
                game.Step(30);
                Assert.False(game.IsShown("Canvas/Popups/GDPRPopupV2"));
                Assert.True(AdController.HasSeenGDPRPopup);
                // Only the age box was ticked, so the question is settled with consent refused.
                Assert.False(AdController.instance.sdk.hasUserConsent);

                // The network is told again that consent applies, so the popup would return if the
                // stored answer were not honoured.
                game.Relaunch(_ => AdvertSdkSettings.ConsentState = ConsentDialogState.Applies);
                game.Until("the lobby again", () => game.Game.Loading.AllLoaded && game.IsShown("Canvas/Screens/Lobby"), realSeconds: 30);
                // Another 60 frames in the lobby give a late popup the chance to show itself and
                // fail the check.
                game.Step(60);
                Assert.False(game.IsShown("Canvas/Popups/GDPRPopupV2"));
            }
            finally
            {
                await game.DisposeAsync();
                AdvertSdkSettings.Reset();
            }
        }

        [Fact]
        public async Task TheHouseAdvertCoversTheLobbyAndPaysAtTheEnd()
        {
            var game = await Start();
            try
            {
                game.Until("a rewarded advert", () => AdController.instance.IsARewardVideoLoaded(), realSeconds: 30);
                int paid = 0;
                AdController.instance.ShowRewardedVideo(() => paid++, null);
                game.Step(10);
                Assert.True(game.IsShown("Canvas/Adverts/Advert/Panel"));
                // Asks what a tap at this point would hit. The hit may be a child of the panel, so
                // the search goes up to the AdvertPanel; a tap that reached the lobby would give
                // null and fail.
                Assert.Same(game.Find("Canvas/Adverts/Advert/Panel"), game.Scene.Input.FindTopmostAt(new System.Numerics.Vector2(270, 480))?.GetComponentInParent<AdvertPanel>()?.gameObject);
                // Steps the full length at 60 frames a second plus 10 spare frames, on top of the
                // 10 already run, so the reward is earned by now.
                game.Step((int)(AdvertSdkSettings.RewardedSeconds * 60) + 10);
                Assert.Equal(0, paid);
                Assert.True(game.Click("Canvas/Adverts/Advert/Panel/Close"));
                // Paid within the click on Close; the panel itself is checked a frame later.
                Assert.Equal(1, paid);
                game.Step();
                Assert.False(game.IsShown("Canvas/Adverts/Advert/Panel"));
            }
            finally
            {
                await game.DisposeAsync();
                AdvertSdkSettings.Reset();
            }
        }
    }
}
