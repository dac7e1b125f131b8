/*
 * Keeps a row of winner bubbles supplied with players. When loading finishes, AutoStart waits,
 * then Init empties the row and Poll asks the SocialController, whose reply arrives in Set. The
 * first reply builds the bubbles and queues the surplus players; later replies go to
 * ExtraProfileCallback. A bubble that has shown its last win calls GetNewProfile, which gives it
 * the next queued player or parks it and schedules a poll. Empty replies and feed errors schedule
 * a poll too.
 */
using System.Collections;
using System.Numerics;
using Glorantis;
using Glorantis.Engine;

namespace Halvo.UI
{
    /// <summary>
    /// The lobby's winners ticker: a fixed number of bubbles, a queue of players waiting for one, and a new poll
    /// of the feed, no sooner than <see cref="_minTimeBetweenPolls"/> after the last, whenever it runs out.
    /// </summary>
    public sealed class UI_RecentActivity : Behaviour
    {
        public SocialController.WinFilter WinTypesToShow = SocialController.WinFilter.All;
        public bool _startAutomatically = true;
        public string _automaticFilter = "";
        public float _autoStartDelay = 1f;
        public int _numToShow = 4;
        /// <summary>Makes a bubble under the given parent.</summary>
        public Func<GameObject, SocialPlayerIcon> _socialPlayerTemplate;
        /// <summary>Where the bubbles sit in the row, by their place in it.</summary>
        public Vector2[] _slots = [];
        public float _minTimeBetweenPolls = 5f;
        public int _iconsRequiredForAnim = 4;
        public CanvasGroup winnersContainer;
        [NotWired("the ticker plays its own animation only when the scene gives it one")]
        public PopAnimation _animation;

        /// <summary>
        /// False until the first reply after Init: that reply builds the row, and later ones top it
        /// up.
        /// </summary>
        public bool _initialised;
        public List<SocialPlayerIcon> _playerIcons = new();
        public List<SocialProfile> _standbyProfiles = new();
        /// <summary>
        /// Bubbles that finished while no player was queued, in the order they finished; the next
        /// reply serves them from the front.
        /// </summary>
        public List<SocialPlayerIcon> _iconsPendingChange = new();
        public string _filter = "";
        /// <summary>
        /// Seconds since the last poll was sent; PollWait compares it with the minimum spacing.
        /// </summary>
        public float _elapsed;

        private bool _enabledOnce;
        private bool _fadedIn;
        /// <summary>
        /// Not null exactly while a wait is pending, which is how StartPollWait avoids a second
        /// one.
        /// </summary>
        private Coroutine _pollWait;
        private Action _onLoadingFinished;
        private Action<SocialProfile[]> _set;
        private Action<SocialPlayerIcon> _getNewProfile;
        private Action _feedFailed;
        /// <summary>
        /// The controller that currently holds the error handler, remembered so the handler can be
        /// taken off it again.
        /// </summary>
        private SocialController _feed;

        /// <summary>Polls made, for tests and the frame benchmark.</summary>
        public int polls { get; private set; }

        protected override void Awake()
        {
            _set = Set;
            _getNewProfile = GetNewProfile;
            _feedFailed = StartPollWait;
            _onLoadingFinished = () => { if (this != null && !destroyed) StartCoroutine(AutoStart()); };
        }

        protected override void OnEnable()
        {
            // Enabling can happen repeatedly. A second pass would add the loading handler twice,
            // and would set the alpha back to 0 although Set fades the row in just once.
            if (_enabledOnce) return;
            _enabledOnce = true;
            if (winnersContainer != null) winnersContainer.alpha = 0f;
            LoadingController.OnLoadingFinished += _onLoadingFinished;
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= _onLoadingFinished;
            if (_feed != null) _feed.OnActivityError -= _feedFailed;
        }

        protected override void Update() => _elapsed += Time.deltaTime;

        private IEnumerator AutoStart()
        {
            if (!_startAutomatically) yield break;
            yield return new WaitForSeconds(_autoStartDelay);
            Init(_automaticFilter);
        }

        /// <summary>Starts again from empty with <paramref name="filter"/> and polls.</summary>
        public void Init(string filter)
        {
            foreach (var icon in _playerIcons)
                if (icon != null) Destroy(icon.gameObject);
            _playerIcons.Clear();
            _standbyProfiles.Clear();
            _iconsPendingChange.Clear();
            // A wait left from before would send an extra poll on top of the one below.
            if (_pollWait != null) { StopCoroutine(_pollWait); _pollWait = null; }
            _initialised = false;
            _filter = filter ?? "";
            Poll();
        }

        private void Poll()
        {
            var feed = SocialController.instance;
            if (feed == null) return;
            // Moves the error handler when the controller has been replaced, so failures of the
            // one now asked lead to another try.
            if (_feed != feed)
            {
                if (_feed != null) _feed.OnActivityError -= _feedFailed;
                _feed = feed;
                feed.OnActivityError += _feedFailed;
            }
            polls++;
            // Reset as the request goes out, so the spacing runs from request to request and a
            // slow reply uses up part of it.
            _elapsed = 0f;
            if (string.IsNullOrEmpty(_filter)) feed.GetActivityProfiles(_set, _playerIcons, WinTypesToShow);
            else feed.GetActivityProfiles(_filter, _set, _playerIcons, WinTypesToShow);
        }

        public void Set(SocialProfile[] profiles)
        {
            if (destroyed) return;
            if (_initialised)
            {
                ExtraProfileCallback(profiles);
                return;
            }
            // With 4 bubbles wanted and 6 profiles, 4 are placed and the last 2 queued. With 2
            // profiles, 2 bubbles are made and a poll is scheduled; its reply can add the others.
            for (int i = 0; i < _numToShow; i++)
            {
                if (i >= profiles.Length)
                {
                    StartPollWait();
                    break;
                }
                var icon = NewIcon();
                // Bubbles appear one by one, after 0.1, 0.2, 0.3 seconds and so on.
                StartCoroutine(SetLater(icon, profiles[i], (i + 1) * 0.1f));
            }
            for (int i = _numToShow; i < profiles.Length; i++) _standbyProfiles.Add(profiles[i]);
            _initialised = true;
            PlayAnimation();
            if (winnersContainer != null && !_fadedIn)
            {
                _fadedIn = true;
                winnersContainer.FadeTo(1f, 0.5f).SetDelay(1f);
            }
        }

        private IEnumerator SetLater(SocialPlayerIcon icon, SocialProfile profile, float delay)
        {
            yield return new WaitForSeconds(delay);
            // Init may have destroyed the bubble during the delay. This call also hands over the
            // finish callback, which the bubble keeps when later given a profile alone.
            if (icon != null && !icon.destroyed) icon.Set(profile, _getNewProfile);
        }

        /// <summary>
        /// Serves missing bubbles first, then parked ones, and leaves the rest queued. With 3 of 4
        /// bubbles, 1 of them parked, and 3 new players, one gets a new bubble, one goes to the
        /// parked bubble and one waits.
        /// </summary>
        private void ExtraProfileCallback(SocialProfile[] profiles)
        {
            _standbyProfiles.AddRange(profiles);
            if (_standbyProfiles.Count == 0)
            {
                StartPollWait();
                return;
            }
            while (_playerIcons.Count < _numToShow && _standbyProfiles.Count > 0)
            {
                var icon = NewIcon();
                icon.Set(_standbyProfiles[0], _getNewProfile);
                _standbyProfiles.RemoveAt(0);
            }
            PlayAnimation();
            while (_iconsPendingChange.Count > 0)
            {
                if (_standbyProfiles.Count == 0)
                {
                    // Some bubbles are still parked, so another poll is needed to serve them.
                    StartPollWait();
                    return;
                }
                _iconsPendingChange[0].Set(_standbyProfiles[0]);
                _iconsPendingChange.RemoveAt(0);
                _standbyProfiles.RemoveAt(0);
            }
        }

        private void GetNewProfile(SocialPlayerIcon icon)
        {
            if (_standbyProfiles.Count > 0)
            {
                icon.Set(_standbyProfiles[0]);
                _standbyProfiles.RemoveAt(0);
                return;
            }
            // A bubble listed twice would be given two players, the second replacing the first
            // straight away.
            if (!_iconsPendingChange.Contains(icon)) _iconsPendingChange.Add(icon);
            StartPollWait();
        }

        private SocialPlayerIcon NewIcon()
        {
            var icon = _socialPlayerTemplate(gameObject);
            // The count is read before the bubble is added, so the first takes slot 0. With 4
            // slots a fifth bubble wraps round to slot 0.
            if (_slots.Length > 0)
                icon.transform.anchoredPosition = _slots[_playerIcons.Count % _slots.Length];
            _playerIcons.Add(icon);
            return icon;
        }

        // One wait at a time: each wait would poll once the spacing has passed, so several would ask together.
        private void StartPollWait()
        {
            if (_pollWait != null || destroyed || !gameObject.activeInHierarchy) return;
            _pollWait = StartCoroutine(PollWait());
        }

        private IEnumerator PollWait()
        {
            while (_elapsed < _minTimeBetweenPolls) yield return null;
            // Cleared before polling; otherwise an error or empty reply arriving during the call
            // would find a wait still marked as pending and schedule nothing.
            _pollWait = null;
            Poll();
        }

        private void PlayAnimation()
        {
            // Tried after each reply that brings or finds queued players, so a row that starts too
            // short can still play it once enough bubbles exist.
            if (_animation == null || _animation.isPlaying || _playerIcons.Count < _iconsRequiredForAnim) return;
            _animation.Play();
        }
    }
}
