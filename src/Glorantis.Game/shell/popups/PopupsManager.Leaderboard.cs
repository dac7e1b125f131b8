/*
 * Shows the leaderboard popups: the top board slides through the shared animation, while the cash
 * prize is switched on and off directly. The prize takes its symbol and picture from the account's
 * display currency at the moment it is shown.
 */
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The leaderboard's popups.</summary>
    public sealed partial class PopupsManager
    {
        public GameObject topLeaderboardPopup;
        public GameObject leaderboardWinPopup;
        public Text leaderboardWinAmount;
        public Image leaderboardWinCurrency;

        public void ShowTopOfLeaderboards() => showAnimatedPopup(topLeaderboardPopup);
        public void hideTopOfLeaderboards() => hideAnimatedPopup(topLeaderboardPopup);

        /// <summary>Shows a leaderboard cash prize in the player's display currency.</summary>
        public void showLeaderboardWin(float amount)
        {
            var currency = Halvo.Account.Currency;
            if (leaderboardWinCurrency != null)
            {
                leaderboardWinCurrency.sprite = Halvo.Account.CurrencyPicture;
                // The image is disabled when there is no picture, so no blank graphic is drawn.
                leaderboardWinCurrency.enabled = Halvo.Account.CurrencyPicture != null;
            }
            // Whole units with invariant grouping, so 12500 with the symbol "$" reads "$12,500";
            // without a currency the number stands alone.
            if (leaderboardWinAmount != null)
                leaderboardWinAmount.text = (currency?.symbol ?? "") + amount.ToString("#,##0", CultureInfo.InvariantCulture);
            leaderboardWinPopup?.SetActive(true);
        }

        public void hideLeaderboardWin() => leaderboardWinPopup?.SetActive(false);
    }
}
