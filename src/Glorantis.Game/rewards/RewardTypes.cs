using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The pictures of reward kinds ("diamonds", "sats", "tokens", the lifeline ids), by exact kind.</summary>
    public sealed class RewardTypes
    {
        public sealed class Entry
        {
            public string type;
            public Sprite image;
        }

        public List<Entry> _rewardImages = [];

        /// <summary>The first entry's picture for the kind, or none.</summary>
        public Sprite getRewardSprite(string kind)
        {
            foreach (var entry in _rewardImages)
                if (entry != null && entry.type == kind) return entry.image;
            return null;
        }
    }
}
