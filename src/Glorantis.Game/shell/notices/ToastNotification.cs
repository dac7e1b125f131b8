using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One named toast's texts, set on the scene object.</summary>
    public sealed class ToastNotificationText
    {
        public string _name = "";
        public string _title = "";
        public string _body = "";
    }

    /// <summary>
    /// A named toast: its title and text come from the list set on the scene object. It fades in over 0.3 s,
    /// starts fading out 2 s after it was asked for and switches its object off when gone. A new toast takes
    /// over the running one, hide and all, so the newer notice gets its full time.
    /// </summary>
    public sealed class ToastNotification : Behaviour, IToastNotification
    {
        public const float FadeSeconds = 0.3f;
        public const float HideAfterSeconds = 2f;

        public Text _title;
        public Text _body;
        public CanvasGroup _canvasGroup;
        public List<ToastNotificationText> _notificationTexts = new();

        private static readonly WaitForSeconds HideAfter = new(HideAfterSeconds);
        private Coroutine _hiding;
        private Action _hidden;

        /// <summary>The name of the toast on screen, or "" when none shows.</summary>
        public string showing { get; private set; } = "";

        protected override void Awake() => _hidden = Hidden;

        /// <summary>The caller switches the object on first. A name without texts shows nothing.</summary>
        public void ShowNotification(string notificationName)
        {
            var texts = TextsOf(notificationName);
            if (texts == null)
            {
                Log.Warning("No toast named " + notificationName);
                // Whatever was showing goes on; switched on for nothing, the object goes off again.
                if (_hiding == null) gameObject.SetActive(false);
                return;
            }
            if (_hiding != null) StopCoroutine(_hiding);
            showing = texts._name;
            if (_title != null) _title.text = texts._title;
            if (_body != null) _body.text = texts._body;
            if (_canvasGroup != null)
            {
                Tweens.Kill(_canvasGroup);
                _canvasGroup.alpha = 0f;
                _canvasGroup.FadeTo(1f, FadeSeconds);
            }
            _hiding = StartCoroutine(HideLater());
        }

        private ToastNotificationText TextsOf(string name)
        {
            foreach (var t in _notificationTexts)
                if (t != null && t._name == name) return t;
            return null;
        }

        private IEnumerator HideLater()
        {
            yield return HideAfter;
            if (_canvasGroup == null) { Hidden(); yield break; }
            _canvasGroup.FadeTo(0f, FadeSeconds).OnComplete(_hidden);
        }

        private void Hidden()
        {
            _hiding = null;
            showing = "";
            gameObject.SetActive(false);
        }

        protected override void OnDisable()
        {
            // Switched off from outside: the next show starts clean.
            _hiding = null;
            showing = "";
            if (_canvasGroup != null) Tweens.Kill(_canvasGroup);
        }
    }
}
