using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    // The lobby's idle animations. They loop for as long as the lobby shows, so each one computes its pose
    // from the time it has been shown instead of making tweens: the idle lobby allocates nothing per frame.

    /// <summary>A band of light that sweeps across a button every few seconds, now and then twice.</summary>
    public sealed class buttonShine : Behaviour
    {
        public const float SweepSeconds = 0.4f;

        public float parentWidth = 300f;
        public float maxWaitTime = 6f;
        public bool doubleShine = true;

        private readonly ReusableWait _wait = new();

        protected override void OnEnable() => StartCoroutine(Shine());

        private IEnumerator Shine()
        {
            var t = transform;
            float from = -(parentWidth + 1f), to = parentWidth + 1f;
            while (true)
            {
                t.anchoredPosition = t.anchoredPosition with { X = from };
                yield return _wait.For(3f + (float)Random.Shared.NextDouble() * MathF.Max(0f, maxWaitTime - 3f));
                // One sweep, or now and then two; written out in place so a sweep makes no new routine.
                int sweeps = doubleShine && Random.Shared.Next(4) == 0 ? 2 : 1;
                for (int k = 0; k < sweeps; k++)
                {
                    if (k > 0) yield return _wait.For(SweepSeconds);
                    for (float e = 0f; e < SweepSeconds;)
                    {
                        yield return null;
                        e += Time.deltaTime;
                        t.anchoredPosition = t.anchoredPosition with { X = from + (to - from) * MathF.Min(1f, e / SweepSeconds) };
                    }
                    t.anchoredPosition = t.anchoredPosition with { X = from };
                }
            }
        }
    }

    /// <summary>Floats its object up and down by 15 around where it was first shown (ease in-out sine).</summary>
    public sealed class idleMovement : Behaviour
    {
        public Vector2 ogPosition;
        public bool positionSet;

        private float _shownAt;

        protected override void OnEnable()
        {
            if (!positionSet) { ogPosition = transform.anchoredPosition; positionSet = true; }
            else transform.anchoredPosition = ogPosition;
            _shownAt = Time.time;
        }

        protected override void Update() => transform.anchoredPosition = ogPosition + new Vector2(0f, OffsetAt(Time.time - _shownAt));

        /// <summary>Up 7.5 over 1.5 s, then down 15 and up 15, 3 s each, for ever.</summary>
        public static float OffsetAt(float t)
        {
            if (t < 1.5f) return 7.5f * Easing.Evaluate(Ease.InOutSine, t / 1.5f);
            float c = (t - 1.5f) % 6f;
            return c < 3f
                ? 7.5f - 15f * Easing.Evaluate(Ease.InOutSine, c / 3f)
                : -7.5f + 15f * Easing.Evaluate(Ease.InOutSine, (c - 3f) / 3f);
        }
    }

    /// <summary>Rays that turn once every 400 s and breathe between 0.9 and 1 times their size every 8 s.</summary>
    public sealed class shineAnimation : Behaviour
    {
        private float _shownAt;

        protected override void OnEnable()
        {
            _shownAt = Time.time;
            transform.localRotation = 0f;
            transform.localScale = new Vector2(0.9f);
        }

        protected override void Update()
        {
            float t = Time.time - _shownAt;
            float turn = t % 800f;
            // Each half turn takes 200 s and is followed by a 200 s wait, so the rays hold still half the time.
            float rotation = turn < 200f ? -180f * turn / 200f
                : turn < 400f ? -180f
                : turn < 600f ? -180f - 180f * (turn - 400f) / 200f
                : -360f;
            float breath = t % 16f;
            float scale = breath < 4f ? 0.9f + 0.1f * breath / 4f
                : breath < 8f ? 1f
                : breath < 12f ? 1f - 0.1f * (breath - 8f) / 4f
                : 0.9f;
            var tr = transform;
            if (tr.localRotation != rotation) tr.localRotation = rotation;
            var s = new Vector2(scale);
            if (tr.localScale != s) tr.localScale = s;
        }
    }

    /// <summary>The header icons: they pop in one by one in a random order when the lobby appears, then now and then one wiggles.</summary>
    public sealed class lobbyAnimateIcons : Behaviour
    {
        public List<RectTransform> appearIcons = new();
        public List<RectTransform> pulsateIcons = new();
        public GameObject lobby;
        /// <summary>Pops the icons in each time this object is shown (the scene's binding).</summary>
        public bool appearWhenShown = true;

        private static readonly float[] WiggleAngles = [5f, -5f, 5f, 0f];
        private readonly ReusableWait _wait = new();
        private int _lastPicked = -1;
        private Coroutine _loop;

        protected override void OnEnable()
        {
            if (appearWhenShown) appear();
        }

        public void hideIcons()
        {
            foreach (var icon in appearIcons) if (icon != null) icon.localScale = Vector2.Zero;
        }

        public void appear()
        {
            if (_loop != null) StopCoroutine(_loop);
            _loop = null;
            hideIcons();
            if (!isActiveAndEnabled) { foreach (var icon in appearIcons) if (icon != null) icon.localScale = Vector2.One; return; }
            _loop = StartCoroutine(AppearThenWiggle());
        }

        private IEnumerator AppearThenWiggle()
        {
            var remaining = new List<RectTransform>(appearIcons);
            while (remaining.Count > 0)
            {
                int k = Random.Shared.Next(remaining.Count);
                var icon = remaining[k];
                remaining.RemoveAt(k);
                if (icon == null) continue;
                Tweens.Kill(icon);
                icon.RotateTo(0f, 0.1f);
                icon.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
                yield return null;
            }
            while (lobby == null || lobby.activeInHierarchy)
            {
                yield return _wait.For(Random.Shared.Next(3, 10));
                if (pulsateIcons.Count == 0) continue;
                int pick = Random.Shared.Next(pulsateIcons.Count);
                if (pulsateIcons.Count > 1 && pick == _lastPicked) pick = (pick + 1 + Random.Shared.Next(pulsateIcons.Count - 1)) % pulsateIcons.Count;
                _lastPicked = pick;
                var target = pulsateIcons[pick];
                if (target == null) continue;
                // 5°, −5°, 5° and back to 0°, 0.2 s each, eased in place so the wiggle makes no new routine.
                for (int step = 0; step < 4; step++)
                {
                    float from = target.localRotation, to = WiggleAngles[step];
                    for (float e = 0f; e < 0.2f;)
                    {
                        yield return null;
                        e += Time.deltaTime;
                        target.localRotation = from + (to - from) * Easing.Evaluate(Ease.OutQuad, e / 0.2f);
                    }
                }
            }
        }
    }

    /// <summary>A studio beam that sways slowly about its top (its pivot), for ever.</summary>
    public sealed class SwayBeam : Behaviour
    {
        public float amplitude = 10f;
        public float period = 9f;
        public float phase;

        private float _base;
        private bool _baseSet;

        protected override void OnEnable()
        {
            if (_baseSet) return;
            _base = transform.localRotation;
            _baseSet = true;
        }

        protected override void Update()
            => transform.localRotation = _base + amplitude * MathF.Sin(Time.time / period * 2f * MathF.PI + phase);
    }
}
