using System.Numerics;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// The provider's sign-in sheet: a card over everything listing the test identities and "Cancel".
    /// The builder sets the references; the stand-in SDK opens it for each interactive login.
    /// </summary>
    public sealed class SocialLoginSheet : Behaviour
    {
        public static SocialLoginSheet instance { get; private set; }

        /// <summary>What is shown while open: the backdrop and the card.</summary>
        public GameObject panel;
        public RectTransform card;
        public CanvasGroup backdrop;
        /// <summary>One row per test identity, in the order of <see cref="keys"/>.</summary>
        public List<Button> rows = new();
        public List<string> keys = new();
        public Button cancelButton;
        public Text statusText;
        public CanvasGroup rowsGroup;

        public const float SlideSeconds = 0.25f;

        private Action<string> _onChoice;

        /// <summary>Whether the sheet is waiting for a choice.</summary>
        public bool isOpen => _onChoice != null;
        public bool isShown => panel != null && panel.activeInHierarchy;

        protected override void Awake()
        {
            instance = this;
            for (int i = 0; i < rows.Count && i < keys.Count; i++)
            {
                var key = keys[i];
                rows[i].onClick.AddListener(() => Choose(key));
            }
            cancelButton?.onClick.AddListener(() => Choose(null));
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Shows the sheet; <paramref name="onChoice"/> gets a test identity's key, or null for a cancel.</summary>
        public void Open(Action<string> onChoice)
        {
            _onChoice = onChoice;
            SetStatus("");
            if (rowsGroup != null) rowsGroup.interactable = true;
            panel.SetActive(true);
            gameObject.SetAsLastSibling();
            Tweens.Kill(card);
            float h = card.rect.height;
            card.anchoredPosition = new Vector2(0, -h);
            card.MoveTo(Vector2.Zero, SlideSeconds).SetEase(Ease.OutCubic).SetRealtime();
            if (backdrop != null)
            {
                Tweens.Kill(backdrop);
                backdrop.alpha = 0;
                backdrop.FadeTo(1, SlideSeconds).SetRealtime();
            }
        }

        /// <summary>The choice was made; the provider is being asked.</summary>
        public void ShowBusy()
        {
            if (rowsGroup != null) rowsGroup.interactable = false;
            SetStatus("Logging in…");
        }

        public void Close()
        {
            _onChoice = null;
            if (!panel.activeSelf) return;
            Tweens.Kill(card);
            card.MoveTo(new Vector2(0, -card.rect.height), SlideSeconds).SetEase(Ease.InCubic).SetRealtime()
                .OnComplete(() => panel.SetActive(false));
            if (backdrop != null) backdrop.FadeTo(0, SlideSeconds).SetRealtime();
        }

        private void Choose(string key)
        {
            var choice = _onChoice;
            if (choice == null) return;
            // One choice per opening; a cancel closes at once.
            if (key == null) _onChoice = null;
            else if (rowsGroup != null && !rowsGroup.interactable) return;
            choice(key);
        }

        private void SetStatus(string text)
        {
            if (statusText != null) statusText.text = text;
        }
    }
}
