/*
 * Assembles the rewards tab in code and fills the fields of a controller that already exists.
 * RewardsTabFeature finds the two controllers on the systems object, passes them to Build, and
 * stores the returned screen on the screen flow, where RewardTrackFeature picks it up. Build works
 * from top to bottom: lifeline counters, big reward, then an empty list. It makes no tile itself;
 * the controller gets MakeTile as a function that builds one under a given parent.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Rewards", the rewards tab inside the lobby: the player's lifeline stock, the big-reward panel with
    /// its bar, and the list of tiles (one per lifeline or box reward), each with its bar, watch, claim and buy.
    /// </summary>
    public static class RewardsTabBuilder
    {
        public static readonly Vector2 TileSize = new(500, 128);
        private static readonly Vector2 Left = new(0f, 0.5f);
        private static readonly Vector2 Right = new(1f, 0.5f);

        public static GameObject Build(GameObject lobby, GlorantisRewardsController controller, MysteryBoxController box)
        {
            // Screen returns its object already inactive, so the whole tab is built hidden.
            var screen = RewardUi.Screen(lobby, "Rewards", "REWARDS");
            controller._mysteryBoxController = box;
            var top = RewardUi.Top;

            // The lifeline stock, in the stock's order.
            var stock = RewardUi.Box(screen, "Lifelines", top, new Vector2(480, 56), new Vector2(0, -210));
            Ui.Fill(stock, Palette.Backdrop.WithAlpha(0.55f), 28);
            var row = stock.AddComponent<HorizontalLayoutGroup>();
            row.childAlignment = TextAnchor.MiddleCenter;
            row.spacing = 14;
            // Cleared first, so the list holds just the counters made here, in the order of the
            // ids below. Four counters of 100 with gaps of 14 take 442 of the row's 480, so a
            // fifth would not fit.
            controller._counters.Clear();
            foreach (var id in (string[])["50:50", "AskTheNation", "ExtraTime", "Switch"])
            {
                var counter = RewardUi.Box(stock, "Counter", RewardUi.Middle, new Vector2(100, 50));
                var c = counter.AddComponent<LifelineCounter>();
                c.icon = Ui.Picture(RewardUi.Box(counter, "Icon", Left, new Vector2(44, 44), new Vector2(24, 0)), LifelineArt.FiftyFifty);
                c.amountText = RewardUi.Label(counter, "Amount", "x0", 22, Palette.Text, Left, new Vector2(52, 40), new Vector2(74, 0), TextAnchor.MiddleLeft, bold: true);
                // Set comes after icon and amountText are assigned, so both are there for it to
                // use.
                c.Set(id, 0);
                controller._counters.Add(c);
            }

            // The big reward: every video on any tile counts towards it.
            var big = RewardUi.Box(screen, "BigReward", top, new Vector2(500, 140), new Vector2(0, -318));
            Ui.Picture(big, RewardArt.GoldTile, preserveAspect: false);
            var disc = RewardUi.Box(big, "Disc", Left, new Vector2(116, 116), new Vector2(72, 0));
            Ui.Picture(disc, RewardArt.IconDisc);
            Ui.Picture(RewardUi.Box(disc, "Gems", RewardUi.Middle, new Vector2(80, 80)), GemArt.Diamond);
            RewardUi.Label(big, "Caption", "BIG REWARD", 24, Palette.Gold, Left, new Vector2(220, 32), new Vector2(250, 34), TextAnchor.MiddleLeft, bold: true);
            controller.bigRewardAmount = RewardUi.Label(big, "Amount", "x0", 28, Palette.Text, Left, new Vector2(130, 34), new Vector2(420, 34), TextAnchor.MiddleRight, bold: true);
            RewardUi.Label(big, "Hint", "Every video you watch counts", 16, Palette.TextDim, Left, new Vector2(310, 22), new Vector2(295, 2), TextAnchor.MiddleLeft);
            controller.bigRewardBar = RewardUi.Bar(big, "Bar", Left, new Vector2(310, 26), new Vector2(295, -34));

            // The big panel is centred at 318 and 140 high, so it ends at 388, and starting the
            // list at 400 leaves a gap of 12. Change them together.
            var (scroll, content) = RewardUi.List(screen, "Tiles", top: 400, bottom: 10, spacing: 12);
            controller.rewardsScroll = scroll;
            controller.rewardsContainer = content;
            // This is the scroll view's own object, so hiding it hides the tiles but leaves the
            // stock and the big reward showing.
            controller.lifelinesTab = scroll.gameObject;
            controller.lifelinesRewardTemplate = MakeTile;
            return screen;
        }

        /// <summary>One tile: the icon on its disc (a box shows its level), the bar, and watch or claim, with buy under them.</summary>
        public static LifelinesReward MakeTile(GameObject parent)
        {
            var go = new GameObject("LifelinesReward", parent);
            // Kept inactive until its fields and buttons are set, so LifelinesReward doesn't wake
            // half built.
            go.SetActive(false);
            go.transform.Place(RewardUi.Top, TileSize);
            Ui.Picture(go, RewardArt.WideTile, preserveAspect: false);
            var tile = go.AddComponent<LifelinesReward>();
            tile.greyBoxSprite = RewardArt.GreyBox;

            var disc = RewardUi.Box(go, "Disc", Left, new Vector2(104, 104), new Vector2(66, 0));
            Ui.Picture(disc, RewardArt.IconDisc);
            tile.lifelineIcon = Ui.Picture(RewardUi.Box(disc, "Icon", RewardUi.Middle, new Vector2(72, 72)), LifelineArt.FiftyFifty);

            tile.rewardAmount = RewardUi.Box(go, "RewardAmount", Left, new Vector2(180, 40), new Vector2(220, 28));
            tile.amountText = Ui.Label(tile.rewardAmount, "Amount", "x1", 30, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            // The box level covers exactly the same area as the reward amount. Neither is hidden
            // in this method, so a tile has to hide one of them to keep the texts from
            // overlapping.
            tile.boxLevel = RewardUi.Box(go, "BoxLevel", Left, new Vector2(180, 40), new Vector2(220, 28));
            tile.boxLevelText = Ui.Label(tile.boxLevel, "Level", "Lvl.1", 28, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            var notReady = RewardUi.Label(go, "AdNotReady", "NO VIDEO YET", 13, Palette.TextDim, Left, new Vector2(180, 18), new Vector2(220, 2), TextAnchor.MiddleLeft, bold: true);
            tile.adNotReadyText = notReady.gameObject;
            tile.bar = RewardUi.Bar(go, "Bar", Left, new Vector2(180, 24), new Vector2(220, -28));

            tile.watchBtn = RewardUi.GreenPill(go, "Watch", "WATCH", Right, new Vector2(136, 50), new Vector2(-84, 22), RewardArt.Play);
            tile.watchBtn.AddAction(tile.watchAd);
            tile.claimBtn = RewardUi.GoldPill(go, "Claim", "CLAIM", Right, new Vector2(136, 50), new Vector2(-84, 22));
            tile.claimBtn.AddAction(tile.claim);
            // Claim lies exactly over Watch, so it starts hidden and the tile first offers the
            // video.
            tile.claimBtn.gameObject.SetActive(false);
            tile.buyBtn = RewardUi.Pill(go, "Buy", "0", Right, new Vector2(136, 38), new Vector2(-84, -32),
                Palette.PanelEdge, Palette.Panel, Palette.Text, GemArt.Diamond, captionSize: 18);
            tile.buyBtn.AddAction(tile.buy);
            // Pill names its caption object "Label", and the price text is found by that name, so
            // a rename there would break this lookup.
            tile.costText = tile.buyBtn.gameObject.Find("Label").GetComponent<Text>();
            go.SetActive(true);
            return tile;
        }
    }

    /// <summary>The rewards tab, opened from the lobby's lifelines entry.</summary>
    public sealed class RewardsTabFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // Both controllers must already be on the systems object, as this feature adds
            // neither.
            var controller = scene.Systems.GetComponent<GlorantisRewardsController>();
            var box = scene.Systems.GetComponent<MysteryBoxController>();
            // RewardTrackFeature reads this screen to hang its button on, so this feature must
            // come first in the list.
            scene.ScreenFlow.rewardsScreen = RewardsTabBuilder.Build(scene.Lobby.Lobby, controller, box);
        }
    }
}
