using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A toast that shows one of its named messages ("WonBitcoin", "HaveBitcoin").</summary>
    public interface IToastNotification
    {
        void ShowNotification(string notificationName);
    }

    /// <summary>
    /// The two header balances. The diamond total is set at once and the label counts to it; the sats value
    /// is what the header last finished counting to. A new count of a label replaces the running one and
    /// starts from what the label shows, so the label always ends at the newest total.
    /// </summary>
    public sealed class WalletController : Behaviour
    {
        public const int CountSteps = 31;
        public const float StepSeconds = 1f / CountSteps;
        public const string BitCoinWonKey = "BitCoinWon";
        public const string WonBitcoinToast = "WonBitcoin";
        public const string HaveBitcoinToast = "HaveBitcoin";

        public static WalletController instance { get; private set; }

        public Text currencyHeaderText;
        public Text satsHeaderText;
        /// <summary>Carries an <see cref="IToastNotification"/>.</summary>
        public GameObject satsToastNotification;

        public long currency3;
        public int sats;
        public bool firstWalletLoad = true;

        private static readonly WaitForSeconds Step = new(StepSeconds);

        private long _diamondsShown;
        private int _satsShown;
        private int _satsTarget;
        private Coroutine _diamondCount;
        private Coroutine _satsCount;

        public int _bitCoinWonNotificationShown
        {
            get => Halvo.PlayerPrefs.GetInt(BitCoinWonKey, 0);
            set => Halvo.PlayerPrefs.SetInt(BitCoinWonKey, value);
        }

        /// <summary>The values the labels show now (they lag the balances while counting).</summary>
        public long diamondsShown => _diamondsShown;
        public int satsShown => _satsShown;

        protected override void Awake()
        {
            instance = this;
            currency3 = 0;
            sats = _satsTarget = 0;
            ShowDiamonds(0);
            ShowSats(0);
        }

        protected override void OnDisable()
        {
            // Routines stop with the object; a count cut short still ends at its total.
            if (_diamondCount != null) { _diamondCount = null; ShowDiamonds(currency3); }
            if (_satsCount != null) { _satsCount = null; ShowSats(_satsTarget); sats = _satsTarget; }
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public long GetDiamonds() => currency3;
        public int GetSats() => sats;

        /// <summary>A new diamond total from the server.</summary>
        public void SetDiamonds(long amount) => NewCurrencyAmount(amount);

        /// <summary>Sets the total at once and counts the label to it in 31 steps 1/31 s apart.</summary>
        public void NewCurrencyAmount(long newAmount)
        {
            if (_diamondCount != null) StopCoroutine(_diamondCount);
            _diamondCount = null;
            long old = _diamondsShown;
            long step = (newAmount - old) / CountSteps;
            currency3 = newAmount;
            if (!isActiveAndEnabled) { ShowDiamonds(newAmount); return; }
            _diamondCount = StartCoroutine(CountDiamonds(old, step, newAmount));
        }

        private IEnumerator CountDiamonds(long old, long step, long target)
        {
            for (int k = 1; k < CountSteps; k++)
            {
                ShowDiamonds(old + k * step);
                yield return Step;
            }
            ShowDiamonds(target);
            _diamondCount = null;
        }

        /// <summary>The wallet's balance, less any draw win still being shown.</summary>
        public void setSats(int amount)
        {
            tryToShowSatsToast(_satsTarget, amount);
            NewSatsAmount(amount);
        }

        public void tryToShowSatsToast(int currentAmount, int newValue)
        {
            if (GameConfigLoader.config?.isInReview == true) return;
            if (firstWalletLoad)
            {
                firstWalletLoad = false;
                return;
            }
            if (newValue <= currentAmount) return;

            var rules = GameRules.instance?.rules;
            int showTimes = rules?.bitcoinWonShowTimes ?? 0;
            int threshold = rules?.haveBitcoinShowThreshold ?? 0;
            int shown = _bitCoinWonNotificationShown;
            if (shown <= showTimes)
            {
                _bitCoinWonNotificationShown = shown + 1;
                ShowToast(WonBitcoinToast);
            }
            else if (currentAmount < threshold && threshold <= newValue)
            {
                ShowToast(HaveBitcoinToast);
            }
        }

        private void ShowToast(string name)
        {
            if (satsToastNotification == null) return;
            satsToastNotification.SetActive(true);
            satsToastNotification.GetComponent<IToastNotification>()?.ShowNotification(name);
        }

        public void NewSatsAmount(int newAmount)
        {
            if (_satsCount != null) StopCoroutine(_satsCount);
            _satsCount = null;
            _satsTarget = newAmount;
            if (!isActiveAndEnabled)
            {
                ShowSats(newAmount);
                sats = newAmount;
                return;
            }
            var count = StartCoroutine(CountSats(_satsShown, newAmount));
            // A change of 0 or 1 has already ended inside the call.
            if (sats != newAmount || _satsShown != newAmount) _satsCount = count;
        }

        private IEnumerator CountSats(int old, int target)
        {
            int d = target - old;
            if (d >= -30 && d <= 30)
            {
                // Small changes go one by one; a fall's negative wait is simply the next frame.
                int size = Math.Abs(d);
                var wait = d > 0 ? new WaitForSeconds(1f / d) : null;
                for (int i = 1; i < size; i++)
                {
                    ShowSats(d > 0 ? old + i : old - i);
                    yield return wait;
                }
            }
            else
            {
                int step = d / CountSteps;
                for (int k = 1; k < CountSteps; k++)
                {
                    ShowSats(old + k * step);
                    yield return Step;
                }
            }
            ShowSats(target);
            sats = target;
            _satsCount = null;
        }

        private void ShowDiamonds(long value)
        {
            _diamondsShown = value;
            if (currencyHeaderText != null) currencyHeaderText.text = Format(value);
        }

        private void ShowSats(int value)
        {
            _satsShown = value;
            if (satsHeaderText != null) satsHeaderText.text = Format(value);
        }

        /// <summary>Whole numbers with thousands separators.</summary>
        public static string Format(long value) => CountFormat.Number(value);
    }
}
