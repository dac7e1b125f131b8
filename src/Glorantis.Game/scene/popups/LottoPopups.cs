/*
 * Builds two closed slide popups for the lotto, one for a draw without a win and one for a line
 * entered twice. Their texts are fixed, so the popups manager receives just the popup objects, and
 * each button closes its popup through the manager.
 */
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>The lotto's popups: no win this draw, a line already entered.</summary>
    public sealed class LottoPopupsFeature : IPopupsFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var pm = scene.Popups;
            var root = pm.gameObject;
            pm.YouDidntWinPopup = Slide(root, "YouDidntWinPopup", height: 360, out var card);
            Title(card, "Not this time", top: 34);
            Body(card, "Body", "None of your lines won in this draw.\nYour next lucky numbers are waiting!", top: 108, height: 100);
            Action(card, "Close", "OK", bottom: 34).AddAction(pm.hideYouDidntWin);

            // Reuses the card variable, so from here on the pieces land on this second card.
            pm.lineAlreadyEnteredPopup = Slide(root, "LineAlreadyEnteredPopup", height: 320, out card);
            Title(card, "Already entered", top: 34);
            Body(card, "Body", "You have already entered this line.\nPick some different numbers!", top: 104, height: 90);
            Action(card, "Close", "OK", bottom: 30).AddAction(pm.hideLineEntered);
        }
    }
}
