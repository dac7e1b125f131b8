/*
 * Assembles the achievements list screen and the lobby entry that opens it. Build gives an
 * AchievementsController its reward pictures, the list's content node and MakeCard as a delegate,
 * so no card exists until that delegate is called. MakeCard returns a card with blank texts and
 * its toggles off, and leaves the filling to its caller. AchievementsFeature runs Build with the
 * lobby and the screen flow from the scene context, so both must be there before it runs.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Achievements", the achievements screen inside the lobby: the list of cards (title, three stars, the
    /// description, the bar, the milestone's reward and the claim button), and the lobby's trophies entry.
    /// </summary>
    public static class AchievementsBuilder
    {
        public const string EntryCaption = "TROPHIES";
        /// <summary>
        /// The offsets in MakeCard are fixed numbers that suit this size, so revisit them when it
        /// changes. Rows are measured from the vertical middle: title at 54, description at 18, bar
        /// at -18 and reward at -56, within a half height of 86.
        /// </summary>
        public static readonly Vector2 CardSize = new(500, 172);
        private static readonly Vector2 Left = new(0f, 0.5f);
        private static readonly Vector2 Right = new(1f, 0.5f);

        // The inline sprites of the reward tags: 0 extra time, 1 50:50, 2 ask the nation, 3 switch, 4 diamonds.
        private static Sprite Inline(string key) => key switch
        {
            "0" => LifelineArt.ExtraTime,
            "1" => LifelineArt.FiftyFifty,
            "2" => LifelineArt.Ask,
            "3" => LifelineArt.Switch,
            "4" => GemArt.Diamond,
            _ => null,
        };

        public static GameObject Build(GameObject lobby, TransitionsController flow)
        {
            var screen = RewardUi.Screen(lobby, "Achievements", "ACHIEVEMENTS");
            var controller = screen.AddComponent<AchievementsController>();
            controller._rewardImages = DailyGiftBuilder.RewardImages();
            var (_, content) = RewardUi.List(screen, "Cards", top: 186, bottom: 10, spacing: 12);
            controller._achievementsHolder = content;
            controller._achievementTemplate = MakeCard;
            flow.achievementScreen = screen;

            // Uses the lobby's "Entries" node if Find returns one and makes it otherwise, so the
            // entry has a parent in both cases.
            var entries = lobby.Find("Entries") ?? Ui.Node(lobby, "Entries");
            var entry = LobbyEntriesBuilder.Entry(entries, "Achievements", EntryCaption, PopupArt.Trophy, LobbyEntriesBuilder.Slots.Achievements, open: controller.SetAchievements);
            entry.gameObject.SetActive(true);
            return screen;
        }

        public static AchievementsUI MakeCard(GameObject parent)
        {
            var go = new GameObject("Achievement", parent);
            // Inactive while its parts are added; the matching SetActive(true) comes only after
            // the last reference is set, so the card is not active half-wired.
            go.SetActive(false);
            go.transform.Place(RewardUi.Top, CardSize);
            Ui.Picture(go, RewardArt.WideTile, preserveAspect: false);
            var card = go.AddComponent<AchievementsUI>();
            card._canvasGroup = Ui.Group(go);
            card._title = RewardUi.Label(go, "Title", "", 24, Palette.Gold, Left, new Vector2(300, 34), new Vector2(176, 54), TextAnchor.MiddleLeft, bold: true);
            var stars = RewardUi.Box(go, "Stars", Right, new Vector2(132, 40), new Vector2(-86, 54));
            for (int i = 0; i < 3; i++)
            {
                // Stars step by 44 and are 40 wide, which leaves 4 between them: x is 22, 66 and
                // 110 in the 132-wide box. They join card._stars in this order, so index 0 is the
                // leftmost.
                var star = RewardUi.Box(stars, "Star", Left, new Vector2(40, 40), new Vector2(22 + i * 44, 0));
                var on = Ui.Node(star, "On");
                Ui.Picture(on, RewardArt.StarOn);
                var off = Ui.Node(star, "Off");
                Ui.Picture(off, RewardArt.StarOff);
                var toggle = star.AddComponent<ToggleObject>();
                toggle.onObject = on;
                toggle.offObject = off;
                // Comes after onObject and offObject are assigned, because the toggle needs both
                // faces to switch between them.
                toggle.Set(false);
                card._stars.Add(toggle);
            }
            card._description = RewardUi.Label(go, "Description", "", 17, Palette.TextDim, Left, new Vector2(300, 26), new Vector2(176, 18), TextAnchor.MiddleLeft);
            card._progess = RewardUi.Bar(go, "Progress", Left, new Vector2(300, 24), new Vector2(176, -18));
            // The bar's own label, not a second one: writing to _progressText changes the text on
            // the bar.
            card._progressText = card._progess.text;
            var spot = RewardUi.Box(go, "RewardSpot", Left, new Vector2(34, 34), new Vector2(44, -56));
            card._rewardIcon = Ui.Picture(spot, RewardArt.IconDisc);
            card._rewardAmount = RewardUi.Label(go, "Reward", "", 22, Palette.Text, Left, new Vector2(260, 34), new Vector2(160, -56), TextAnchor.MiddleLeft, bold: true);
            card._rewardAmount.richText = true;
            // Resolves sprite keys in the reward text through Inline; a key outside "0" to "4"
            // yields null.
            card._rewardAmount.spriteLookup = Inline;

            var button = RewardUi.Box(go, "Claim", Right, new Vector2(136, 56), new Vector2(-86, -34));
            var gold = Ui.Node(button, "Ready");
            Ui.Picture(gold, RewardArt.Pill(Palette.Gold, Palette.GoldDeep, new Vector2(136, 56)), preserveAspect: false);
            var grey = Ui.Node(button, "Waiting");
            Ui.Picture(grey, RewardArt.Pill(Palette.PanelEdge, Palette.Panel, new Vector2(136, 56)), preserveAspect: false);
            // A clear surface over both pills takes the press, so the button has one target
            // graphic whichever pill is showing. The pills are drawn at the box's 136 by 56, so
            // the three sizes change together.
            var hit = Ui.Fill(button, Color.clear);
            hit.raycastTarget = true;
            card._button = button.AddComponent<Button>();
            card._button.targetGraphic = hit;
            card._claimText = Ui.Label(button, "Label", "CLAIM", 22, Color.white, bold: true);
            var state = button.AddComponent<ToggleObject>();
            state.onObject = gold;
            state.offObject = grey;
            state.Set(false);
            card._claimState = state;
            go.SetActive(true);
            return card;
        }
    }

    /// <summary>The achievements screen and its lobby entry.</summary>
    public sealed class AchievementsFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene) => AchievementsBuilder.Build(scene.Lobby.Lobby, scene.ScreenFlow);
    }
}
