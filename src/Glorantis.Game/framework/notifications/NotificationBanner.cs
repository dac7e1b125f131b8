/*
 * Queues delivered notifications and shows them one at a time as a sliding card. Awake subscribes
 * to the notification service and queues what it had already delivered; Update ticks that service,
 * times the card on show and, once loading has finished, takes the next item from the queue. Show
 * and Hide move the card and switch its raycasts, and a press ends the card early and raises the
 * static event with its item.
 */
using System.Numerics;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>
    /// A delivered notification while the game runs: a card that slides down over the top of the screen, stays a few
    /// seconds and goes; a press on it opens what the notification carries. Items delivered at start wait for the lobby.
    /// </summary>
    public sealed class NotificationBanner : Behaviour
    {
        public const float ShowSeconds = 4f;
        private const float SlideSeconds = 0.3f;

        public CanvasGroup _group;
        public Text _title;
        public Text _body;
        public Image _accent;
        public Button _button;
        /// <summary>
        /// The card slides from 160 down to -24, so _hiddenY has to keep it out of view.
        /// </summary>
        public float _shownY = -24f;
        public float _hiddenY = 160f;

        /// <summary>Raised with the item whose banner was pressed.</summary>
        public static event Action<StoredNotification> Tapped = delegate { };

        public static NotificationBanner instance { get; private set; }

        private readonly Queue<StoredNotification> _queue = new();
        private StoredNotification _showing;
        /// <summary>
        /// Counts unscaled seconds since Show, slide-in included: of the 4 seconds, the first 0.3
        /// go to the slide.
        /// </summary>
        private float _shownFor;
        private bool _ready;

        /// <summary>The item on show, or null.</summary>
        public StoredNotification showing => _showing;

        protected override void Awake()
        {
            instance = this;
            _button?.AddAction(OnPressed, true);
            LoadingController.OnLoadingFinished += OnLoadingFinished;
            var service = DesktopNotifications.Open();
            service.Delivered += Enqueue;
            foreach (var item in service.deliveredAtStart) _queue.Enqueue(item);
            _group.alpha = 0;
            _group.blocksRaycasts = false;
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= OnLoadingFinished;
            if (DesktopNotifications.instance is { } service) service.Delivered -= Enqueue;
            // Cleared only if it still points here, so a banner that has since taken over stays
            // registered.
            if (instance == this) instance = null;
        }

        internal static void ResetStatics()
        {
            instance = null;
            // An empty delegate, not null, because OnPressed raises the event without a null
            // check.
            Tapped = delegate { };
        }

        private void OnLoadingFinished() => _ready = true;

        private void Enqueue(StoredNotification item) => _queue.Enqueue(item);

        protected override void Update()
        {
            if (DesktopNotifications.instance is { } service) service.Tick(DeviceClock.UtcNow);
            if (_showing != null)
            {
                _shownFor += Time.unscaledDeltaTime;
                if (_shownFor >= ShowSeconds) Hide();
                // While a card is up the queue is left alone; the next item is taken in a later
                // Update, after Hide has cleared _showing.
                return;
            }
            if (_ready && _queue.Count > 0) Show(_queue.Dequeue());
        }

        public void Show(StoredNotification item)
        {
            _showing = item;
            _shownFor = 0;
            _title.text = item.title ?? "";
            _body.text = item.body ?? "";
            if (_accent != null) _accent.color = Halvo.ColorExtensions.HexToColor(item.color);
            var t = transform;
            // Starts from the hidden position wherever the last slide left the card; X is kept.
            t.anchoredPosition = new Vector2(t.anchoredPosition.X, _hiddenY);
            t.MoveYTo(_shownY, SlideSeconds).SetEase(Ease.OutBack).SetRealtime();
            _group.FadeTo(1, SlideSeconds).SetRealtime();
            _group.blocksRaycasts = true;
        }

        private void Hide()
        {
            _showing = null;
            _group.blocksRaycasts = false;
            transform.MoveYTo(_hiddenY, SlideSeconds).SetEase(Ease.InQuad).SetRealtime();
            _group.FadeTo(0, SlideSeconds).SetRealtime();
        }

        private void OnPressed()
        {
            // Taken before Hide, which sets _showing to null; a press with no card on show ends
            // here.
            var item = _showing;
            if (item == null) return;
            Hide();
            Tapped(item);
        }
    }
}
