using System.Collections.Generic;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The game's shared pictures, handed out by ladder, lifeline, frame id or amount so every screen draws
    /// them the same way. Builds its sprite sets when created and serves the inline icons of rich texts.
    /// </summary>
    public sealed class LadderAssets : Behaviour
    {
        public static LadderAssets instance { get; private set; }

        public const string DefaultLadder = "bronze";

        // One set per kind of picture, keyed by the id callers pass (compared exactly).
        public readonly Dictionary<string, Sprite> tickets = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> bigLevels = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> ladderHeaderBGs = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> chooseQuizBGs = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> chooseQuizLocksClosed = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> lifelines = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> lifelinesUsed = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> userFrames = new(StringComparer.Ordinal);
        public Sprite[] gems;

        /// <summary>Inline icons for rich text, by tag name or index: 0 extra time, 1 50:50, 2 ask, 3 switch, 4 diamonds.</summary>
        public readonly Dictionary<string, Sprite> inlineSprites = new(StringComparer.Ordinal);

        private Func<string, Sprite> _resolver;

        protected override void Awake()
        {
            instance = this;
            BuildSets();
            _resolver = ResolveInline;
            Text.SpriteResolver = _resolver;
        }

        protected override void OnDestroy()
        {
            if (Text.SpriteResolver == _resolver) Text.SpriteResolver = null;
            if (instance == this) instance = null;
        }

        private void BuildSets()
        {
            var art = Sets;
            foreach (var pair in art.tickets) tickets[pair.Key] = pair.Value;
            foreach (var pair in art.bigLevels) bigLevels[pair.Key] = pair.Value;
            foreach (var pair in art.headers) ladderHeaderBGs[pair.Key] = pair.Value;
            foreach (var pair in art.cards) chooseQuizBGs[pair.Key] = pair.Value;
            foreach (var pair in art.locks) chooseQuizLocksClosed[pair.Key] = pair.Value;
            foreach (var pair in art.frames) userFrames[pair.Key] = pair.Value;

            lifelines["50:50"] = LifelineArt.FiftyFifty;
            lifelines["Switch"] = LifelineArt.Switch;
            lifelines["AskTheNation"] = LifelineArt.Ask;
            lifelines["ExtraTime"] = LifelineArt.ExtraTime;
            lifelines["SetOfLifelines"] = LifelineArt.Set;
            lifelinesUsed["50:50"] = LifelineArt.FiftyFiftyUsed;
            lifelinesUsed["Switch"] = LifelineArt.SwitchUsed;
            lifelinesUsed["AskTheNation"] = LifelineArt.AskUsed;
            lifelinesUsed["ExtraTime"] = LifelineArt.ExtraTimeUsed;
            gems = GemArt.Piles;

            inlineSprites["0"] = LifelineArt.ExtraTime;
            inlineSprites["1"] = LifelineArt.FiftyFifty;
            inlineSprites["2"] = LifelineArt.Ask;
            inlineSprites["3"] = LifelineArt.Switch;
            inlineSprites["4"] = GemArt.Diamond;
            inlineSprites["diamond"] = GemArt.Diamond;
            inlineSprites["sats"] = GemArt.Sats;
            inlineSprites["ticket"] = art.tickets["all"];
        }

        private Sprite ResolveInline(string key) => key != null && inlineSprites.TryGetValue(key, out var s) ? s : null;

        // Lookups ------------------------------------------------------------------------------------

        /// <summary>A ladder's ticket, or the all-draws ticket for "all"; bronze for anything else.</summary>
        public Sprite getTicket(string id) => Pick(tickets, id);

        public Sprite getLifeline(string id) => id != null && lifelines.TryGetValue(id, out var s) ? s : lifelines["50:50"];

        /// <summary>The spent look of a lifeline; the set has none, so it gets the spent 50:50.</summary>
        public Sprite getLifelineUsed(string id) => id != null && lifelinesUsed.TryGetValue(id, out var s) ? s : lifelinesUsed["50:50"];

        /// <summary>An avatar frame; null for an unknown id.</summary>
        public Sprite getUserFrame(string id) => id != null && userFrames.TryGetValue(id, out var s) ? s : null;

        public Sprite getGemsByAmount(int amount) => gems[GemPileIndex(amount)];

        public Sprite getBigLevel(string id) => Pick(bigLevels, id);
        public Sprite getLadderHeaderBG(string id) => Pick(ladderHeaderBGs, id);
        public Sprite getChooseQuizBG(string id) => Pick(chooseQuizBGs, id);
        public Sprite getChooseQuizLockClosed(string id) => Pick(chooseQuizLocksClosed, id);

        /// <summary>The colour of a mystery-box level; level 1's blue for any level outside 1..6.</summary>
        public Color getBoxColor(int level) => BoxArt.ColourOf(level);

        /// <summary>Which pile (0-based) an amount of diamonds shows.</summary>
        public static int GemPileIndex(int amount)
        {
            if (amount <= 5) return 0;
            if (amount <= 10) return 1;
            if (amount <= 25) return 2;
            if (amount <= 50) return 3;
            if (amount <= 100) return 4;
            return 5;
        }

        private static Sprite Pick(Dictionary<string, Sprite> set, string id)
            => id != null && set.TryGetValue(id, out var s) ? s : set[DefaultLadder];

        // The painted sprites are made once per process and shared by every scene.
        private static ArtSets _sets;
        private static ArtSets Sets => _sets ??= new ArtSets();

        private sealed class ArtSets
        {
            public readonly Dictionary<string, Sprite> tickets = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Sprite> bigLevels = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Sprite> headers = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Sprite> cards = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Sprite> locks = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Sprite> frames = new(StringComparer.Ordinal);

            public ArtSets()
            {
                foreach (var id in LadderArt.LadderIds)
                {
                    tickets[id] = LadderArt.Ticket(id);
                    bigLevels[id] = LadderArt.BigLevel(id);
                    headers[id] = LadderArt.HeaderBG(id);
                    cards[id] = LadderArt.ChooseQuizBG(id);
                    locks[id] = LadderArt.LockClosed(id);
                }
                tickets["all"] = LadderArt.Ticket("all");
                foreach (var id in FrameArt.FrameIds) frames[id] = FrameArt.Frame(id);
            }
        }
    }
}
