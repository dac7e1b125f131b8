using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The holder of every fixed popup of the lobby, the busy overlay, the error popup and the input blocker;
    /// each feature's popups are declared in its own part of this class (shell/popups). No queue and no priorities: each operation acts on its own popup at once, and open popups are drawn
    /// in their scene order. Slide popups have a "BG" (dimmed backdrop image) and a "Content" (the card);
    /// fade popups carry a canvas group.
    /// </summary>
    public sealed partial class PopupsManager : Behaviour
    {
        public const float AnimationSeconds = 0.3f;
        public const float BackdropAlpha = 0.86f;
        public const float SlideOffset = 800f;
        public const float LineEnteredSeconds = 2f;
        public const float StampsUncompleteFadeSeconds = 0.5f;
        public const string ErrorPopupShownEvent = "Error_Popup_Shown";
        public const string StampsIncompleteFormat = "It's filling up! Complete your stamp card\n for an extra {0} diamonds bonus!";

        public static PopupsManager instance { get; private set; }

        /// <summary>Raised with (function, message) each time the error popup is asked for.</summary>
        public static event Action<string, string> ErrorShown = delegate { };

        // Busy overlay, blocker and error popup.
        public GameObject loadingPopup;
        public GameObject errorPopup;
        public GameObject block;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            ErrorShown = delegate { };
        }

        // Shared animations --------------------------------------------------------------------------

        /// <summary>Slides a popup in: the backdrop fades up to 0.86 while the card moves in from the right.</summary>
        public void showAnimatedPopup(GameObject popup)
        {
            if (popup == null) return;
            var bg = Backdrop(popup);
            var content = popup.Find("Content")?.transform;
            Tweens.Kill(bg);
            if (content != null) Tweens.Kill(content);
            if (bg != null) bg.color = bg.color with { a = 0f };
            if (content != null) content.anchoredPosition = new Vector2(SlideOffset, 0f);
            popup.SetActive(true);
            bg?.FadeTo(BackdropAlpha, AnimationSeconds);
            content?.MoveTo(Vector2.Zero, AnimationSeconds);
        }

        /// <summary>Slides a popup out to the left and deactivates it when the card has gone.</summary>
        public void hideAnimatedPopup(GameObject popup) => hideAnimatedPopup(popup, null);

        private void hideAnimatedPopup(GameObject popup, Action then)
        {
            if (popup == null) { then?.Invoke(); return; }
            var bg = Backdrop(popup);
            var content = popup.Find("Content")?.transform;
            Tweens.Kill(bg);
            if (content != null) Tweens.Kill(content);
            bg?.FadeTo(0f, AnimationSeconds);
            if (content == null)
            {
                popup.SetActive(false);
                then?.Invoke();
                return;
            }
            content.MoveTo(new Vector2(-SlideOffset, 0f), AnimationSeconds).OnComplete(() =>
            {
                popup.SetActive(false);
                then?.Invoke();
            });
        }

        /// <summary>Slides any popup in (a button operation).</summary>
        public void ShowPopup(GameObject popup) => showAnimatedPopup(popup);

        /// <summary>Fades a popup's group to 0, then deactivates it and puts its alpha back to 1.</summary>
        public void FadeAndClosePopup(GameObject popup)
        {
            var group = popup?.GetComponent<CanvasGroup>();
            if (group == null) { popup?.SetActive(false); return; }
            Tweens.Kill(group);
            group.FadeTo(0f, AnimationSeconds).OnComplete(() =>
            {
                popup.SetActive(false);
                group.alpha = 1f;
            });
        }

        private void FadeInPopup(GameObject popup)
        {
            if (popup == null) return;
            var group = popup.GetComponent<CanvasGroup>();
            if (group == null) { popup.SetActive(true); return; }
            Tweens.Kill(group);
            group.alpha = 0f;
            popup.SetActive(true);
            group.FadeTo(1f, AnimationSeconds);
        }

        private void FadeOutPopup(GameObject popup)
        {
            if (popup == null) return;
            var group = popup.GetComponent<CanvasGroup>();
            if (group == null) { popup.SetActive(false); return; }
            Tweens.Kill(group);
            group.FadeTo(0f, AnimationSeconds).OnComplete(() => popup.SetActive(false));
        }

        private static Image Backdrop(GameObject popup) => popup.Find("BG")?.GetComponent<Image>();

        // Busy overlay, blocker, error ---------------------------------------------------------------

        /// <summary>Shows the busy overlay. There is no count: one <see cref="hideLoading"/> always hides it.</summary>
        public void showLoading() => loadingPopup?.SetActive(true);

        public void hideLoading() => loadingPopup?.SetActive(false);

        public bool isLoading => loadingPopup != null && loadingPopup.activeSelf;

        public void SetBlockScreen(bool set) => block?.SetActive(set);

        /// <summary>Opens the error popup (its text is fixed) and records that it was shown, with the caller and the error.</summary>
        public void showError(string errorFunction, string errorMessage)
        {
            Log.Error("Error popup: " + errorFunction + " " + errorMessage);
            errorPopup?.SetActive(true);
            var aws = AWS.Instance;
            if (aws != null) aws.RecordEvent(aws.LastTransitionEventLocation, ErrorPopupShownEvent, null, errorFunction, null, errorMessage);
            ErrorShown(errorFunction, errorMessage);
        }

        /// <summary>The error popup's own button.</summary>
        public void hideError() => errorPopup?.SetActive(false);

        /// <summary>Shows the error popup when the holder exists; logs otherwise.</summary>
        public static void ShowError(string function, string message)
        {
            if (instance != null) instance.showError(function, message);
            else { Log.Error("Error popup: " + function); ErrorShown(function, message); }
        }
    }
}
