using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "MysteryBox", the box screen (closed): title and subtitle, the crate (body, lid, the closed
    /// crate over them, the shine behind), the reward guides and holder, the open and collect buttons, and the
    /// <see cref="MysteryBoxController"/> on the systems object.
    /// </summary>
    public static class MysteryBoxBuilder
    {
        public static readonly Vector2 CrateSize = new(260, 260);
        public static readonly Vector2 CrateHome = new(0, 60);
        public static readonly Vector2 RewardSize = new(110, 140);
        /// <summary>A reward's captions leave 10 px of the tile clear on each side.</summary>
        public const float CaptionWidth = 90f;

        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Bottom = new(0.5f, 0f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        public static MysteryBoxController Build(GameObject canvas, GameObject systems)
        {
            var screen = Ui.Node(canvas, "MysteryBox");
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            var controller = systems.AddComponent<MysteryBoxController>();
            controller.screen = screen;

            controller.title = Ui.Label(screen, "Title", "Lvl.1 Lucky Crate!", 42, Palette.Gold, bold: true);
            controller.title.transform.Place(Top, new Vector2(520, 60), new Vector2(0, -110));
            controller.subtitle = Ui.Label(screen, "Subtitle", MysteryBoxController.WaitingSubtitle, 24, Palette.TextDim);
            controller.subtitle.transform.Place(Top, new Vector2(520, 36), new Vector2(0, -168));

            var stage = Ui.Node(screen, "Stage");
            var crate = Ui.Box(stage, "Crate", Middle, CrateSize, CrateHome);
            var shine = Ui.Box(crate, "Shine", Middle, new Vector2(560, 560), new Vector2(0, 20));
            Ui.Picture(shine, BoxRevealArt.Shine);
            var shineGroup = Ui.Group(shine);
            shineGroup.blocksRaycasts = false;
            var body = Ui.Node(crate, "Body");
            var bodyImage = Ui.Picture(body, BoxRevealArt.CrateBody);
            var spawn = Ui.Box(crate, "SpawnPoint", Middle, new Vector2(10, 10), new Vector2(0, 20));
            var lid = Ui.Box(crate, "Lid", Top, new Vector2(260, 120), new Vector2(0, 0));
            var lidImage = Ui.Picture(lid, BoxRevealArt.CrateLid);
            var closed = Ui.Node(crate, "Closed");
            controller.closedCrate = Ui.Picture(closed, BoxRevealArt.ClosedCrate);
            controller.openCrate = [bodyImage, lidImage];
            controller.crate = crate.transform;
            controller.spawnPoint = spawn.transform;
            controller.shine = shine;
            var animator = crate.AddComponent<CrateAnimator>();
            animator.lid = lid.transform;
            animator.lidImage = lidImage;
            animator.body = body.transform;
            animator.shine = shineGroup;
            controller.crateAnimator = animator;

            var guides = Ui.Node(stage, "Guides");
            controller.guidesContainer = guides;
            var guide = Ui.Box(guides, "GuideTemplate", Middle, RewardSize); // a marker only, not drawn
            guide.SetActive(false);
            controller.guideTemplate = guide;

            var holder = Ui.Node(stage, "Rewards");
            controller.rewardHolder = holder;
            controller.rewardTemplate = MakePrize;

            var open = Ui.Button(screen, "Open", "OPEN", Bottom, new Vector2(280, 84), new Vector2(0, 110), Palette.Gold, Palette.Panel, captionSize: 34);
            Ui.Group(open.gameObject);
            open.gameObject.SetActive(false);
            controller.openButton = open;
            var collect = Ui.Button(screen, "Collect", "COLLECT", Bottom, new Vector2(280, 84), new Vector2(0, 44), Palette.Green, Color.white, captionSize: 34);
            collect.gameObject.SetActive(false);
            controller.collectButton = collect;

            screen.SetActive(false);
            return controller;
        }

        // The sats amount's inline icon 1 is the sat.
        private static Sprite SatsInline(string key) => key == "1" ? GemArt.Sats : null;

        /// <summary>One reward face: a tile with its icon, amount and kind.</summary>
        public static BoxPrize MakePrize(GameObject holder)
        {
            var go = new GameObject("Reward", holder);
            go.SetActive(false);
            go.transform.Place(Middle, RewardSize);
            Ui.Picture(go, BoxRevealArt.RewardTile, preserveAspect: false);
            var prize = go.AddComponent<BoxPrize>();
            var icon = Ui.Box(go, "Icon", Top, new Vector2(70, 70), new Vector2(0, -14));
            prize._icon = Ui.Picture(icon, GemArt.Diamond);
            // Captions keep clear of the tile's edge and shrink to fit rather than touch it; each is too low
            // for two lines, so a long one shrinks on one line instead of wrapping onto the icon.
            prize._amountText = Ui.Label(go, "Amount", "", 20, Palette.Text, bold: true);
            prize._amountText.transform.Place(Bottom, new Vector2(CaptionWidth, 24), new Vector2(0, 36));
            prize._amountText.richText = true;
            prize._amountText.spriteLookup = SatsInline;
            prize._amountText.autoSize = true;
            prize._amountText.minFontSize = 10;
            prize._amountText.maxFontSize = 22;
            prize._typeText = Ui.Label(go, "Type", "", 16, Palette.TextDim);
            prize._typeText.transform.Place(Bottom, new Vector2(CaptionWidth, 22), new Vector2(0, 12));
            prize._typeText.autoSize = true;
            prize._typeText.minFontSize = 11;
            prize._typeText.maxFontSize = 16;
            prize.diamondSprite = GemArt.Diamond;
            prize.scratchSprite = CollectableArt.ScratchCard;
            prize.satSprite = GemArt.Sats;
            prize.lottoSprite = CollectableArt.LottoBall;
            go.SetActive(true);
            return prize;
        }
    }

    /// <summary>The box screen, over the rewards screen that sends the player there.</summary>
    public sealed class MysteryBoxFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene) => MysteryBoxBuilder.Build(scene.Layer(SceneLayer.Screens), scene.Systems);
    }
}
