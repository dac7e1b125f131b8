using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// One currency tile of the choice screen. The first tap locks the list and saves the choice while the
    /// tile flashes, for at least 1.5 s; then it shows its success look and, half a second later, reports the
    /// choice. A failed save stops the flashing, unlocks the list and says why.
    /// </summary>
    public sealed class CurrencyOption : Behaviour
    {
        public const string CurrencySelectFunction = "Framework-CurrencySelected";
        public const float SuccessHoldSeconds = 0.5f;

        public Button _btn;
        public Image _icon;
        public Text _text;
        public Image _bg;
        public Sprite _selectedSprite;
        public Sprite _neutralSprite;
        public Sprite _successSprite;
        public float _timeBetweenFlash = 0.15f;

        public Currency _currency;
        public string currencySelectFunction = CurrencySelectFunction;
        public bool isCurrencySaved;
        private float _elapsed;
        private float _lastFlashTime;
        private readonly float _minFlashDuration = 1.5f;
        private string _saveError;

        /// <summary>A tile has been tapped; the list takes no other tap.</summary>
        public static bool IsSelected;
        public static event Action<Currency> OnCurrencySelected = delegate { };

        internal static void ResetStatics()
        {
            IsSelected = false;
            OnCurrencySelected = delegate { };
        }

        protected override void Awake() => _btn?.AddAction(OnSelected);

        public void Set(Sprite icon, string currencyCode, string symbol)
        {
            if (_icon != null) _icon.sprite = icon;
            if (_text != null) _text.text = currencyCode ?? "";
            _currency = new Currency { code = currencyCode, symbol = symbol };
            IsSelected = false;
        }

        /// <summary>The tile's button.</summary>
        public void OnSelected()
        {
            if (IsSelected || _currency == null) return;
            IsSelected = true;
            isCurrencySaved = false;
            _saveError = null;
            StartCoroutine(Flash());
            Save();
        }

        private void Save()
        {
            Halvo.Debug.Log("currency selected!~ " + _currency.symbol);
            var request = new CurrencySaveRequest { UID = Halvo.Account.UID, currencySelected = _currency.code };
            if (AWS.Instance == null) { Saved("no backend client"); return; }
            AWS.Instance.CallLambdaFunctionWithCallback(currencySelectFunction, request, Saved);
        }

        private void Saved(string error)
        {
            if (destroyed) return;
            if (error != null)
            {
                _saveError = error;
                return;
            }
            isCurrencySaved = true;
            Halvo.Debug.Log("Currency saved");
            AWS.Instance?.RecordEvent("Loading", "Currency_Selected", description2: _currency.code);
        }

        private IEnumerator Flash()
        {
            _elapsed = 0f;
            _lastFlashTime = Time.realtimeSinceStartup;
            bool lit = false;
            var wait = new WaitForSeconds(_timeBetweenFlash);
            while (!isCurrencySaved || _elapsed < _minFlashDuration)
            {
                if (_saveError != null)
                {
                    // Back as it was: the player may pick again.
                    if (_bg != null) _bg.sprite = _neutralSprite;
                    IsSelected = false;
                    PopupsManager.ShowError(currencySelectFunction, _saveError);
                    yield break;
                }
                lit = !lit;
                if (_bg != null) _bg.sprite = lit ? _selectedSprite : _neutralSprite;
                yield return wait;
                float now = Time.realtimeSinceStartup;
                _elapsed += now - _lastFlashTime;
                _lastFlashTime = now;
            }
            if (_bg != null) _bg.sprite = _successSprite;
            yield return new WaitForSeconds(SuccessHoldSeconds);
            OnCurrencySelected(_currency);
        }
    }
}
