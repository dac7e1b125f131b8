using Halvo;

namespace Glorantis.StandIns
{
    public enum HapticKind { Light, Medium, Heavy, Vibrate }

    /// <summary>
    /// Stands in for the phone's haptic feedback, which a desktop lacks: every call is counted and does
    /// nothing else. Callers check the player's vibration setting with <see cref="Enabled"/> first.
    /// </summary>
    public static class Haptics
    {
        public static int Count { get; private set; }
        public static HapticKind? Last { get; private set; }

        /// <summary>The player's vibration switch ("VibrateActive", off when never set).</summary>
        public static bool Enabled => PlayerPrefs.GetBool(PlayerPrefsManager.VibrateEnabled);

        public static void LightImpact() => Record(HapticKind.Light);
        public static void MediumImpact() => Record(HapticKind.Medium);
        public static void HeavyImpact() => Record(HapticKind.Heavy);
        public static void Vibrate() => Record(HapticKind.Vibrate);

        public static void Reset()
        {
            Count = 0;
            Last = null;
        }

        private static void Record(HapticKind kind)
        {
            Count++;
            Last = kind;
        }
    }
}
