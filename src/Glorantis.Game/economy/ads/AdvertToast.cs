using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>A short notice near the bottom of the screen that fades out by itself ("No video available").</summary>
    public sealed class AdvertToast : Behaviour
    {
        public const string NoVideoText = "No video available";
        public const float ShowSeconds = 2f;
        public const float FadeSeconds = 0.3f;

        public Text label;
        public CanvasGroup group;

        private float _left;

        public bool isShowing => gameObject.activeSelf;
        public string text => label?.text ?? "";

        /// <summary>Shows the notice on the advert layer, or only logs it when there is none.</summary>
        public static void Show(string message)
        {
            var toast = AdvertOverlay.instance?.toast;
            if (toast == null) { Log.Message(message); return; }
            toast.Open(message);
        }

        public void Open(string message)
        {
            if (label != null) label.text = message;
            _left = ShowSeconds;
            gameObject.SetActive(true);
            if (group == null) return;
            Tweens.Kill(group);
            group.alpha = 0f;
            group.FadeTo(1f, FadeSeconds).SetRealtime();
        }

        protected override void Update()
        {
            if (_left <= 0f) return;
            _left -= Time.unscaledDeltaTime;
            if (_left > 0f) return;
            if (group == null) { gameObject.SetActive(false); return; }
            Tweens.Kill(group);
            group.FadeTo(0f, FadeSeconds).SetRealtime().OnComplete(Hide);
        }

        private void Hide() => gameObject.SetActive(false);
    }
}
