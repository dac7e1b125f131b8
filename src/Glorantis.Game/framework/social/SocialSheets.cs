/*
 * Shows two on-screen panels in response to static events: a short notice after a share, and a
 * star sheet for a store review. Both components subscribe in Awake and unsubscribe in OnDestroy,
 * so they react from creation on, even while their panel is hidden. The notice hides itself by a
 * countdown in Update; the review sheet stays until Close, which reports back to whoever opened
 * it.
 */
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>The share sheet's stand-in on screen: a notice of what was shared, gone after a few seconds.</summary>
    public sealed class ShareNotice : Behaviour
    {
        public const float ShowSeconds = 3f;

        public GameObject panel;
        public Text title;
        public Text body;

        private Action<ShareRequest> _shared;
        private float _left;

        protected override void Awake()
        {
            _shared = Show;
            ShareSheet.Shared += _shared;
        }

        /// <summary>
        /// The event is static and would otherwise keep calling this component after its
        /// destruction.
        /// </summary>
        protected override void OnDestroy() => ShareSheet.Shared -= _shared;

        private void Show(ShareRequest request)
        {
            if (title != null) title.text = request.SavedFile != null ? "Picture saved to share" : "Copied to the clipboard";
            if (body != null)
                body.text = request.SavedFile != null
                    ? "In the shares folder: " + Path.GetFileName(request.SavedFile)
                    : "Paste it in any app to share";
            // A second share during the countdown replaces the text and starts the full time
            // again.
            _left = ShowSeconds;
            panel?.SetActive(true);
        }

        protected override void Update()
        {
            // Zero or less means no countdown is running, so the panel is hidden once, on the
            // frame that crosses zero. Unscaled time lets it run out while the game is paused.
            if (_left <= 0f) return;
            _left -= Time.unscaledDeltaTime;
            if (_left <= 0f) panel?.SetActive(false);
        }
    }

    /// <summary>The store's review sheet stand-in: the player may tap stars; closing it ends the flow either way.</summary>
    public sealed class StoreReviewSheet : Behaviour
    {
        public const int Stars = 5;

        public GameObject sheet;
        public List<Image> stars = new();
        public Button submit;

        private Action<Action> _show;
        private Action _done;

        protected override void Awake()
        {
            _show = Show;
            StoreReview.ShowSheet += _show;
        }

        protected override void OnDestroy() => StoreReview.ShowSheet -= _show;

        private void Show(Action done)
        {
            _done = done;
            // Clears the gold left from an earlier showing.
            Rate(0);
            sheet?.SetActive(true);
        }

        /// <summary>
        /// Colours the stars by index: a rating of 3 turns 0, 1 and 2 gold, and 0 turns them all
        /// grey.
        /// </summary>
        public void Rate(int rating)
        {
            for (int i = 0; i < stars.Count; i++)
                if (stars[i] != null) stars[i].color = i < rating ? Palette.Gold : Color.Hex("#C9C4E6");
        }

        public void Close()
        {
            sheet?.SetActive(false);
            // The field is emptied before the call, so a second Close reports nothing and a
            // callback that opens the sheet again keeps its new action.
            var done = _done;
            _done = null;
            done?.Invoke();
        }
    }
}
