/*
 * Moves reward icons and a reward box across the canvas, one step per frame. For an icon,
 * appearAndGo or appearInPlaceAndGo resets the state through Begin and then sets three time
 * limits, which Update compares with the elapsed time to choose between appearing, flying and
 * fading. The box works the same way from Launch, but with a single flight and no fade at the end.
 * Either one finishes by clearing its flying flag and handing itself to its spawner through
 * Release, while Cancel only clears the flag. Positions are canvas points obtained from and
 * applied by JuiceSpawner.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// One flying reward icon: it appears at the origin, scatters (or stays), flies to where the target is at
    /// that moment, fades and goes back to its spawner's pool. Stepped in Update, so a flight allocates nothing.
    /// </summary>
    public sealed class JuiceItem : Behaviour
    {
        // Timings of a scattering icon.
        public const float ScatterSeconds = 0.4f;
        public const float FlyAt = 0.7f;
        public const float FlySeconds = 0.7f;
        public const float FadeAt = FlyAt + FlySeconds;
        public const float FadeSeconds = 0.2f;
        /// <summary>
        /// 0.7 + 0.7 + 0.2 = 1.6 seconds; an in-place icon takes 0.3 + 0.7 + 0.2 = 1.2.
        /// </summary>
        public const float Lifetime = FadeAt + FadeSeconds;
        // An in-place icon fades in, then flies.
        public const float InPlaceFadeIn = 0.3f;

        [NotWired("taken from its own object when it wakes")]
        public Image image;
        /// <summary>Hides the icon while it waits in the pool (switching objects on and off is not free).</summary>
        [NotWired("taken from its own object when it wakes")]
        public CanvasGroup group;

        /// <summary>
        /// May be null: the scatter then uses 0.5 for both random draws, and the flight ends
        /// without a release.
        /// </summary>
        internal JuiceSpawner spawner;
        internal JuiceSpawner.Burst burst;
        internal List<JuiceItem> pool;

        private RectTransform _destination;
        private Vector2 _origin, _scatter, _target;
        /// <summary>
        /// Seconds since the start, and the limits it is held against; they must satisfy _flyAt
        /// &lt;= _fadeAt &lt;= _endAt.
        /// </summary>
        private float _elapsed, _flyAt, _fadeAt, _endAt;
        private bool _scatters, _targetTaken, _flying;
        private int _startFrame;

        /// <summary>Scatter point while it is in flight (canvas pixels), for tests.</summary>
        public Vector2 scatterPoint => _scatter;
        public bool flying => _flying;

        protected override void Awake()
        {
            image = GetComponent<Image>();
            group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            SetAlpha(0f);
        }

        /// <summary>
        /// Separate from the image's alpha, which the flight animates. Begin leaves the group
        /// alone, so a flight started while this is 0 runs unseen.
        /// </summary>
        internal void Show(bool shown) => group.alpha = shown ? 1f : 0f;

        public void appearAndGo(Sprite img, RectTransform origin, RectTransform destination, float multiplier)
        {
            Begin(img, origin, destination);
            var r1 = JuiceSpawner.PushedOut(spawner != null ? spawner.Random() : 0.5f);
            var r2 = JuiceSpawner.PushedOut(spawner != null ? spawner.Random() : 0.5f);
            // World units up are canvas pixels down.
            _scatter = _origin + new Vector2(r1, -r2) * (multiplier * JuiceSpawner.WorldUnit);
            _scatters = true;
            _flyAt = FlyAt;
            _fadeAt = FadeAt;
            _endAt = Lifetime;
        }

        public void appearInPlaceAndGo(Sprite img, RectTransform origin, RectTransform destination)
        {
            Begin(img, origin, destination);
            // With the scatter point on the origin, Update's flight step serves both kinds of
            // icon.
            _scatter = _origin;
            _scatters = false;
            _flyAt = InPlaceFadeIn;
            _fadeAt = InPlaceFadeIn + FlySeconds;
            _endAt = _fadeAt + FadeSeconds;
        }

        /// <summary>
        /// Clears what an earlier flight left, since icons are reused. It sets no time limits, so
        /// each caller must do so afterwards. A null picture keeps the previous sprite.
        /// </summary>
        private void Begin(Sprite img, RectTransform origin, RectTransform destination)
        {
            if (image != null && img != null) image.sprite = img;
            _destination = destination;
            _origin = JuiceSpawner.WorldPosition(origin);
            _target = _origin;
            _elapsed = 0f;
            _targetTaken = false;
            _flying = true;
            _startFrame = Time.frameCount;
            transform.localRotation = 0f;
            transform.localScale = Vector2.One;
            MoveTo(_origin);
            SetAlpha(0f);
        }

        protected override void Update()
        {
            // The starting frame is skipped because its deltaTime measures time from before the
            // launch.
            if (!_flying || _startFrame == Time.frameCount) return;
            _elapsed += Time.deltaTime;
            float t = _elapsed;

            if (t < _flyAt)
            {
                if (_scatters)
                {
                    // Progress passes 1 after 0.4 s and nears 0.7 / 0.4 = 1.75 before the flight,
                    // so the pause at the scatter point relies on the easing curve holding its end
                    // value.
                    float k = Eased(t / ScatterSeconds);
                    MoveTo(Vector2.Lerp(_origin, _scatter, k));
                    SetAlpha(k);
                }
                else SetAlpha(Eased(t / InPlaceFadeIn));
                return;
            }

            // Tested apart from the time limits, so one long frame can fall through several
            // stages: a jump from 0.6 s to 1.7 s takes the target, lands there and releases at
            // once.
            if (!_targetTaken)
            {
                // The target is read once, as the flight starts; if it moves later the icon does not follow.
                _targetTaken = true;
                // Without a destination the icon stays at its scatter point and fades there.
                _target = _destination != null ? JuiceSpawner.WorldPosition(_destination) : _scatter;
                SetAlpha(1f);
            }
            if (t < _fadeAt)
            {
                // At 1.05 s a scattering icon has progress (1.05 - 0.7) / 0.7 = 0.5 before easing.
                MoveTo(Vector2.Lerp(_scatter, _target, Eased((t - _flyAt) / FlySeconds)));
                return;
            }
            MoveTo(_target);
            if (t < _endAt)
            {
                SetAlpha(1f - Eased((t - _fadeAt) / FadeSeconds));
                return;
            }
            SetAlpha(0f);
            // Cleared before Release, so a new flight begun during that call would not be switched
            // off afterwards.
            _flying = false;
            spawner?.Release(this);
        }

        /// <summary>Stops the flight where it is (its spawner takes it back).</summary>
        internal void Cancel() => _flying = false;

        private void MoveTo(Vector2 canvasPoint) => JuiceSpawner.Place(transform, canvasPoint);

        private void SetAlpha(float a)
        {
            if (image != null) image.color = image.color with { a = a };
        }

        private static float Eased(float p) => Easing.Evaluate(JuiceSpawner.DefaultEase, p);
    }

    /// <summary>The reward box: it flies from where it was won to the lobby's mystery box, growing on the way.</summary>
    public sealed class JuiceBox : Behaviour
    {
        public const float AppearSeconds = 0.1f;
        public const float FlySeconds = 0.6f;
        public const float EndScale = 4.13333f;

        public Image image;
        public CanvasGroup group;

        internal JuiceSpawner spawner;
        internal JuiceSpawner.Burst burst;

        private Vector2 _from, _to;
        private float _elapsed;
        private bool _flying;
        private int _startFrame;

        public bool flying => _flying;

        protected override void Awake()
        {
            image = GetComponent<Image>();
            group = GetComponent<CanvasGroup>();
        }

        /// <summary>
        /// Both ends are read here, so the box ignores later movement of either. With no
        /// destination it grows on the spot.
        /// </summary>
        public void Launch(Color colour, RectTransform from, RectTransform to)
        {
            if (image != null) image.color = colour;
            _from = JuiceSpawner.WorldPosition(from);
            _to = to != null ? JuiceSpawner.WorldPosition(to) : _from;
            _elapsed = 0f;
            _flying = true;
            _startFrame = Time.frameCount;
            transform.localScale = Vector2.One;
            transform.localRotation = 0f;
            JuiceSpawner.Place(transform, _from);
            if (group != null) group.alpha = 0f;
        }

        protected override void Update()
        {
            if (!_flying || _startFrame == Time.frameCount) return;
            _elapsed += Time.deltaTime;
            if (group != null) group.alpha = Eased(_elapsed / AppearSeconds);
            float k = Eased(_elapsed / FlySeconds);
            transform.localScale = new Vector2(1f + (EndScale - 1f) * k);
            JuiceSpawner.Place(transform, Vector2.Lerp(_from, _to, k));
            // Checked after placing, so the last frame still draws the box with progress of at
            // least 1.
            if (_elapsed < FlySeconds) return;
            _flying = false;
            spawner?.Release(this);
        }

        internal void Cancel() => _flying = false;

        private static float Eased(float p) => Easing.Evaluate(JuiceSpawner.DefaultEase, p);
    }
}
