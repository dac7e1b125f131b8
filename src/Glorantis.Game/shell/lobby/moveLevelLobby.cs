using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Moves a notch's content sideways for the carousel's parallax and fades it with the panel's distance
    /// from the centre: full up to 200, gone at 400.
    /// </summary>
    public sealed class moveLevelLobby : Behaviour
    {
        public RectTransform container;
        public CanvasGroup canvasGroup;

        private float _lastPos = -99999f;

        public void moveTo(float x, float totalMoved)
        {
            if (x != _lastPos)
            {
                if (container != null) container.anchoredPosition = new Vector2(x, 0f);
                _lastPos = x;
            }
            if (canvasGroup != null) canvasGroup.alpha = AlphaFor(totalMoved);
        }

        /// <summary>1 while |moved| is under 200, then falling linearly to 0 at 400.</summary>
        public static float AlphaFor(float totalMoved)
        {
            float d = MathF.Abs(totalMoved);
            if (d < 200f) return 1f;
            return MathF.Max(0f, 1f - (d - 200f) / 200f);
        }
    }
}
