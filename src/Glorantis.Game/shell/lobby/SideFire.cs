using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The fire beside the carousel that hints at the hot seat while its neighbouring panel is in front:
    /// fades in with an in-circ curve, out with an out-circ one, then switches off.
    /// </summary>
    public sealed class SideFire : Behaviour
    {
        public const float FadeSeconds = 0.3f;

        /// <summary>The holder of the flames; its group alpha is the flames' alpha.</summary>
        public GameObject holder;
        public CanvasGroup holderGroup;
        public bool showing;

        private float _alpha;
        private static readonly WaitForSeconds OffDelay = new(0.5f);

        public float alpha => _alpha;

        public void showFire()
        {
            StopAllCoroutines();
            SetAlpha(0f);
            holder?.SetActive(true);
            if (!isActiveAndEnabled) { SetAlpha(1f); showing = true; return; }
            StartCoroutine(Show());
        }

        public void hideFire()
        {
            if (!showing) return;
            showing = false;
            StopAllCoroutines();
            if (!isActiveAndEnabled) { SetAlpha(0f); holder?.SetActive(false); return; }
            StartCoroutine(Hide());
        }

        private IEnumerator Show()
        {
            float t = 0f;
            while (t < 1f)
            {
                yield return null;
                t = MathF.Min(1f, t + Time.deltaTime / FadeSeconds);
                SetAlpha(CircEase.In(t));
            }
            showing = true;
            Log.Message("show fire done");
        }

        private IEnumerator Hide()
        {
            // Written once rather than every frame of the fade: the fade runs while the carousel snaps.
            Log.Message("hide fire, alpha = 1");
            float t = 0f;
            while (t < 1f)
            {
                yield return null;
                t = MathF.Min(1f, t + Time.deltaTime / FadeSeconds);
                SetAlpha(1f - CircEase.Out(t));
            }
            yield return OffDelay;
            holder?.SetActive(false);
            Log.Message("hide fire done");
        }

        private void SetAlpha(float a)
        {
            _alpha = a;
            if (holderGroup != null) holderGroup.alpha = a;
        }
    }

    /// <summary>A flame that flickers: a small, steady wobble of scale and lean, different for each flame.</summary>
    public sealed class Flicker : Behaviour
    {
        public float phase;
        public float speed = 9f;
        public float amount = 0.08f;

        protected override void Update()
        {
            float t = Time.time * speed + phase;
            float s = 1f + amount * MathF.Sin(t) + amount * 0.5f * MathF.Sin(t * 2.3f + 1.1f);
            transform.localScale = new System.Numerics.Vector2(1f + (s - 1f) * 0.4f, s);
            transform.localRotation = 3f * MathF.Sin(t * 0.7f + phase);
        }
    }
}
