/*
 * Builds three closed popups under the popups manager's object: a redeemed code, an invite code
 * used by a friend, and the stamp card. Build runs once over the scene's manager, creating each
 * card through PopupKit and storing the labels, toggles and buttons that change later in the
 * manager's fields. BuildStampCard does the same for the stamp row, the bonus line and two
 * alternative messages. Nothing is shown here; opening and filling the popups is left to whoever
 * holds the manager.
 */
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>The invite codes' popups: a code redeemed, a friend used your code, the stamp card.</summary>
    public sealed class CodesPopupsFeature : IPopupsFeature
    {
        /// <summary>
        /// Sizes both stamp arrays and the row's spacing. The row box is 420 wide and five stamps
        /// at an 80 step span 392, so a sixth would spill over its edges.
        /// </summary>
        public const int StampCount = 5;

        public void Build(SceneBuildContext scene)
        {
            var pm = scene.Popups;
            var root = pm.gameObject;
            pm.redeemCodeSuccessPopup = Slide(root, "RedeemCodeSuccessPopup", height: 380, out var card);
            Title(card, "Code redeemed!", top: 30);
            Picture(card, "Diamonds", GemArt.Piles[3], top: 96, size: 130);
            pm.redeemAmount = Label(card, "Amount", "x0", size: 44, top: 226, height: 60, Palette.Gold, bold: true);
            Action(card, "Close", "COLLECT", bottom: 30).AddAction(pm.hideCodeRedeemedSuccess);

            pm.inviteCodeUsedPopup = Fade(root, "InviteCodeUsedPopup", height: 460, out card);
            pm.inviteCodeTitle = Label(card, "Title", "Yeah!", size: 46, top: 28, height: 64, Palette.Gold, bold: true);
            // The format is read from the manager during Build, so it must already hold a valid
            // format string. It is filled with 1 so the label has a complete sentence before any
            // real count arrives.
            pm.inviteCodeSubtitle = Label(card, "Subtitle", string.Format(CultureInfo.InvariantCulture, pm.codeUsedFormat, 1), size: 22, top: 96, height: 70, Palette.Text);
            Picture(card, "Diamonds", GemArt.Piles[2], top: 170, size: 120);
            pm.inviteCodeAmount = Label(card, "Amount", "x0", size: 40, top: 290, height: 56, Palette.Gold, bold: true);
            // Unlike the first popup's COLLECT, this button gets no action here; it is stored on
            // the manager so that one can be attached later.
            pm.inviteCodeCloseButton = Action(card, "Close", "COLLECT", bottom: 30);

            BuildStampCard(pm, root);
        }

        private static void BuildStampCard(PopupsManager pm, GameObject root)
        {
            pm.stampPopup = Slide(root, "StampPopup", height: 520, out var card);
            Title(card, "Your stamp card", top: 26);
            Body(card, "Body", "Every friend who uses your invite code adds a stamp.", top: 84, height: 60, size: 20);
            var stamps = Ui.Box(card, "Stamps", Top, new Vector2(420, 84), new Vector2(0, -156));
            pm.stampsToggle = new ToggleObject[StampCount];
            pm.stampsAnimation = new PopAnimation[StampCount];
            for (int i = 0; i < StampCount; i++)
            {
                // Centres the row on the box's middle: with five stamps, i = 0 gives (0 - 2) * 80
                // = -160, i = 2 gives 0 and i = 4 gives 160. Dividing by 2f keeps the half step an
                // even count would need.
                float x = (i - (StampCount - 1) / 2f) * 80f;
                var stamp = Ui.Box(stamps, "Stamp" + i, Middle, new Vector2(72, 72), new Vector2(x, 0));
                var off = Ui.Node(stamp, "Off");
                Ui.Picture(off, PopupArt.StampSlot);
                var on = Ui.Node(stamp, "On");
                Ui.Picture(on, PopupArt.Stamp);
                var toggle = stamp.AddComponent<ToggleObject>();
                toggle.onObject = on;
                toggle.offObject = off;
                // Both nodes exist by now, so the stamp starts on its empty slot. The toggle and
                // the pop animation below share the same pair of nodes, and index i in both
                // manager arrays means the same stamp.
                toggle.Set(false);
                var pop = stamp.AddComponent<PopAnimation>();
                pop.show = on;
                pop.hide = off;
                pm.stampsToggle[i] = toggle;
                pm.stampsAnimation[i] = pop;
            }
            var reward = Ui.Box(card, "Reward", Top, new Vector2(400, 50), new Vector2(0, -256));
            // The caption, icon and amount share a 400 wide row: the right inset of 206 ends the
            // caption at 194, the icon covers 212 to 252 and the amount starts at 258. Moving one
            // means moving the others.
            Ui.Label(reward, "Caption", "Full card bonus:", 22, Palette.TextDim, TextAnchor.MiddleRight).transform.Stretch(right: 206);
            Ui.Picture(Ui.Box(reward, "Icon", Middle, new Vector2(40, 40), new Vector2(32, 0)), GemArt.Diamond);
            pm.stampRewardText = Ui.Label(reward, "Amount", "0", 28, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            pm.stampRewardText.transform.Stretch(left: 258);

            pm.stampsComplete = Ui.Box(card, "Complete", Top, new Vector2(400, 80), new Vector2(0, -316));
            Ui.Fill(pm.stampsComplete, Shapes.Alpha(Palette.Green, 0.25f), 20);
            Ui.Label(pm.stampsComplete, "Text", "Card complete! Your bonus is on its way.", 22, Palette.Green, bold: true);
            pm.stampsComplete.AddComponent<PopAnimation>().fromScale = 1.3f;
            pm.stampsComplete.SetActive(false);

            // Takes the same place as the complete message, 316 below the card's top, so the two
            // must not be active together. Both start inactive.
            pm.stampsUncomplete = Ui.Box(card, "Uncomplete", Top, new Vector2(420, 80), new Vector2(0, -316));
            Ui.Group(pm.stampsUncomplete);
            pm.stampIncompleteText = Ui.Label(pm.stampsUncomplete, "Text", "", 20, Palette.Text);
            pm.stampsUncomplete.SetActive(false);
            Action(card, "Close", "OK", bottom: 30).AddAction(pm.hideStamps);
        }
    }
}
