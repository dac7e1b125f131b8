/*
 * Shows one reward and animates its collection, driven by the box controller. After the controller
 * makes a prize, setInfo stores the reward and writes its face, then the prize waits on two static
 * events. spawnAllJuice starts the fly-out and, for some types, records an event; deleteAllObjects
 * destroys the object. Both switches key on the same reward type strings, so a new type needs a
 * case in each. Nothing here grants a reward: _info is only read for display, events and the
 * count-up.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One revealed reward of the mystery box: its face, and its fly-out to the lobby when collected.</summary>
    public sealed class BoxPrize : Behaviour
    {
        public const string Location = "Lucky Chests";
        public const int MaxDiamondIcons = 20;

        public Image _icon;
        public Text _amountText;
        public Text _typeText;
        public Sprite diamondSprite, scratchSprite, satSprite, lottoSprite;
        public BoxReward _info;

        /// <summary>
        /// Awake fills these once, so OnDestroy removes the same delegates it added and Invoke gets
        /// a ready one.
        /// </summary>
        private Action _spawn, _delete, _countUp;
        private long _countTarget;

        protected override void Awake()
        {
            _spawn = spawnJuice;
            _delete = deleteMe;
            _countUp = CountUp;
            // The events are static and hold a reference to each subscriber, so OnDestroy must
            // undo both lines or a destroyed prize would still be called.
            MysteryBoxController.spawnAllJuice += _spawn;
            MysteryBoxController.deleteAllObjects += _delete;
        }

        protected override void OnDestroy()
        {
            MysteryBoxController.spawnAllJuice -= _spawn;
            MysteryBoxController.deleteAllObjects -= _delete;
        }

        /// <summary>
        /// A null reward is stored too, which makes spawnJuice and CountUp return early. An
        /// unlisted type leaves the face as it was and later sends nothing flying.
        /// </summary>
        public void setInfo(BoxReward reward)
        {
            _info = reward;
            if (reward == null) return;
            int n = reward.amount;
            var assets = LadderAssets.instance;
            switch (reward.type)
            {
                case "diamonds":
                    Face(diamondSprite, CountFormat.Number(n), "Diamonds");
                    break;
                case "tickets":
                    // With id "gold" and amount 3 this reads "x3 Gold" over "Entries"; amounts
                    // below 2, zero included, take the singular.
                    Face(assets?.getTicket(reward.id), "x" + n + " " + Capital(reward.id), n < 2 ? "Entry" : "Entries");
                    break;
                case "scratchcards":
                    Face(scratchSprite, "x" + n + " Scratch", n < 2 ? "Card" : "Cards");
                    break;
                case "lottolines":
                    Face(lottoSprite, "x" + n + " Lotto", n < 2 ? "Line" : "Lines");
                    break;
                case "lifelines":
                    Face(assets?.getLifeline(reward.id), "x" + n + " " + Capital(reward.id), n < 2 ? "Lifeline" : "Lifelines");
                    break;
                case "sats":
                    Face(satSprite, "<sprite=1>" + CountFormat.Number(n), "");
                    break;
            }
        }

        private void Face(Sprite icon, string amount, string type)
        {
            // A missing sprite keeps the icon already on the image, while the texts are still
            // written.
            if (_icon != null && icon != null) _icon.sprite = icon;
            if (_amountText != null) _amountText.text = amount;
            if (_typeText != null) _typeText.text = type;
        }

        /// <summary>
        /// "gold" becomes "Gold", and null or empty gives "". The invariant upper-casing keeps the
        /// result the same under each device language.
        /// </summary>
        public static string Capital(string s) => string.IsNullOrEmpty(s) ? "" : char.ToUpperInvariant(s[0]) + s.Substring(1);

        private void spawnJuice()
        {
            if (_info == null) return;
            int n = _info.amount;
            var from = _icon != null ? _icon.transform : transform;
            var juice = JuiceSpawner.instance;
            var aws = AWS.Instance;
            switch (_info.type)
            {
                case "diamonds":
                    // Read before CountUp is scheduled, so the event carries the balance from
                    // before the count; without a wallet it is 0.
                    long before = WalletController.instance?.currency3 ?? 0;
                    aws?.RecordEvent(Location, "Diamonds_Won", n, null, before);
                    // Only the icons are capped: 500 diamonds send 20 icons, but the event and the
                    // count-up still use 500.
                    juice?.spawnDiamonds(Math.Min(n, MaxDiamondIcons), from);
                    // Half a second is shorter than the first wait in the controller's Collect, so
                    // the prize still exists when CountUp runs.
                    Invoke(_countUp, 0.5f);
                    break;
                case "tickets":
                    juice?.spawnTicketsToLobby(_info.id, n, from);
                    break;
                case "scratchcards":
                    juice?.spawnScratchersToLobby(n, from);
                    break;
                case "lottolines":
                    juice?.spawnLottoToLobby(n, from);
                    break;
                case "lifelines":
                    aws?.RecordEvent(Location, "Lifeline_Received", n, _info.id);
                    juice?.spawnLifelinesToLobby(_info.id, n, from);
                    break;
                case "sats":
                    aws?.RecordEvent(Location, "Sat_Collected", n);
                    juice?.spawnSats(n, from);
                    SatsWalletController.instance?.getWallet();
                    break;
            }
        }

        // The header counts up from whatever the balance is by then.
        private void CountUp()
        {
            var wallet = WalletController.instance;
            if (wallet == null || _info == null) return;
            // The full amount is added, not the capped icon count: a balance of 1000 and a reward
            // of 50 count to 1050.
            _countTarget = wallet.currency3 + _info.amount;
            wallet.NewCurrencyAmount(_countTarget);
        }

        private void deleteMe() => GameObject.Destroy(gameObject);
    }
}
