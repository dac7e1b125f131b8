using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The display currency choice: one tile per currency of the game rules, in their order.</summary>
    public sealed class CurrencySelectUI : Behaviour
    {
        public const string IconSuffix = "_icon";

        public List<Sprite> _currencySprites = new();
        public GameObject _optionsContainer;
        /// <summary>Makes a tile under the container it is given.</summary>
        public Func<GameObject, CurrencyOption> _optionTemplate;

        /// <summary>Not raised; kept for the screens that listen to it.</summary>
        public static event Action<Sprite> OnCurrencySelected = delegate { };

        protected override void OnEnable() => StartCoroutine(Fill());

        internal static void ResetStatics()
        {
            OnCurrencySelected = delegate { };
            CurrencyOption.ResetStatics();
        }

        private IEnumerator Fill()
        {
            while (GameRules.instance?.rules?.currencies is not { Count: > 0 }) yield return null;
            var currencies = GameRules.instance.rules.currencies;
            for (int i = _optionsContainer.childCount - 1; i >= 0; i--) GameObject.Destroy(_optionsContainer.GetChild(i));
            foreach (var currency in currencies)
            {
                if (currency == null) continue;
                var option = _optionTemplate(_optionsContainer);
                option.gameObject.name = "Currency_" + currency.code;
                option.Set(GetSpriteForCurrencyCode(currency.code), currency.code, currency.symbol);
            }
        }

        /// <summary>The rules' currency with that code, as a new record; null when the rules have none such.</summary>
        public Currency GetCurrencyObjFromCode(string currencyCode)
        {
            var currencies = GameRules.instance?.rules?.currencies;
            if (currencies == null) return null;
            foreach (var c in currencies)
                if (c != null && c.code == currencyCode) return new Currency { code = c.code, symbol = c.symbol };
            return null;
        }

        /// <summary>The screen's icon named code + "_icon", in any case; null when there is none.</summary>
        public Sprite GetSpriteForCurrencyCode(string currencyCode)
        {
            if (currencyCode == null) return null;
            var name = currencyCode + IconSuffix;
            foreach (var s in _currencySprites)
                if (s != null && string.Equals(s.name, name, StringComparison.OrdinalIgnoreCase)) return s;
            return null;
        }
    }
}
