/*
 * Builds and runs the shop screen. Shop gets the offers from ConversionManager, at once if they
 * are loaded or else through its event, and has ShopGroup make a ShopItem for each usable one,
 * with pictures looked up in ShopImages. A tap goes to the manager's convert action, which answers
 * through Shop.OnComplete; that shows the notice, adds the lifelines and redraws the counts. Tiles
 * are tied to the player's stock by lifelineName, and shopLoaded turns true only after the new
 * tiles have had their layout frames.
 */
using System.Collections;
using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>The shop's picture table, by name.</summary>
    public sealed class ShopImages : Behaviour
    {
        public sealed class ShopSprites
        {
            public string name;
            public Sprite sprite;
        }

        public List<ShopSprites> _shopSprites = new();
        /// <summary>
        /// Static so that the offer extension methods can find a picture without a reference to
        /// this component. Until Awake has filled it, lookups give null.
        /// </summary>
        private static List<ShopSprites> _sprites = new();

        /// <summary>
        /// The list is copied, so entries added to the component's own list after this point are
        /// not found.
        /// </summary>
        protected override void Awake() => _sprites = new List<ShopSprites>(_shopSprites);

        protected override void OnDestroy() => _sprites = new List<ShopSprites>();

        public static Sprite GetSpriteByName(string spriteName)
        {
            if (string.IsNullOrEmpty(spriteName)) return null;
            // Names must match exactly, including case, and the first match wins.
            foreach (var pair in _sprites)
                if (pair != null && pair.name == spriteName) return pair.sprite;
            return null;
        }
    }

    /// <summary>One section of the shop: a subtitle, a loading indicator until its first tile, and its tiles.</summary>
    public sealed class ShopGroup : Behaviour
    {
        public GameObject _groupElementParent;
        public GameObject _loadingObject;
        public Text _subtitleText;
        public List<ShopItem> items = new();

        /// <summary>
        /// Tiles may have been added before this object woke, so the indicator shows only if there
        /// are none.
        /// </summary>
        protected override void Awake() => _loadingObject?.SetActive(items.Count == 0);

        public ShopItem AddToGroup(IShopData data, Func<GameObject, GameObject> template, List<ShopItem> list, Action onClick,
            string currency, string currencySymbol, Func<bool> interactable)
        {
            // The helper is given the caller's list, here the one Shop walks to update counts; the
            // group keeps its own in items.
            var item = TemplateExtensions.InstantiateAndAddToList(template, _groupElementParent, list);
            // With no tile made, the loading indicator is left as it was.
            if (item == null) return null;
            item.Set(data, onClick, currency, currencySymbol, interactable);
            _loadingObject?.SetActive(false);
            items.Add(item);
            return item;
        }

        public void SetSubtitleText(string text)
        {
            if (_subtitleText != null) _subtitleText.text = text;
        }
    }

    /// <summary>One shop tile: what it gives, its price, and a button usable while the player can afford it.</summary>
    public class ShopItem : Behaviour
    {
        public Text _amountText, _costText, _descriptionText, _bannerText, _lifelineAmount;
        public Image _icon, _costIcon, _banner;
        public ClickButton _button;
        /// <summary>
        /// Null means the tile has no condition: Set makes the button usable and FixedUpdate leaves
        /// it alone.
        /// </summary>
        public Func<bool> _interactable;
        /// <summary>
        /// The id that Shop.updateLifelineAmounts compares with the player's stock, taken from the
        /// offer's toProperty.
        /// </summary>
        public string lifelineName;

        public virtual void Set(IShopData data, Action onClick, string currency, string currencySymbol, Func<bool> interactable)
        {
            // The data object decides what is shown. The null checks below let a template leave
            // out parts it does not need.
            var d = data.GetData(onClick, currency);
            if (_amountText != null) _amountText.text = d.Amount;
            if (_descriptionText != null) _descriptionText.text = d.Description;
            if (_bannerText != null) _bannerText.text = d.BannerText;
            // The symbol goes directly before the price text; conversion tiles pass an empty one,
            // so "x20" stays "x20".
            if (_costText != null) _costText.text = currencySymbol + d.Cost;
            if (_icon != null) _icon.sprite = d.Icon;
            if (_costIcon != null) _costIcon.sprite = d.CostIcon;
            if (_banner != null)
            {
                _banner.sprite = d.BannerIcon;
                _banner.gameObject.SetActive(d.BannerIcon != null);
            }
            lifelineName = d.toProperty;
            // Replaces earlier handlers, so that setting a tile again does not make one tap buy
            // twice.
            _button?.AddAction(d.OnClick, overwriteAll: true);
            _interactable = interactable;
            if (_button != null) _button.interactable = interactable?.Invoke() ?? true;
        }

        public void setLifelineAmount(int amount)
        {
            if (_lifelineAmount == null) return;
            _lifelineAmount.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The label's parent is switched, not the label, so whatever surrounds the number
            // appears and disappears with it.
            _lifelineAmount.gameObject.parent?.SetActive(true);
        }

        public void hideLifeLineAmount() => _lifelineAmount?.gameObject.parent?.SetActive(false);

        /// <summary>The affordability check runs on every physics step.</summary>
        protected override void FixedUpdate()
        {
            // Polling lets a balance changed by a purchase reach the tiles without an event of its
            // own.
            if (_interactable != null && _button != null) _button.interactable = _interactable();
        }
    }

    /// <summary>
    /// The shop screen: builds one tile per rules offer once, buys through the conversion manager, and shows the
    /// success notice and the new lifeline count after a conversion.
    /// </summary>
    public sealed class Shop : Behaviour
    {
        public const string Currency = "USD";

        public ShopGroup _conversionShopGroup;
        public Func<GameObject, GameObject> _conversionItemTemplate;
        public SuccessPopup _successPopup;
        public float _successPopupDuration = 1.5f;
        public GameObject shopScreen;
        public List<ShopItem> _conversionShopItems = new();
        /// <summary>
        /// Set once the tiles exist; it makes later calls of Build return at once.
        /// </summary>
        public bool conversionLoaded;
        /// <summary>
        /// True only if Start had to subscribe, so OnDestroy knows whether there is a handler to
        /// remove.
        /// </summary>
        public bool _conListenerSetup;
        public static bool shopLoaded;

        private Action<List<ConversionData>, Action<string, Action<ConversionData, bool>>, Func<float, string, bool>> _onData;
        private Action<LifelineInfo[]> _onLifelines;

        protected override void Awake()
        {
            _successPopup?.gameObject.SetActive(false);
            _onLifelines = _ => updateLifelineAmounts();
            GameController.OnLifeLinesChanged += _onLifelines;
        }

        protected override void Start()
        {
            // If loading finished before this screen started, the event has already gone by, so
            // the published values are used directly.
            if (ConversionManager.DataLoaded) Build(ConversionManager.Data, ConversionManager.ConvertAction, ConversionManager.HasEnoughAction);
            else
            {
                _onData = Build;
                ConversionManager.OnDataLoaded += _onData;
                _conListenerSetup = true;
            }
        }

        protected override void OnDestroy()
        {
            if (_conListenerSetup) ConversionManager.OnDataLoaded -= _onData;
            GameController.OnLifeLinesChanged -= _onLifelines;
            shopLoaded = false;
        }

        /// <summary>The shop's opening.</summary>
        public void OnShopEnabled()
        {
            _successPopup?.gameObject.SetActive(false);
            updateLifelineAmounts();
        }

        private void Build(List<ConversionData> offers, Action<string, Action<ConversionData, bool>> convert, Func<float, string, bool> hasEnough)
        {
            // The event comes again with later loading finishes. Without this guard the tiles
            // would be doubled; with it they keep the offers of the first successful build.
            if (conversionLoaded || _conversionShopGroup == null || _conversionItemTemplate == null) return;
            foreach (var offer in offers ?? new List<ConversionData>())
            {
                // An offer that gives nothing gets no tile.
                if (offer == null || offer.toAmount <= 0) continue;
                var o = offer;
                // The price is tested again at each poll, through the manager's check. Without a
                // check the tile is not usable, and without a convert action a tap does nothing.
                _conversionShopGroup.AddToGroup(new ConversionShopData(o), _conversionItemTemplate, _conversionShopItems,
                    () => convert?.Invoke(o.id, OnComplete), Currency, "", () => hasEnough?.Invoke(o.fromAmount, o.fromProperty) ?? false);
            }
            // The stock may have been reported before these tiles existed, so their counts are
            // filled in now.
            updateLifelineAmounts();
            conversionLoaded = true;
            StartCoroutine(PrimeLayout());
        }

        // Lays the new tiles out once by showing the screen for a few frames, see-through, and puts it back as it was.
        private IEnumerator PrimeLayout()
        {
            // Two frames go by before the screen's state is read and changed.
            yield return null;
            yield return null;
            var group = shopScreen?.GetComponent<CanvasGroup>();
            float alpha = group?.alpha ?? 1f;
            bool wasShown = shopScreen != null && shopScreen.activeSelf;
            // Only a hidden screen is made see-through; one already in view keeps its alpha.
            // Without a canvas group there is nothing to fade.
            if (!wasShown && group != null) group.alpha = 0f;
            // Switched off first so that switching it on is a real activation even when the screen
            // was already showing.
            shopScreen?.SetActive(false);
            yield return null;
            shopScreen?.SetActive(true);
            yield return null;
            yield return null;
            yield return null;
            // Hidden again before the alpha returns, so a screen that was closed does not flash
            // up.
            shopScreen?.SetActive(wasShown);
            if (group != null) group.alpha = alpha;
            shopLoaded = true;
        }

        public void updateLifelineAmounts()
        {
            // Missing stock is treated like stock without a match: the tiles hide their counts. A
            // lifeline held with amount 0 is found and shows "0".
            var stock = GameController.instance?.lifelines;
            foreach (var item in _conversionShopItems)
            {
                if (item == null) continue;
                LifelineInfo found = null;
                if (stock != null)
                    foreach (var l in stock)
                        if (l != null && l.id == item.lifelineName) { found = l; break; }
                if (found != null) item.setLifelineAmount(found.amount);
                else item.hideLifeLineAmount();
            }
        }

        public void OnComplete(ConversionData data, bool success)
        {
            // A failed conversion changes nothing here: no notice, no lifelines. The manager
            // writes the error to the log.
            if (!success || data == null) return;
            if (_successPopup != null)
            {
                _successPopup.gameObject.SetActive(true);
                // The notice text and picture come from the offer itself, wrapped afresh because
                // the callback carries only the plain record.
                _successPopup.Show(new ConversionShopData(data).GetSuccessData(), _successPopupDuration);
            }
            // The stock grows by what the offer gives (the server added as many).
            int count = Math.Max(1, (int)data.toAmount);
            // One call per lifeline. The amount is cut to a whole number but is at least 1: 3
            // gives three calls, 2.9 gives two and 0.5 gives one.
            for (int i = 0; i < count; i++) GameController.instance?.Add1Lifeline(data.toProperty);
            // Redrawn directly, so the counts do not depend on the stock's change event.
            updateLifelineAmounts();
        }
    }
}
