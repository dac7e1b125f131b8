using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Where a paid reward goes by its kind: diamonds and sats fly to the header, lifelines to the lobby's lifelines,
    /// and each kind is recorded under its own event at the screen's location.
    /// </summary>
    public static class RewardKinds
    {
        public const string Diamonds = "diamonds";
        public const string Sats = "sats";
        /// <summary>More sats icons than this would bury the screen; the amount is still the whole amount.</summary>
        public const int MaxSatsIcons = 20;

        public static void Deliver(string location, string kind, int amount, int icons, RectTransform from, string description2 = null, long diamondsAfter = 0)
        {
            var juice = JuiceSpawner.instance;
            var aws = AWS.Instance;
            switch (kind)
            {
                case Diamonds:
                    if (from != null) juice?.spawnDiamonds(icons, from);
                    aws?.RecordEvent(location, "Diamonds_Won", amount, description2, diamondsAfter);
                    break;
                case Sats:
                    if (from != null) juice?.spawnSats(Math.Min(icons, MaxSatsIcons), from);
                    aws?.RecordEvent(location, "Sat_Collected", amount, description2);
                    break;
                default:
                    if (from != null && icons > 0) juice?.spawnLifelinesToLobby(kind, icons, from);
                    aws?.RecordEvent(location, "Lifeline_Received", amount, description2 ?? kind);
                    break;
            }
        }
    }
}
