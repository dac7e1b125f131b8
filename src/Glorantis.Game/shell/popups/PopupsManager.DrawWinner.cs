/*
 * Fills and shows the popup for one draw win, and slides it away again. showDrawWinner uses the
 * win's id for the panel, recess, label colour and title, then starts the entry animation through
 * the shared showAnimatedPopup. MoveWinnerOfScreen only moves the content aside, while
 * hideDrawWinner closes the popup itself.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The draw winner popup.</summary>
    public sealed partial class PopupsManager
    {
        public GameObject drawWinnerPopup;
        public Text drawWinnerTitle;
        public Text drawWinnerJackpotAmount;
        public Text[] drawText = [];
        public Image drawWinnerBG;
        public Image drawWinnerRecess;
        public DrawAssets drawWinnerAssets;
        /// <summary>The popup's collect button, which the game-state hub binds to show the next win or close.</summary>
        public Button drawWinnerCollect;

        public void showDrawWinner(WinResult win)
        {
            // A null win returns before anything is touched, so the popup keeps its present state
            // and contents.
            if (win == null) return;
            // Assets set on the popup take precedence; the shared default set serves when none are
            // assigned.
            var assets = drawWinnerAssets ?? DrawAssets.Default;
            if (drawWinnerBG != null) drawWinnerBG.sprite = assets.getDrawPanel(win.id, DrawAssets.drawPanelType.win);
            if (drawWinnerRecess != null) drawWinnerRecess.sprite = assets.getDrawPanel(win.id, DrawAssets.drawPanelType.recess);
            var colour = assets.GetDrawColor(win.id);
            if (drawText != null)
                foreach (var label in drawText)
                    if (label != null) label.color = colour;
            if (drawWinnerTitle != null) drawWinnerTitle.text = DrawTitle(win.id);
            if (drawWinnerJackpotAmount != null) drawWinnerJackpotAmount.text = JackpotText(win.jackpot);
            showAnimatedPopup(drawWinnerPopup);
        }

        /// <summary>"silver" → "Silver Draw".</summary>
        public static string DrawTitle(string id)
            => (string.IsNullOrEmpty(id) ? "" : char.ToUpperInvariant(id[0]) + id[1..]) + " Draw";

        /// <summary>
        /// The sprite tag sits directly before the formatted number, so the label must render rich
        /// text tags.
        /// </summary>
        public static string JackpotText(int jackpot) => "<sprite=1>" + CountFormat.Number(jackpot);

        /// <summary>Moves the card off to the right (the next win slides in after it).</summary>
        public void MoveWinnerOfScreen()
        {
            // The popup object stays active here; only its child named Content moves, and without
            // that child nothing happens.
            var content = drawWinnerPopup?.Find("Content")?.transform;
            if (content == null) return;
            // Stops any tween still running on the card, which would otherwise compete with the
            // new move for its position.
            Tweens.Kill(content);
            content.MoveTo(new Vector2(SlideOffset, 0f), AnimationSeconds);
        }

        public void hideDrawWinner() => hideAnimatedPopup(drawWinnerPopup);
    }
}
