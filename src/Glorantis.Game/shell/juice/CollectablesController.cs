using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A catalogue of the game's pictures by name. Nothing in the game asks it; it is kept for the scenes.</summary>
    public static class CollectablesController
    {
        public static readonly Dictionary<string, Sprite> SpriteCatalogue = new(StringComparer.Ordinal);
        public static readonly List<string> Loaded = new();

        public static void OnSceneLoad()
        {
            Loaded.Clear();
            Fill();
        }

        public static Sprite GetSprite(string spriteName)
        {
            if (SpriteCatalogue.Count == 0) Fill();
            return spriteName != null && SpriteCatalogue.TryGetValue(spriteName, out var s) ? s : null;
        }

        // The painted pictures stand in for a folder of sprite files.
        private static void Fill()
        {
            SpriteCatalogue.Clear();
            Add(GemArt.Diamond);
            Add(GemArt.Sats);
            foreach (var pile in GemArt.Piles) Add(pile);
            Add(CollectableArt.LottoBall);
            Add(CollectableArt.ScratchCard);
            for (int level = 1; level <= BoxArt.Levels; level++) Add(BoxArt.Box(level));
            var assets = LadderAssets.instance;
            if (assets == null) return;
            foreach (var s in assets.tickets.Values) Add(s);
            foreach (var s in assets.lifelines.Values) Add(s);
        }

        private static void Add(Sprite s) => SpriteCatalogue[s.name] = s;
    }
}
