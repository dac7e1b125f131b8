/*
 * Shows a scratch card's squares, the running totals of its prizes and a diamonds popup. Squares
 * subscribe to the static BonusScratchController.OnCardScratched, and when it is raised those
 * given a target by setInfo send their icon flying there through JuiceSpawner. A ScratchBankItem
 * redraws itself whenever its total changes. ScratchWinPopup needs setUI before claim, whose
 * coroutine pays the wallet, lets the controller continue and then fades the popup out.
 */
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One of the card's nine squares: a plain icon, or a prize icon with its amount that flies to its bank.</summary>
    public sealed class ScratchSquare : Behaviour
    {
        public Image icon;
        public Image tokenIcon;
        public Text tokensText;
        public Image selected;
        [NotWired("set per card: a plain square flies nowhere")]
        public RectTransform _moveTo;

        protected override void Awake() => BonusScratchController.OnCardScratched += spawnPrize;

        /// <summary>
        /// Only the image chosen by showAmount gets the new sprite. Since spawnPrize reads
        /// tokenIcon, pass a moveTo only together with showAmount, or the flight would use a sprite
        /// left from an earlier card.
        /// </summary>
        public void setInfo(Sprite image, bool showAmount, long amount, RectTransform moveTo)
        {
            _moveTo = moveTo;
            // Zeroes the alpha alone, which undoes setSelected and keeps the tint.
            if (selected != null) selected.color = selected.color with { a = 0f };
            icon.gameObject.SetActive(!showAmount);
            tokenIcon.gameObject.SetActive(showAmount);
            if (showAmount)
            {
                tokenIcon.sprite = image;
                tokensText.text = amount.ToString(CultureInfo.InvariantCulture);
            }
            else icon.sprite = image;
        }

        public void spawnPrize()
        {
            // The event also reaches squares that are inactive, so visibility is checked here as
            // well as the target.
            if (_moveTo == null || !gameObject.activeInHierarchy) return;
            JuiceSpawner.instance?.spawnScratchCardPrize(tokenIcon.sprite, tokenIcon.rectTransform, _moveTo);
        }

        public void setSelected() => selected?.FadeTo(1f, 0.3f);
    }

    /// <summary>One of the four running totals of a visit's prizes.</summary>
    public sealed class ScratchBankItem : Behaviour
    {
        public int amount;
        public Image activeImg;
        public GameObject smallNumberContainer;
        public Text smallNumberText;
        public GameObject bigNumberContainer;
        public Text bigNumberText;

        public void reset()
        {
            amount = 0;
            refreshUI();
        }

        public void addAmount(int newAmount)
        {
            amount += newAmount;
            refreshUI();
        }

        public int getAmount() => amount;
        public RectTransform getTransform() => activeImg.rectTransform;

        public void refreshUI()
        {
            activeImg.gameObject.SetActive(amount != 0);
            // 99 goes to the small container and 100 to the big one. A zero total hides activeImg
            // but still writes "0".
            bool small = amount < 100;
            smallNumberContainer.SetActive(small);
            bigNumberContainer.SetActive(!small);
            if (small) smallNumberText.text = amount.ToString(CultureInfo.InvariantCulture);
            else bigNumberText.text = Shown(amount);
        }

        /// <summary>
        /// Integer division rounds down: 9999 stays "9999", 10000 gives "10k" and 12999 gives
        /// "12k".
        /// </summary>
        public static string Shown(int amount) => amount >= 10_000
            ? (amount / 1000).ToString(CultureInfo.InvariantCulture) + "k"
            : amount.ToString(CultureInfo.InvariantCulture);
    }
}

namespace Glorantis
{
    /// <summary>A diamonds-won popup for a card; nothing in the card cycle fills or opens it.</summary>
    public sealed class ScratchWinPopup : Behaviour
    {
        public const string DiamondsWon = "DIAMONDS WON";

        public Image iconImg;
        public Text amountText, subText;
        public GameObject claimButton;

        private int _amount;
        private bool _claiming;

        public void setUI(Sprite icon, int amount, bool isTokens)
        {
            iconImg.sprite = icon;
            _amount = amount;
            amountText.text = amount.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
            subText.text = DiamondsWon;
            claimButton.SetActive(true);
        }

        public void claim()
        {
            // The flag holds until the closing fade completes, so repeated taps pay once.
            if (_claiming) return;
            _claiming = true;
            claimButton.SetActive(false);
            StartCoroutine(Claim());
        }

        private System.Collections.IEnumerator Claim()
        {
            // Caps only the animation: for 40 diamonds 15 is passed here, while the wallet below
            // gains all 40.
            JuiceSpawner.instance?.spawnDiamonds(Math.Min(_amount, 15), iconImg.rectTransform);
            yield return new WaitForSeconds(1.2f);
            var wallet = WalletController.instance;
            // The balance is read after the wait, so a change made during those 1.2 seconds is
            // kept in the sum.
            wallet?.SetDiamonds(wallet.currency3 + _amount);
            yield return new WaitForSeconds(1f);
            BonusScratchController.instance?.continueResults();
            var go = gameObject;
            Ui.Group(go).FadeTo(0f, 0.3f).OnComplete(() =>
            {
                go.SetActive(false);
                _claiming = false;
            });
        }
    }
}
