/*
 * Turns the currency offers of the game rules into shop tile data and carries out the purchase of
 * one. When loading finishes, ConversionManager publishes the offers in static members and raises
 * OnDataLoaded, so a shop can either read them later or be told. A tile's tap comes in through
 * ConvertAction with an offer id; the backend converts, and Returned tells the shop the outcome
 * before it updates the diamond balance. The pending offer and callback are held for one purchase
 * at a time.
 */
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>What a shop tile is built from.</summary>
    public interface IShopData
    {
        /// <summary>
        /// The click handler goes in and comes back inside ShopData, so an implementation can wrap
        /// or replace it.
        /// </summary>
        ShopData GetData(Action onClick, string currency);
        SuccessData GetSuccessData();
    }

    /// <summary>What a shop tile shows.</summary>
    public readonly record struct ShopData(string Amount, string Cost, string Description, string BannerText, Sprite Icon, Sprite CostIcon,
        Action OnClick, Sprite BannerIcon, string toProperty);

    /// <summary>A rules offer as a shop tile's data.</summary>
    public static class ConversionDataShop
    {
        /// <summary>
        /// The picture of what the player pays with; the method below gives the picture of what the
        /// player receives.
        /// </summary>
        public static Sprite FromSprite(this ConversionData d) => ShopImages.GetSpriteByName(d.fromSpriteName);
        public static Sprite Sprite(this ConversionData d) => ShopImages.GetSpriteByName(d.spriteName);
    }

    /// <summary>An offer wrapped as tile data (the record itself stays a plain wire record).</summary>
    public sealed class ConversionShopData : IShopData
    {
        public ConversionShopData(ConversionData data) => Data = data;
        public ConversionData Data { get; }

        /// <summary>
        /// An offer of 5 for 20 shows "x5" at the price "x20". The currency argument is not used,
        /// and the null banner icon makes ShopItem hide its banner.
        /// </summary>
        public ShopData GetData(Action onClick, string currency) => new(
            "x" + Data.toAmount.ToString(CultureInfo.InvariantCulture), "x" + Data.fromAmount.ToString(CultureInfo.InvariantCulture),
            "", "", Data.Sprite(), Data.FromSprite(), onClick, null, Data.toProperty);

        public SuccessData GetSuccessData() => new()
        {
            Title = Data.successTitle ?? "", Description = Data.successMessage ?? "", Icon = Data.Sprite(), toProperty = Data.toProperty,
        };
    }

    /// <summary>
    /// Holds the shop's offers, taken from the rules at every loading finish, and converts diamonds through the
    /// backend. The can-afford test reads the header's diamond balance.
    /// </summary>
    public sealed class ConversionManager : Behaviour
    {
        public const string ConvertFunction = "Framework-ConvertCurrency";

        /// <summary>
        /// The rules' own list and not a copy, so a change made to it here would change the rules
        /// too.
        /// </summary>
        public static List<ConversionData> Data = new();
        public static bool DataLoaded;
        /// <summary>
        /// Hands over the offers, the buy action and the can-afford test together, so a listener
        /// needs no reference to the manager.
        /// </summary>
        public static event Action<List<ConversionData>, Action<string, Action<ConversionData, bool>>, Func<float, string, bool>> OnDataLoaded = delegate { };
        public static Action<string, Action<ConversionData, bool>> ConvertAction;
        public static Func<float, string, bool> HasEnoughAction;

        private ConversionData _pendingConversion;
        private Action<ConversionData, bool> _pendingCallback;

        protected override void Start()
        {
            LoadingController.OnLoadingFinished += OnReady;
            // A shop that starts before the next loading finish sees false and subscribes to the
            // event instead.
            DataLoaded = false;
            ConvertAction = OnConversionAttepted;
            HasEnoughAction = HasEnough;
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= OnReady;
            // Static members outlive this object: resetting them keeps a later scene from calling
            // into a destroyed manager or shop.
            Data = new List<ConversionData>();
            DataLoaded = false;
            OnDataLoaded = delegate { };
            ConvertAction = null;
            HasEnoughAction = null;
        }

        private void OnReady()
        {
            // The empty list stands in for missing rules, so that the search in
            // OnConversionAttepted has a list to run on.
            Data = GameRules.instance?.rules?.currencyConversions ?? new List<ConversionData>();
            // Set even when nobody listens, because a shop that starts later tests it and reads
            // Data directly.
            DataLoaded = true;
            // The event starts with an empty handler: more than that one means a shop is listening.
            if (OnDataLoaded.GetInvocationList().Length < 2) return;
            // An exception let out here would stop the remaining handlers of
            // LoadingController.OnLoadingFinished. It is logged and recorded instead.
            try { OnDataLoaded(Data, ConvertAction, HasEnoughAction); }
            catch (Exception e)
            {
                Log.Error("Conversion data failed to load: " + e.Message);
                AWS.Instance?.RecordEventFromCurrentLocation("Init_Error", description2: "ConversionManager", description3: e.Message);
            }
        }

        public static bool HasEnough(float value, string prop)
        {
            // Only diamonds are checked, in any letter case; a price in another property passes.
            if (!string.Equals(prop?.ToLowerInvariant(), "diamonds", StringComparison.Ordinal)) return true;
            // The exact balance is enough: 20 diamonds buy an offer of 20. Without a wallet the
            // balance counts as 0.
            return value <= (WalletController.instance?.currency3 ?? 0);
        }

        public void OnConversionAttepted(string id, Action<ConversionData, bool> callback)
        {
            _pendingCallback = callback;
            // Looked up by id in the current offers and not taken from the tile, since a tile may
            // have been built from earlier rules.
            _pendingConversion = Data.Find(o => o != null && o.id == id);
            if (_pendingConversion == null)
            {
                // A tile names an offer the latest rules no longer hold: nothing to buy.
                Log.Error("Error processing Conversion: unknown offer " + id);
                _pendingCallback = null;
                return;
            }
            var offer = _pendingConversion;
            // Takes the same path as a backend failure, so the shop still gets its callback, with
            // false.
            if (AWS.Instance == null) { Returned(offer, "no backend client", null); return; }
            AWS.Instance.CallLambdaFunctionWithTypedCallback<WalletResponse>(ConvertFunction,
                new ConversionRequest { id = id, UID = Halvo.Account.UID }, (error, reply) => Returned(offer, error, reply));
            PopupsManager.instance?.showLoading();
        }

        private void Returned(ConversionData offer, string error, WalletResponse reply)
        {
            PopupsManager.instance?.hideLoading();
            // A call that reports no error but brings no reply is turned into a failure before the
            // callback hears of it.
            if (error == null && reply == null) error = "empty conversion reply";
            bool success = string.IsNullOrEmpty(error);
            var callback = _pendingCallback;
            // Runs before the event is recorded, because Shop.OnComplete adds the lifelines and
            // StockOf should count them. The finally block clears the pending purchase even if the
            // callback throws.
            try { callback?.Invoke(offer, success); }
            finally
            {
                AWS.Instance?.RecordEvent("Store", "Lifeline_Received", 1, offer.toProperty, StockOf(offer.toProperty));
                _pendingConversion = null;
                _pendingCallback = null;
                // The balance is taken from the server's reply, not worked out by subtracting the
                // price.
                if (success) WalletController.instance?.SetDiamonds(reply.diamonds);
                else Log.Message("Error processing Conversion: " + error);
            }
        }

        /// <summary>The player's stock of a lifeline; one the stock does not hold counts as none.</summary>
        private static int StockOf(string id)
        {
            var stock = GameController.instance?.lifelines;
            if (stock == null) return 0;
            foreach (var l in stock)
                if (l != null && l.id == id) return l.amount;
            return 0;
        }
    }
}
