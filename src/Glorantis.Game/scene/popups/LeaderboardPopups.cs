/*
 * Builds two closed popups for the leaderboard: a notice for players near the top, and a prize
 * whose currency picture and amount are kept on the popups manager so they can be set for the
 * prize actually won.
 */
using System.Numerics;
using Glorantis.Engine;
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>The leaderboard's popups: top of the board, a prize won.</summary>
    public sealed class LeaderboardPopupsFeature : IPopupsFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var pm = scene.Popups;
            var root = pm.gameObject;
            pm.topLeaderboardPopup = Slide(root, "TopLeaderboardPopup", height: 420, out var card);
            Picture(card, "Trophy", PopupArt.Trophy, top: 14, size: 140);
            Title(card, "Top of the leaderboard!", top: 150, size: 36);
            Body(card, "Body", "You are among the best players this week. Keep climbing to hold your place!", top: 210, height: 90);
            Action(card, "Close", "GREAT!", bottom: 34).AddAction(pm.hideTopOfLeaderboards);

            pm.leaderboardWinPopup = Slide(root, "LeaderboardWinPopup", height: 400, out card);
            Title(card, "Leaderboard prize!", top: 28);
            // The row covers 110 to 220 below the card's top, which leaves 12 units before the
            // body text at 232.
            var row = Ui.Box(card, "Prize", Top, new Vector2(400, 110), new Vector2(0, -110));
            var currency = Ui.Box(row, "Currency", new Vector2(0.18f, 0.5f), new Vector2(80, 80));
            pm.leaderboardWinCurrency = Ui.Picture(currency, GemArt.Sats);
            pm.leaderboardWinAmount = Ui.Label(row, "Amount", "0", 56, Palette.Gold, bold: true);
            // Starts the amount's area 100 units in from the row's left edge, so that its text
            // leaves room for the currency picture.
            pm.leaderboardWinAmount.transform.Stretch(left: 100);
            Body(card, "Body", "Your prize has been added to your wallet.", top: 232, height: 60);
            Action(card, "Close", "COLLECT", bottom: 34).AddAction(pm.hideLeaderboardWin);
        }
    }
}
