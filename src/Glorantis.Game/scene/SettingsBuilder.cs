/*
 * Lays out the settings screen and wires it to a SettingsController, which sits on the screen's
 * own object. SettingsFeature.Build calls SettingsBuilder.Build with the lobby and the login
 * manager, and stores the resulting screen in the screen flow. Build places four switch rows
 * through Row, which makes each switch from two SwitchLook pictures, then the links through
 * LinkButton, and last the texts at the bottom. The screen is switched off at the end, so it stays
 * hidden until something enables it.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Settings" under the lobby's header: the four switch rows (sound, vibration, ad consent, account),
    /// the legal links, the version, the store disclaimer and the fine print, and the <see cref="SettingsController"/>
    /// on the screen itself, so it refreshes each time the screen slides in.
    /// </summary>
    public static class SettingsBuilder
    {
        /// <summary>
        /// Rows follow each other every 76 + 14 = 90 units, starting 204 below the top. Row and the
        /// place of the links are both worked out from these, so a change here moves them together.
        /// </summary>
        public const float RowWidth = 470f, RowHeight = 76f, RowGap = 14f, Top = 204f;

        /// <summary>
        /// Anchors are fractions of the parent with y counted from the bottom, so (0.5, 1) is the
        /// middle of the top edge and offsets down from it are negative.
        /// </summary>
        private static readonly Vector2 TopCentre = new(0.5f, 1f);
        private static readonly Vector2 Left = new(0f, 0.5f);
        private static readonly Vector2 Right = new(1f, 0.5f);
        private static readonly Vector2 Bottom = new(0.5f, 0f);

        public static SettingsController Build(GameObject lobby, LoginManager login)
        {
            var screen = Ui.Node(lobby, "Settings");
            var header = lobby.Find("Header");
            if (header != null) screen.SetSiblingIndex(header.siblingIndex); // the header's back button stays on top
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;

            var title = Ui.Label(screen, "Title", "SETTINGS", 40, Palette.Gold, bold: true);
            title.transform.Place(TopCentre, new Vector2(480, 56), new Vector2(0, -134));

            var controller = screen.AddComponent<SettingsController>();
            controller.loginManager = login;
            // Row writes the switch straight into the controller's field through its out
            // parameter. Every row also makes a state text, but only the account row keeps it, as
            // the login text; in the others it stays empty.
            controller._sounds = Row(screen, "Sounds", "Sound", 0, out controller._soundToggle, out _);
            controller._vibrate = Row(screen, "Vibrate", "Vibration", 1, out controller._vibrateToggle, out _);
            controller._adConsent = Row(screen, "AdConsent", "Ad Consent", 2, out controller._adConsentToggle, out _);
            controller._account = Row(screen, "Account", "Account", 3, out controller._accountToggle, out controller._loginText);

            // Starts below four rows: 204 + 4 * 90 + 24 = 588 under the top. The 4 is the number
            // of rows above, so adding a row means raising it, or the links will overlap the last
            // one.
            var links = Ui.Box(screen, "Links", TopCentre, new Vector2(RowWidth, 150), new Vector2(0, -(Top + 4 * (RowHeight + RowGap) + 24)));
            LinkButton(links, "Terms", "Terms & Conditions", Links.TAndCs, 0, 0);
            LinkButton(links, "Privacy", "Privacy Policy", Links.PPs, 1, 0);
            // The one link the controller keeps hold of, so it can treat it apart from the others.
            controller.officialRules = LinkButton(links, "OfficialRules", "Official Rules", Links.Rules, 0, 1);
            LinkButton(links, "FAQs", "FAQs", Links.FAQs, 1, 1);

            // This label and the fine print start empty, and nothing in the builder fills them;
            // each gets a component of its own on the same object.
            var disclaimer = Ui.Label(screen, "Disclaimer", "", 15, Palette.TextDim);
            disclaimer.wrap = true;
            disclaimer.transform.Place(Bottom, new Vector2(480, 70), new Vector2(0, 120));
            disclaimer.gameObject.AddComponent<Disclaimer>();

            var fine = Ui.Label(screen, "FinePrint", "", 13, Palette.TextDim);
            fine.wrap = true;
            fine.transform.Place(Bottom, new Vector2(480, 36), new Vector2(0, 74));
            var finePrint = fine.gameObject.AddComponent<FinePrintController>();
            // The fine print component works from a list, so the label has to be added to it even
            // though both are on one object.
            finePrint.finePrintTexts.Add(fine);

            controller._versionText = Ui.Label(screen, "Version", "", 16, Palette.TextDim);
            controller._versionText.transform.Place(Bottom, new Vector2(200, 24), new Vector2(0, 36));

            screen.SetActive(false);
            return controller;
        }

        /// <summary>
        /// Makes one row, pressable over its full width, and returns its button. The index counts
        /// from 0 at the top: index 3 lies at 204 + 3 * 90 = 474 below the edge.
        /// </summary>
        private static Button Row(GameObject screen, string name, string caption, int index, out ToggleObject toggle, out Text state)
        {
            float y = -(Top + index * (RowHeight + RowGap));
            var row = Ui.Box(screen, name, TopCentre, new Vector2(RowWidth, RowHeight), new Vector2(0, y));
            var image = Ui.Fill(row, Palette.PanelLight, 22);
            image.outlineColor = Palette.PanelEdge;
            image.outlineWidth = 2f;
            var button = row.AddComponent<Button>();
            button.targetGraphic = image;
            var label = Ui.Label(row, "Label", caption, 26, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            label.transform.Place(Left, new Vector2(220, 40), new Vector2(26, 0));

            var sw = Ui.Box(row, "Switch", Right, new Vector2(96, 48), new Vector2(-64, 0));
            toggle = sw.AddComponent<ToggleObject>();
            // Both looks are made, one on top of the other, and ToggleObject gets the pair to
            // choose between.
            toggle.onObject = SwitchLook(sw, "On", on: true);
            toggle.offObject = SwitchLook(sw, "Off", on: false);

            state = Ui.Label(row, "State", "", 18, Palette.TextDim, TextAnchor.MiddleRight, bold: true);
            state.transform.Place(Right, new Vector2(100, 30), new Vector2(-172, 0));
            return button;
        }

        /// <summary>
        /// Draws one state of the switch, with the knob at the right for on and at the left for
        /// off. Track and knob take no presses, so these go to the row's button. It is returned
        /// hidden, so a switch shows nothing until its ToggleObject turns one look on.
        /// </summary>
        private static GameObject SwitchLook(GameObject sw, string name, bool on)
        {
            var look = Ui.Node(sw, name);
            var track = Ui.Fill(look, on ? Palette.Green : Palette.Panel, 24);
            track.outlineColor = on ? Color.Hex("#9CF5C2") : Palette.PanelEdge;
            track.outlineWidth = 2f;
            track.raycastTarget = false;
            var knob = Ui.Box(look, "Knob", new Vector2(on ? 1f : 0f, 0.5f), new Vector2(40, 40), new Vector2(on ? -24 : 24, 0));
            Ui.Fill(knob, on ? Color.white : Palette.TextDim, 20).raycastTarget = false;
            look.SetActive(false);
            return look;
        }

        private static GameObject LinkButton(GameObject links, string name, string caption, Links page, int column, int row)
        {
            // Column 0 or 1 gives x = -120 or 120, and row 0 or 1 gives y = 36 or -36. With
            // buttons of 226 by 58 that leaves 14 between them both ways.
            var position = new Vector2((column - 0.5f) * 240f, 36 - row * 72f);
            var button = Ui.Button(links, name, caption, new Vector2(0.5f, 0.5f), new Vector2(226, 58), position, Palette.Panel, Palette.Neon, captionSize: 19);
            var image = button.GetComponent<Image>();
            image.outlineColor = Palette.Neon;
            image.outlineWidth = 2f;
            button.gameObject.AddComponent<Button_OpenExternal>().premadeLink = page;
            return button.gameObject;
        }
    }

    /// <summary>The settings screen, slid in by the header's gear.</summary>
    public sealed class SettingsFeature : ISceneFeature
    {
        /// <summary>
        /// The controller is on the screen's root, so its gameObject is the screen that the flow
        /// needs.
        /// </summary>
        public void Build(SceneBuildContext scene)
            => scene.ScreenFlow.settingsScreen = SettingsBuilder.Build(scene.Lobby.Lobby, scene.Login).gameObject;
    }
}
