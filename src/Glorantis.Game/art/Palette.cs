/*
 * Holds the colours that the art painters share, so one edit here recolours popups, quiz, rewards
 * and scratch cards together. The values are set once, when the class initialises, and painters
 * multiply them by their tint as they draw.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The game's one palette: a night studio of indigo and gold with neon blue.</summary>
    public static class Palette
    {
        public static readonly Color BackgroundTop = Color.Hex("#2A1663");
        public static readonly Color BackgroundBottom = Color.Hex("#080A24");
        public static readonly Color Panel = Color.Hex("#1E1850");
        public static readonly Color PanelLight = Color.Hex("#2E2578");
        public static readonly Color PanelEdge = Color.Hex("#4A3FA8");
        public static readonly Color Gold = Color.Hex("#FFC83D");
        public static readonly Color GoldDeep = Color.Hex("#E0921B");
        public static readonly Color Neon = Color.Hex("#35D6FF");
        public static readonly Color Blue = Color.Hex("#3F8CF5");
        public static readonly Color Green = Color.Hex("#34D67B");
        public static readonly Color Red = Color.Hex("#FF4D5E");
        public static readonly Color Pink = Color.Hex("#FF5FB8");
        public static readonly Color Text = Color.white;
        public static readonly Color TextDim = Color.Hex("#B8B2E6");
        public static readonly Color Backdrop = new(0.02f, 0.01f, 0.08f, 1f);
        /// <summary>
        /// Black at 35 percent opacity, so it darkens what lies beneath and does not hide it.
        /// </summary>
        public static readonly Color Shadow = new(0, 0, 0, 0.35f);
    }
}
