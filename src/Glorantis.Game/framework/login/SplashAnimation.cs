/*
 * Plays a one-shot splash each time its object is enabled: OnEnable resets the visuals and builds
 * one sequence, whose last step disables the object, and OnDisable then drops the sequence.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The opening animation: the emblem springs in, the title and tagline follow, then it all fades away.</summary>
    public sealed class SplashAnimation : Behaviour
    {
        public CanvasGroup group;
        public RectTransform emblem;
        public Graphic[] texts = [];
        public float hold = 1.4f;
        public float fadeSeconds = 0.45f;

        private Sequence _sequence;
        private float[] _alphas;

        public bool isPlaying => _sequence != null && _sequence.IsActive;

        protected override void OnEnable()
        {
            _sequence?.Kill();
            if (group != null) { group.alpha = 1; group.blocksRaycasts = true; }
            // Starts at 0.4 of full size; the OutBack ease overshoots 1 before settling.
            if (emblem != null) emblem.localScale = new Vector2(0.4f);
            // Each text fades back to its own alpha (a shadow is not opaque).
            if (_alphas == null)
            {
                // Read only on the first enable, since later the texts may still be at the 0 set
                // below. The texts array must not grow afterwards, or _alphas[i] would run out of
                // range.
                _alphas = new float[texts.Length];
                for (int i = 0; i < texts.Length; i++) _alphas[i] = texts[i].color.a;
            }
            foreach (var t in texts) t.color = t.color with { a = 0 };

            var s = Tween.Sequence();
            if (emblem != null) s.Append(emblem.ScaleTo(1f, 0.6f).SetEase(Ease.OutBack));
            float at = 0.25f;
            for (int i = 0; i < texts.Length; i++)
            {
                // Starts overlap: two texts fade over 0.25–0.65 s and 0.40–0.80 s, the first
                // beginning while the emblem is still growing.
                s.Insert(at, texts[i].FadeTo(_alphas[i], 0.4f));
                at += 0.15f;
            }
            s.AppendInterval(hold);
            if (group != null) s.Append(group.FadeTo(0, fadeSeconds));
            s.AppendCallback(() =>
            {
                if (group != null) group.blocksRaycasts = false;
                gameObject.SetActive(false);
            });
            _sequence = s;
        }

        protected override void OnDisable()
        {
            _sequence?.Kill();
            _sequence = null;
        }
    }
}
