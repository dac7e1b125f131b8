/*
 * Builds the daily gift popup and the factory for its gift boxes. Build puts
 * DailyRewardsController on the systems object, fills the popup card with a shine, five empty
 * position markers and two buttons, and stores references to them on the controller. MakeGift is
 * handed over as a delegate and not called here, so the boxes appear when the delegate is invoked.
 * Each box carries the art of all its colours, which lets one template serve every place.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "DailyGiftPopup": the card with its subtitle, the shine and the three box places, the centre and the
    /// prize's place, and the claim and double buttons; and the box the controller makes three of.
    /// </summary>
    public static class DailyGiftBuilder
    {
        /// <summary>
        /// Also the press area of a box. The pink, green and blue places are 140 apart, so a width
        /// of 130 leaves a gap of 10 between neighbouring press areas.
        /// </summary>
        public static readonly Vector2 GiftSize = new(130, 150);
        private static readonly Vector2 Middle = RewardUi.Middle;
        private static readonly Vector2 Bottom = new(0.5f, 0f);

        /// <summary>The pictures of the reward kinds, shared by the reward screens.</summary>
        public static RewardTypes RewardImages() => new()
        {
            _rewardImages =
            [
                new() { type = RewardKinds.Diamonds, image = GemArt.Diamond },
                new() { type = RewardKinds.Sats, image = GemArt.Sats },
                new() { type = "50:50", image = LifelineArt.FiftyFifty },
                new() { type = "AskTheNation", image = LifelineArt.Ask },
                new() { type = "ExtraTime", image = LifelineArt.ExtraTime },
                new() { type = "Switch", image = LifelineArt.Switch },
            ],
        };

        /// <summary>
        /// Widgets are stored on the controller as they are made, and the button handlers call back
        /// into it, so the controller is added first.
        /// </summary>
        public static DailyRewardsController Build(GameObject popups, GameObject systems)
        {
            var controller = systems.AddComponent<DailyRewardsController>();
            controller._rewardImages = RewardImages();
            var popup = PopupKit.Fade(popups, "DailyGiftPopup", height: 680, out var card);
            controller.popup = popup;
            PopupKit.Title(card, "DAILY GIFT", top: 30, size: 40);
            controller.popupSubtitle = PopupKit.Label(card, "Subtitle", DailyRewardsController.PickText, size: 24, top: 94, height: 36, colour: Palette.Text, bold: true);

            var gifts = RewardUi.Box(card, "Gifts", Middle, new Vector2(440, 360), new Vector2(0, 20));
            var shine = RewardUi.Box(gifts, "PrizeShine", Middle, new Vector2(380, 380), new Vector2(0, 40));
            // The field holds the picture while its object is switched off on the next line, so
            // showing the shine means activating prizeShine.gameObject.
            controller.prizeShine = Ui.Picture(shine, RewardArt.Shine);
            shine.SetActive(false);
            // Makes a 10 by 10 box with no picture, whose transform serves purely as a position.
            // Offsets are from the centre of the gifts box, so moving that box moves all five
            // places together.
            RectTransform Place(string name, float x, float y) => RewardUi.Box(gifts, name, Middle, new Vector2(10, 10), new Vector2(x, y)).transform;
            controller.pinkPosition = Place("PinkPosition", -140, -30);
            controller.greenPosition = Place("GreenPosition", 0, -30);
            controller.bluePosition = Place("BluePosition", 140, -30);
            controller.centerPosition = Place("CenterPosition", 0, -10);
            controller.finalPrizePos = Place("FinalPrizePosition", 0, 92);

            var claim = RewardUi.GoldPill(card, "Claim", "CLAIM", Bottom, new Vector2(280, 64), new Vector2(0, 70));
            // The caption is found by its child name, so this line and the one for the double
            // button depend on RewardUi calling that child "Label".
            claim.gameObject.Find("Label").GetComponent<Text>().fontSize = 28;
            // A lambda is needed because ClaimReward takes an argument and a button action passes
            // none.
            claim.AddAction(() => controller.ClaimReward(false));
            // The field takes the group and not the Button, so the pill and its caption can be
            // faded or blocked as one.
            controller.claimBtn = Ui.Group(claim.gameObject);
            // Offset 146 is 76 above the claim button's 70. With both pills 64 high, that leaves
            // 12 between them.
            var twice = RewardUi.GreenPill(card, "Double", "DOUBLE IT", Bottom, new Vector2(280, 64), new Vector2(0, 146), RewardArt.Play);
            twice.gameObject.Find("Label").GetComponent<Text>().fontSize = 26;
            twice.AddAction(controller.WatchAdForReward);
            controller.doubleBtn = Ui.Group(twice.gameObject);
            controller.giftTemplate = MakeGift;
            return controller;
        }

        /// <summary>One box: its back, the prize inside, the front over the prize, the lid on top.</summary>
        public static AnimatedGift MakeGift(GameObject parent)
        {
            var go = new GameObject("Gift", parent);
            // The object stays inactive while it is put together, so components that wake on
            // activation do not run before their fields are assigned. Keep new setup between this
            // line and the SetActive(true) at the end.
            go.SetActive(false);
            go.transform.Place(Middle, GiftSize, Vector2.Zero, Middle);
            // A fully transparent fill is still a raycast target, so the whole 130 by 150 area
            // takes presses, including the gaps round the drawn parts.
            var hit = Ui.Fill(go, Color.clear);
            hit.raycastTarget = true;
            var gift = go.AddComponent<AnimatedGift>();
            gift.canvasGroup = Ui.Group(go);
            gift.button = go.AddComponent<Button>();
            gift.button.targetGraphic = hit;
            gift.button.AddAction(gift.pressed);

            // Siblings draw in the order they are made, which is why the back, prize, front and
            // lid are created in that sequence. Back and front share one size and offset so that
            // they line up, and the prize, 80 high, fits within their height of 92.
            gift.box = Ui.Picture(RewardUi.Box(go, "Box", Middle, new Vector2(120, 92), new Vector2(0, -26)), RewardArt.GiftPart("box", "blue"), preserveAspect: false);
            var prize = RewardUi.Box(go, "Prize", Middle, new Vector2(80, 80), new Vector2(0, -24));
            // Icon and amount are children of this object, so moving or scaling this one transform
            // carries both.
            gift.prize = prize.transform;
            gift.prizeIcon = Ui.Picture(RewardUi.Box(prize, "Icon", Middle, new Vector2(50, 50), new Vector2(0, 8)), GemArt.Diamond);
            gift.prizeText = RewardUi.Label(prize, "Amount", "", 18, Color.white, Middle, new Vector2(120, 24), new Vector2(0, -26), bold: true);
            gift.front = Ui.Picture(RewardUi.Box(go, "Front", Middle, new Vector2(120, 92), new Vector2(0, -26)), RewardArt.GiftPart("front", "blue"), preserveAspect: false);
            gift.lid = Ui.Picture(RewardUi.Box(go, "Lid", Middle, new Vector2(134, 50), new Vector2(0, 30)), RewardArt.GiftPart("lid", "blue"), preserveAspect: false);

            // Stores three sprites per colour. The default arm takes whatever is not pink or
            // green, so a further name in GiftColours would overwrite the blue fields; it needs
            // its own case and fields.
            foreach (var colour in RewardArt.GiftColours)
            {
                var (lid, inside, front) = (RewardArt.GiftPart("lid", colour), RewardArt.GiftPart("box", colour), RewardArt.GiftPart("front", colour));
                switch (colour)
                {
                    case "pink": (gift.lid_pink, gift.box_pink, gift.front_pink) = (lid, inside, front); break;
                    case "green": (gift.lid_green, gift.box_green, gift.front_green) = (lid, inside, front); break;
                    default: (gift.lid_blue, gift.box_blue, gift.front_blue) = (lid, inside, front); break;
                }
            }
            go.SetActive(true);
            return gift;
        }
    }

    /// <summary>The daily gift's popup, opened from the gifts screen's daily tile.</summary>
    public sealed class DailyGiftFeature : ISceneFeature
    {
        /// <summary>
        /// The popup goes under the shared popups object, while its controller goes on the systems
        /// object.
        /// </summary>
        public void Build(SceneBuildContext scene) => DailyGiftBuilder.Build(scene.Popups.gameObject, scene.Systems);
    }
}
