using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The withdraw screen: sends the whole sats balance to the player's tag at the outside wallet service.
    /// Redeem is usable only with a tag entered, a balance at the service's minimum and no wallet call
    /// pending; a withdrawal that goes through bursts coins, counts the balance down and closes the screen.
    /// </summary>
    public sealed class CashoutWallet : Behaviour, ICashoutWallet
    {
        public const string LinkEventLocation = "Cashout Screen";
        public const int MaxCountSteps = 30;
        public const float WaitAfterPending = 0.1f;
        public const float CloseExtraSeconds = 0.2f;

        public Text amount;
        public InputField gamertagText;
        public GameObject errorText;
        public GameObject errorSign;
        public Image inputFieldBG;
        public Sprite inputFieldBGEmpty;
        public Sprite inputFieldBGFull;
        public Sprite inputFieldBGError;
        public SatsBurst satsAnimationCashout;
        public Button redeemBtn;
        /// <summary>The screen's close button.</summary>
        public Button closeBtn;
        /// <summary>The outside service's link.</summary>
        public Button linkBtn;

        private Coroutine _waiting;
        private Coroutine _closing;

        private static SatsWalletController Wallet => SatsWalletController.instance;
        private int Balance => Wallet?.amount ?? 0;
        private int Minimum => Wallet?.minCashout ?? 0;

        protected override void Awake()
        {
            redeemBtn?.AddAction(withdraw);
            closeBtn?.AddAction(close);
            linkBtn?.AddAction(goToZBD);
            gamertagText?.onValueChanged.AddListener(onTextChanged);
        }

        protected override void OnEnable()
        {
            refreshAmount();
            var stored = Halvo.PlayerPrefs.GetString(SatsWalletController.GamertagKey, "");
            if (!string.IsNullOrEmpty(stored))
            {
                gamertagText?.SetTextWithoutNotify(stored);
                Log.Message("loaded gamertag " + stored);
            }
            errorText?.SetActive(false);
            onTextChanged(Tag);
            if (Wallet != null && Wallet.gettingWallet) _waiting = StartCoroutine(WaitForWallet());
        }

        protected override void OnDisable()
        {
            _waiting = _closing = null;
            if (amount != null) Tweens.Kill(amount);
        }

        private string Tag => gamertagText?.text ?? "";

        /// <summary>The redeem button.</summary>
        public void withdraw()
        {
            var tag = Tag;
            if (Wallet == null || !CanRedeem(tag) || _closing != null) return;
            Log.Message("saving gamertag: " + tag);
            Halvo.PlayerPrefs.SetString(SatsWalletController.GamertagKey, tag);
            Wallet.withdrawWallet(tag);
            errorText?.SetActive(false);
            if (_waiting != null) StopCoroutine(_waiting);
            _waiting = StartCoroutine(WaitForWithdraw());
        }

        public void onTextChanged(string text)
        {
            errorText?.SetActive(false);
            errorSign?.SetActive(false);
            if (redeemBtn != null) redeemBtn.interactable = CanRedeem(text);
            if (inputFieldBG != null) inputFieldBG.sprite = string.IsNullOrEmpty(text) ? inputFieldBGEmpty : inputFieldBGFull;
        }

        /// <summary>A tag is entered and the balance is at least the service's minimum.</summary>
        private bool CanRedeem(string text) => !string.IsNullOrEmpty(text) && Balance >= Minimum;

        public void refreshAmount()
        {
            // The closing count shows the way down; the new balance would cut in ahead of it.
            if (_closing != null) return;
            if (amount != null) amount.text = Balance.ToString(CultureInfo.InvariantCulture);
        }

        public void showError(string error)
        {
            if (errorText != null)
            {
                var label = errorText.GetComponentInChildren<Text>(true);
                if (label != null)
                {
                    // The service's words, shown as written.
                    label.richText = false;
                    label.text = error ?? "";
                }
                errorText.SetActive(true);
            }
            errorSign?.SetActive(true);
            if (inputFieldBG != null) inputFieldBG.sprite = inputFieldBGError;
        }

        public void animateAndHide(int newAmount)
        {
            if (!isActiveAndEnabled) return;
            if (_closing != null) StopCoroutine(_closing);
            _closing = StartCoroutine(AnimateAndHide(newAmount));
        }

        public void close()
        {
            gameObject.SetActive(false);
        }

        /// <summary>The outside service's page, through the one opener of outside links.</summary>
        public void goToZBD()
        {
            var link = GameRules.instance?.rules?.zbdLink;
            AWS.Instance?.RecordEvent(LinkEventLocation, "Link_Clicked", description2: link);
            ExternalLinks.Open(link);
        }

        private IEnumerator WaitForWallet()
        {
            Log.Message("waiting for wallet");
            while (Wallet != null && Wallet.gettingWallet)
            {
                if (redeemBtn != null) redeemBtn.interactable = false;
                yield return null;
            }
            yield return new WaitForSeconds(WaitAfterPending);
            onTextChanged(Tag);
            Log.Message("waiting for wallet done");
            _waiting = null;
        }

        private IEnumerator WaitForWithdraw()
        {
            Log.Message("waiting for withdraw");
            while (Wallet != null && (Wallet.withdrawing || Wallet.gettingWallet))
            {
                if (redeemBtn != null) redeemBtn.interactable = false;
                yield return null;
            }
            yield return new WaitForSeconds(WaitAfterPending);
            // Usable again by the same rules, and a failure's message stays up until the player types.
            if (redeemBtn != null) redeemBtn.interactable = CanRedeem(Tag);
            Log.Message("waiting for withdraw done");
            _waiting = null;
        }

        private IEnumerator AnimateAndHide(int finalAmount)
        {
            float d = 1f;
            if (satsAnimationCashout != null)
            {
                satsAnimationCashout.Play();
                d = satsAnimationCashout.duration;
            }
            int from = ShownAmount();
            foreach (var (value, wait) in CountSteps(from, finalAmount, d))
            {
                if (amount != null) amount.text = value.ToString(CultureInfo.InvariantCulture);
                yield return new WaitForSecondsRealtime(wait);
            }
            if (amount != null) amount.text = finalAmount.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSecondsRealtime(d + CloseExtraSeconds);
            _closing = null;
            close();
        }

        private int ShownAmount()
            => amount != null && int.TryParse(amount.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : Balance;

        /// <summary>
        /// The values the balance passes through on its way to the new one, each with the wait after it: one
        /// unit at a time for a change of up to 30, else 30 even steps; the new balance itself comes last, apart.
        /// </summary>
        public static IEnumerable<(int value, float wait)> CountSteps(int from, int to, float seconds)
        {
            long diff = (long)to - from;
            if (diff == 0) yield break;
            if (Math.Abs(diff) <= MaxCountSteps)
            {
                int step = Math.Sign(diff);
                float wait = seconds / Math.Abs(diff);
                for (int i = 1; i < Math.Abs(diff); i++) yield return (from + step * i, wait);
                yield break;
            }
            long per = diff / (MaxCountSteps + 1);
            for (int i = 1; i <= MaxCountSteps; i++) yield return ((int)(from + per * i), seconds / (MaxCountSteps + 1));
        }
    }
}
