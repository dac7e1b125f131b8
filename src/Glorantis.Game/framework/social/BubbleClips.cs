using System.Numerics;
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>
    /// The bubble's four clips, posed from the time since the clip started (no tweens), so a lobby full of
    /// bubbles allocates nothing per frame. Show pops in, Juice pulses, Hide shrinks away, Next flips the amount.
    /// </summary>
    public sealed class BubbleClips : Behaviour
    {
        public const string Show = "RecentActivityShow", Juice = "RecentActivityJuice", Hide = "RecentActivityHide", Next = "RecentActivityNext";

        /// <summary>The avatar and ring; scaled by every clip.</summary>
        public RectTransform body;
        /// <summary>The amount pill; Next squeezes it as the amount changes.</summary>
        public RectTransform amount;
        public CanvasGroup group;

        private string _clip;
        private float _elapsed;

        public static float Length(string clip) => clip switch
        {
            Show => 0.45f,
            Juice => 0.5f,
            Hide => 0.35f,
            Next => 0.4f,
            _ => 0f,
        };

        public bool isPlaying => _clip != null && _elapsed < Length(_clip);

        public string current => _clip;

        public void Play(string clip)
        {
            _clip = clip;
            _elapsed = 0f;
            Pose();
        }

        protected override void Update()
        {
            if (_clip == null) return;
            _elapsed += Time.deltaTime;
            Pose();
        }

        private void Pose()
        {
            var t = Math.Clamp(_elapsed / MathF.Max(0.001f, Length(_clip)), 0f, 1f);
            float scale = 1f, alpha = 1f, amountScale = 1f;
            switch (_clip)
            {
                case Show:
                    scale = Easing.Evaluate(Ease.OutBack, t);
                    alpha = MathF.Min(1f, t * 3f);
                    break;
                case Juice:
                    scale = 1f + 0.14f * MathF.Sin(t * MathF.PI);
                    break;
                case Hide:
                    scale = 1f - Easing.Evaluate(Ease.InBack, t);
                    alpha = 1f - t;
                    break;
                case Next:
                    amountScale = MathF.Abs(MathF.Cos(t * MathF.PI));
                    break;
            }
            if (body != null) body.localScale = new Vector2(MathF.Max(0f, scale));
            if (amount != null) amount.localScale = new Vector2(1f, amountScale);
            if (group != null) group.alpha = alpha;
        }
    }
}
