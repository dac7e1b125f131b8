using Xunit;

namespace Glorantis.Tests.SceneBuild
{
    /// <summary>The layers under the canvas, bottom to top, and where each feature's objects land.</summary>
    public sealed class SceneLayerTests
    {
        [Fact]
        public void TheLayersAreMadeOnceInTheirOrder()
        {
            Assert.Equal(
                [SceneLayer.Screens, SceneLayer.Overlays, SceneLayer.Popups, SceneLayer.FlyingRewards, SceneLayer.StatusOverlays, SceneLayer.Sheets, SceneLayer.Adverts],
                SceneLayers.Order.Select(l => l.Layer));
        }

        public static TheoryData<string, string[]> Layers => new()
        {
            { "Screens", ["Lobby", "DrawsPage", "Quiz", "SecondChance", "HotSeat", "HotSeatSecondChance", "LadderRewards", "MysteryBox", "RewardTrack", "Loading", "LoginPage", "OlderLadder"] },
            { "Overlays", ["CurrencySelect", "Splash", "AccountFoundPopup", "Onboarding"] },
            { "FlyingRewards", ["SatsToast", "SuccessPopup", "Juice"] },
            { "StatusOverlays", ["Update", "NotLive", "NetworkDown", "NotificationBanner", .. DebugOnly("NotificationDebug")] },
            { "Sheets", ["ProviderSheet", "ShareNotice", "StoreReviewSheet", "OfferWall"] },
            { "Adverts", ["Advert"] },
        };

        // The notification debug overlays are built only into debug builds.
        private static string[] DebugOnly(params string[] names) =>
#if DEBUG
            names;
#else
            [];
#endif

        [Theory]
        [MemberData(nameof(Layers))]
        public async Task EachLayerHoldsItsFeaturesObjectsInBuildOrder(string layer, string[] children)
        {
            await using var game = await GameHost.StartAsync();
            var canvas = game.Game.Canvas;
            Assert.Equal(SceneLayers.Order.Select(l => l.Layer.ToString()), canvas.children.Select(c => c.name));
            Assert.Equal(children, canvas.Find(layer).children.Select(c => c.name));
        }

        [Fact]
        public async Task TheBusyOverlayTheErrorAndTheBlockerStayOverEveryFeaturesPopups()
        {
            await using var game = await GameHost.StartAsync();
            var pm = game.Game.Popups;
            Assert.Same(game.Game.Canvas.Find("Popups"), pm.gameObject);
            Assert.Equal([pm.loadingPopup, pm.errorPopup, pm.block], pm.gameObject.children.TakeLast(3));
            Assert.True(pm.gameObject.childCount > 20, "every feature's popups are in the layer");
        }
    }
}
