using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    // The tutorial pages' animations: each starts when its object is shown and stops when it is hidden. Like the
    // lobby's idle animations they compute their pose from the time shown, so a page that waits allocates nothing.

    /// <summary>A hand that fades in, presses (grows to 1.8 over 1 s) and fades out, for ever.</summary>
    public sealed class HandPressAnimation : Behaviour
    {
        public const float Cycle = 0.2f + 0.1f + 1f + 0.8f + 0.2f + 1f;

        public Image image;
        private float _shownAt;

        protected override void OnEnable()
        {
            _shownAt = Time.time;
            image ??= GetComponent<Image>();
            Apply(0f);
        }

        protected override void Update() => Apply(Time.time - _shownAt);

        private void Apply(float t)
        {
            var (alpha, scale) = PoseAt(t);
            if (image != null) image.color = image.color with { a = alpha };
            transform.localScale = new Vector2(scale);
        }

        /// <summary>Alpha and scale t seconds after being shown.</summary>
        public static (float Alpha, float Scale) PoseAt(float t)
        {
            float c = t % Cycle;
            if (c < 0.2f) return (c / 0.2f, 1f);
            if (c < 0.3f) return (1f, 1f);
            if (c < 1.3f) return (1f, 1f + 0.8f * Easing.Evaluate(Ease.OutQuad, (c - 0.3f) / 1f));
            if (c < 2.1f) return (1f, 1.8f);
            if (c < 2.3f) return (1f - (c - 2.1f) / 0.2f, 1.8f);
            return (0f, 1.8f);
        }
    }

    /// <summary>A hand that swipes 15 to the left and back, from where it was made.</summary>
    public sealed class onboardingHandSwipe : Behaviour
    {
        public const float Cycle = 0.2f + 0.7f + 0.7f + 0.3f + 0.3f;

        private float _x;
        private bool _remembered;
        private float _shownAt;

        protected override void Awake()
        {
            _x = transform.anchoredPosition.X;
            _remembered = true;
        }

        protected override void OnEnable()
        {
            if (!_remembered) Awake();
            _shownAt = Time.time;
            transform.anchoredPosition = transform.anchoredPosition with { X = _x };
        }

        protected override void Update() => transform.anchoredPosition = transform.anchoredPosition with { X = _x + OffsetAt(Time.time - _shownAt) };

        public static float OffsetAt(float t)
        {
            float c = t % Cycle;
            if (c < 0.2f) return 0f;
            if (c < 0.9f) return -15f * Easing.Evaluate(Ease.OutQuad, (c - 0.2f) / 0.7f);
            if (c < 1.6f) return -15f;
            if (c < 1.9f) return -15f + 15f * Easing.Evaluate(Ease.OutQuad, (c - 1.6f) / 0.3f);
            return 0f;
        }
    }

    /// <summary>The intro's ladder preview: two ladder columns that slide 300 to one side and back, the one in front brighter.</summary>
    public sealed class OnboardingPage2Animation : Behaviour
    {
        public const float Lead = 0.75f, Move = 0.75f, Hold = 2f, Cycle = 2 * (Move + Hold);
        public const float Distance = 300f, Dim = 0.3f;

        public RectTransform classicQuiz;
        public RectTransform moviesQuiz;
        public CanvasGroup classicGroup;
        public CanvasGroup moviesGroup;

        private Vector2 _classicHome, _moviesHome;
        private bool _homesTaken;
        private float _shownAt;

        protected override void OnEnable()
        {
            if (!_homesTaken && classicQuiz != null && moviesQuiz != null)
            {
                _classicHome = classicQuiz.anchoredPosition;
                _moviesHome = moviesQuiz.anchoredPosition;
                _homesTaken = true;
            }
            _shownAt = Time.time;
            Apply(0f);
        }

        protected override void Update() => Apply(Time.time - _shownAt);

        private void Apply(float t)
        {
            if (!_homesTaken) return;
            var (offset, front) = PoseAt(t);
            classicQuiz.anchoredPosition = _classicHome + new Vector2(offset, 0f);
            moviesQuiz.anchoredPosition = _moviesHome + new Vector2(offset, 0f);
            if (classicGroup != null) classicGroup.alpha = 1f - (1f - Dim) * front;
            if (moviesGroup != null) moviesGroup.alpha = Dim + (1f - Dim) * front;
        }

        /// <summary>The columns' x offset and how far the second column is in front (0..1), t seconds after showing.</summary>
        public static (float Offset, float Front) PoseAt(float t)
        {
            if (t < Lead) return (0f, 0f);
            float c = (t - Lead) % Cycle;
            float e;
            if (c < Move) e = Easing.Evaluate(Ease.OutQuad, c / Move);
            else if (c < Move + Hold) e = 1f;
            else if (c < 2 * Move + Hold) e = 1f - Easing.Evaluate(Ease.OutQuad, (c - Move - Hold) / Move);
            else e = 0f;
            return (-Distance * e, e);
        }
    }
}
