/*
 * Moves the winners strip in two ways: a one-shot entrance for a single icon, handed to tweens,
 * and a continuous bob for the whole strip, computed in Update. The bob does nothing until Play is
 * called, and then runs from a clock that Play resets to zero.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A winner icon's entrance: it pops up from small while fading in.</summary>
    public sealed class WinnerIconAnimation : Behaviour
    {
        public const float Seconds = 0.35f;

        public CanvasGroup group;

        public void Play(string clip)
        {
            if (clip != DrawsWinnerIcons.ShowAnimation) return;
            var t = transform;
            // Ends a tween left from an earlier Play, which would otherwise fight the new one over
            // the scale.
            Tweens.Kill(t);
            t.localScale = new Vector2(0.6f);
            t.ScaleTo(1f, Seconds).SetEase(Ease.OutBack);
            if (group == null) return;
            Tweens.Kill(group);
            group.alpha = 0f;
            group.FadeTo(1f, Seconds);
        }
    }

    /// <summary>The strip's idle motion once enough winners show: each icon's face bobs in a slow wave.</summary>
    public sealed class WinnersStripAnimation : Behaviour
    {
        public const float Period = 2.4f;
        public const float Lift = 6f;

        public bool isPlaying { get; private set; }
        private float _t;

        public void Play()
        {
            isPlaying = true;
            _t = 0f;
        }

        protected override void Update()
        {
            if (!isPlaying) return;
            _t += Time.deltaTime;
            var strip = gameObject;
            for (int i = 0; i < strip.childCount; i++)
            {
                var face = FaceOf(strip.GetChild(i));
                if (face == null) continue;
                // One wave takes Period seconds: at _t = 0.6 the first icon's phase is a quarter
                // turn, so it stands at the full Lift of 6. Each next icon trails by 0.9 radians,
                // about 0.34 seconds.
                float phase = _t / Period * MathF.Tau - i * 0.9f;
                face.anchoredPosition = new Vector2(0f, MathF.Sin(phase) * Lift);
            }
        }

        private static RectTransform FaceOf(GameObject icon)
        {
            for (int i = 0; i < icon.childCount; i++)
                if (icon.GetChild(i).name == "Face") return icon.GetChild(i).transform;
            return null;
        }
    }
}
