/*
 * Assembles the ad-watch track in code and hands its parts to the controllers through their
 * fields. RewardTrackFeature calls Build, which puts RewardController and FreeGemsController on
 * the systems object, builds the track screen and hides it, then adds the opening button to the
 * rewards tab. MakeCard and MakeFreeGems are handed over as functions, so cards and gem tiles can
 * be built later under whatever parent is passed in. Build itself makes just one card, the big
 * reward's.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "RewardTrack", the ad-watch reward track over the lobby: its countdown and close button, the big
    /// reward's card, the list of cards (each with a look per stage) and the free gems tile's place; and the
    /// rewards tab's button that opens it, with the badge of unclaimed cards.
    /// </summary>
    public static class RewardTrackBuilder
    {
        public static readonly Vector2 CardSize = new(500, 108);
        private static readonly Vector2 Top = RewardUi.Top;
        private static readonly Vector2 Left = new(0f, 0.5f);
        private static readonly Vector2 Right = new(1f, 0.5f);

        public static RewardController Build(GameObject screens, GameObject systems, GameObject rewardsTab)
        {
            var controller = systems.AddComponent<RewardController>();
            controller.rewardImages = DailyGiftBuilder.RewardImages();
            var screen = Ui.Node(screens, "RewardTrack");
            // The backdrop takes raycasts, so presses between the track's controls stop here
            // instead of reaching the screen underneath.
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            Ui.Picture(RewardUi.Box(screen, "Floor", new Vector2(0.5f, 0f), new Vector2(540, 200), new Vector2(0, 100)), LobbyArt.FloorGlow, preserveAspect: false);
            RewardUi.Label(screen, "Title", "VIDEO TRACK", 38, Palette.Gold, Top, new Vector2(400, 50), new Vector2(0, -60), bold: true);
            RewardUi.Label(screen, "ResetsIn", "NEW TRACK IN", 16, Palette.TextDim, Top, new Vector2(140, 28), new Vector2(-50, -100), TextAnchor.MiddleRight, bold: true);
            controller.timeText = RewardUi.Label(screen, "Countdown", "", 20, Palette.Neon, Top, new Vector2(200, 28), new Vector2(122, -100), TextAnchor.MiddleLeft, bold: true);
            var close = RewardUi.Pill(screen, "Close", "X", new Vector2(1f, 1f), new Vector2(56, 56), new Vector2(-42, -58), Palette.PanelLight, Palette.Panel, Color.white, captionSize: 26);
            close.AddAction(controller.LeaveScreen);
            controller.screen = screen;

            // The big reward reuses MakeCard and is then placed again: 120 high and centred 186
            // below the top, it ends at 246, so the list can start at 256.
            var big = MakeCard(screen, gold: true);
            big.transform.Place(Top, new Vector2(500, 120), new Vector2(0, -186), RewardUi.Middle);
            // Switching off the button's object also hides the WATCH, CLAIM and DONE looks, since
            // they are its children.
            big._button.gameObject.SetActive(false);
            controller.bigReward.ui = big;

            var (_, content) = RewardUi.List(screen, "Cards", top: 256, bottom: 130, spacing: 10);
            controller.rewardsListParent = content;
            // Stores a function, not a finished card, so each call gives a new card under the
            // parent passed in.
            controller.rewardUiTemplate = parent => MakeCard(parent, gold: false);

            var freeGems = systems.AddComponent<FreeGemsController>();
            freeGems.freeGemsTemplate = MakeFreeGems;
            screen.SetActive(false);

            // The rewards tab's way in, with the count of unclaimed cards.
            var open = RewardUi.GreenPill(rewardsTab, "TrackButton", "TRACK", Top, new Vector2(112, 42), new Vector2(-200, -152), RewardArt.Play);
            open.AddAction(controller.EnterScreen);
            // As a child of the button, the badge moves and hides with it. Centred 4 inside the
            // corner and 26 across, it sticks out 9 past both edges.
            var bubble = RewardUi.Box(open.gameObject, "Bubble", new Vector2(1f, 1f), new Vector2(26, 26), new Vector2(-4, -4));
            Ui.Picture(bubble, RewardArt.Badge);
            controller.notificationText = Ui.Label(bubble, "Count", "0", 14, Color.white, bold: true);
            controller.notificationObj = bubble;
            bubble.SetActive(false);
            return controller;
        }

        public static RewardUI MakeCard(GameObject parent, bool gold)
        {
            var go = new GameObject(gold ? "BigReward" : "RewardCard", parent);
            // The card stays inactive while it is put together, so RewardUI wakes at the
            // SetActive(true) below with its fields already set. Added to an active object, it
            // could wake while they are still null.
            go.SetActive(false);
            go.transform.Place(Top, CardSize);
            var card = go.AddComponent<RewardUI>();
            var holder = Ui.Node(go, "Holder");
            // Everything visible hangs under the holder, so it can be moved or faded as one
            // through _holder and _holderGroup while the list's column goes on placing the card's
            // root.
            card._holder = holder.transform;
            card._holderGroup = Ui.Group(holder);
            Ui.Picture(holder, gold ? RewardArt.GoldTile : RewardArt.WideTile, preserveAspect: false);
            Ui.Picture(RewardUi.Box(holder, "Disc", Left, new Vector2(86, 86), new Vector2(56, 0)), RewardArt.IconDisc);
            card._reward = Ui.Picture(RewardUi.Box(holder, "Reward", Left, new Vector2(58, 58), new Vector2(56, 0)), GemArt.Diamond);
            card._title = RewardUi.Label(holder, "Title", "", 21, gold ? Palette.Gold : Palette.Text, Left, new Vector2(180, 30), new Vector2(200, 24), TextAnchor.MiddleLeft, bold: true);
            card._amount = RewardUi.Label(holder, "Amount", "", 22, Palette.Gold, Left, new Vector2(80, 30), new Vector2(322, 24), TextAnchor.MiddleRight, bold: true);
            card._progess = RewardUi.Bar(holder, "Progress", Left, new Vector2(250, 22), new Vector2(235, -22));
            // This is the bar's own Text, not a second label, so a write through either reference
            // shows in the same place.
            card._progressText = card._progess.text;

            var button = RewardUi.Box(holder, "Button", Right, new Vector2(104, 46), new Vector2(-62, 0));
            // One transparent graphic on the button's own object catches the presses, so the
            // clickable area stays the same whichever stage look is showing.
            var hit = Ui.Fill(button, Color.clear);
            hit.raycastTarget = true;
            card._button = button.AddComponent<Button>();
            card._button.targetGraphic = hit;
            foreach (var (stage, caption, top, bottom) in new[]
                     {
                         (RewardStage.uncompleted, "WATCH", LobbyArt.PlayGreen, LobbyArt.PlayGreenDeep),
                         (RewardStage.unclaimed, "CLAIM", Palette.Gold, Palette.GoldDeep),
                         (RewardStage.claimed, "DONE", Palette.PanelEdge, Palette.Panel),
                     })
            {
                var look = Ui.Node(button, stage.ToString());
                Ui.Picture(look, RewardArt.Pill(top, bottom, new Vector2(104, 46)), preserveAspect: false);
                Ui.Label(look, "Label", caption, 18, stage == RewardStage.unclaimed ? Palette.Panel : Color.white, bold: true);
                // Pairs the stage with its object for later lookup. The three looks cover each
                // other and none is hidden in this loop, so showing one stage means hiding the
                // other two.
                card._stageUI.Add(new RewardUI.StageLook { stage = stage, ui = look });
            }
            go.SetActive(true);
            return card;
        }

        public static FreeGemsUI MakeFreeGems(GameObject parent)
        {
            var go = new GameObject("FreeGemsTile", parent);
            go.SetActive(false);
            // The tile takes its size from its parent. The Next label ends 370 from the left and
            // the watch button starts 114 from the right, so they overlap in a parent narrower
            // than 484.
            go.transform.Stretch();
            Ui.Picture(go, RewardArt.GoldTile, preserveAspect: false);
            var tile = go.AddComponent<FreeGemsUI>();
            Ui.Picture(RewardUi.Box(go, "Gems", Left, new Vector2(56, 56), new Vector2(44, 0)), GemArt.Diamond);
            tile.videoAmount = RewardUi.Label(go, "Videos", "Free gems: 0/0", 20, Palette.Text, Left, new Vector2(220, 28), new Vector2(240, 26), TextAnchor.MiddleLeft, bold: true);
            tile.gemAmountText = RewardUi.Label(go, "Amount", "x0", 20, Palette.Gold, Left, new Vector2(220, 26), new Vector2(240, 0), TextAnchor.MiddleLeft, bold: true);
            tile.newGemsAvalableText = RewardUi.Label(go, "Next", "", 14, Palette.TextDim, Left, new Vector2(240, 22), new Vector2(250, -26), TextAnchor.MiddleLeft);
            tile.gemsAvalableText = RewardUi.Label(go, "Countdown", "", 16, Palette.Neon, Right, new Vector2(104, 20), new Vector2(-62, -26), bold: true);

            var watch = RewardUi.Box(go, "Watch", Right, new Vector2(104, 44), new Vector2(-62, 12));
            var on = Ui.Node(watch, "Available");
            Ui.Picture(on, RewardArt.Pill(LobbyArt.PlayGreen, LobbyArt.PlayGreenDeep, new Vector2(104, 44)), preserveAspect: false);
            Ui.Label(on, "Label", "FREE", 18, Color.white, bold: true);
            var off = Ui.Node(watch, "UsedUp");
            Ui.Picture(off, RewardArt.Pill(Palette.PanelEdge, Palette.Panel, new Vector2(104, 44)), preserveAspect: false);
            Ui.Label(off, "Label", "LATER", 18, Palette.TextDim, bold: true);
            var hit = Ui.Fill(watch, Color.clear);
            hit.raycastTarget = true;
            tile.freeGems = watch.AddComponent<Button>();
            tile.freeGems.targetGraphic = hit;
            // The toggle is given the FREE and LATER looks, while the hit area and the Button sit
            // on their parent and stay in place for both.
            tile.freeGemsToggle = watch.AddComponent<ToggleObject>();
            tile.freeGemsToggle.onObject = on;
            tile.freeGemsToggle.offObject = off;

            // The stamp is a button of its own, with its picture as the hit area. Covering 86 to
            // 122, it fits between the gems, which end at 72, and the labels, which start at 130.
            var stamp = RewardUi.Box(go, "Stamp", Left, new Vector2(36, 36), new Vector2(104, 0));
            var stampImage = Ui.Picture(stamp, PopupArt.Stamp);
            stampImage.raycastTarget = true;
            tile.stamp = stamp.AddComponent<Button>();
            tile.stamp.targetGraphic = stampImage;
            go.SetActive(true);
            return tile;
        }
    }

    /// <summary>The reward track and its free gems, opened from the rewards tab.</summary>
    public sealed class RewardTrackFeature : ISceneFeature
    {
        /// <summary>
        /// Has to run after RewardsTabFeature, which sets rewardsScreen. The context checks that
        /// the lobby has been built, but not that this screen has been set.
        /// </summary>
        public void Build(SceneBuildContext scene) =>
            RewardTrackBuilder.Build(scene.Layer(SceneLayer.Screens), scene.Systems, scene.ScreenFlow.rewardsScreen);
    }
}
