using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One winner as the strip keeps it.</summary>
    public sealed class WinProfile
    {
        public string UID;
        public string ProfileUrl;
        public string PlayerName;
        public Sprite Sprite;
        public float Win;
    }

    /// <summary>
    /// The draws page's strip of the week's winners. The list is fetched at every end of the loading
    /// sequence; the strip builds its icons, a few at a time, the first time it is shown.
    /// </summary>
    public sealed class DrawsRecentWinners : Behaviour
    {
        public const string GetWinnersFunction = "GlorantisAndroid-GetWinners";
        public const int Count = 3000;
        public const string Activity = "winners";
        public const long SearchRange = 604_800_000;
        public const float IconInterval = 0.1f;

        /// <summary>Replaced by every successful reply.</summary>
        public static WinProfile[] _profiles;

        public bool _startAutomatically = true;
        public float _autoStartDelay;
        public int _numToShow = 5;
        /// <summary>Makes an icon under the holder it is given.</summary>
        public Func<GameObject, DrawsWinnerIcons> _socialPlayerTemplate;
        public int _iconsRequiredForAnim = 3;
        public List<DrawsWinnerIcons> _playerIcons = new();
        [NotWired("found on the strip when not set")]
        public WinnersStripAnimation _animation;

        private bool _built;

        protected override void Awake() => _animation ??= GetComponent<WinnersStripAnimation>();

        protected override void OnEnable()
        {
            if (_built) return;
            _built = true;
            if (_startAutomatically) StartCoroutine(Build());
        }

        /// <summary>Asks for the week's winners; the previous list stays when the call fails.</summary>
        public static void Fetch()
        {
            var payload = new GetActivityPayload { UID = Halvo.Account.UID, count = Count, activity = Activity, searchRange = SearchRange };
            AWS.Instance?.CallLambdaFunctionWithTypedCallback<WinActivityWrapper>(GetWinnersFunction, payload, Returned);
        }

        public static void Returned(string error, WinActivityWrapper reply)
        {
            if (error != null || reply == null)
            {
                Halvo.Debug.Log("Error retrieving activity: " + (error ?? "empty reply"), Halvo.LogLevel.ErrorEditorOnly);
                return;
            }
            Halvo.Debug.Log("Got Winners");
            var list = reply.activity ?? [];
            Halvo.Debug.Log(string.Format(CultureInfo.InvariantCulture, "week count is {0}", list.Count), Halvo.LogLevel.Info);
            var profiles = new List<WinProfile>(list.Count);
            foreach (var a in list)
                if (a != null) profiles.Add(new WinProfile { UID = a.UID, PlayerName = a.name, ProfileUrl = a.profileUrl, Win = a.amount });
            _profiles = profiles.ToArray();
        }

        private IEnumerator Build()
        {
            if (_autoStartDelay > 0) yield return new WaitForSeconds(_autoStartDelay);
            foreach (var icon in _playerIcons)
                if (icon != null) GameObject.Destroy(icon.gameObject);
            _playerIcons.Clear();

            var profiles = _profiles;
            if (profiles != null && _socialPlayerTemplate != null)
                for (int i = 0; i < profiles.Length && i < _numToShow; i++)
                {
                    var icon = _socialPlayerTemplate(gameObject);
                    icon.gameObject.name = "Winner" + i.ToString(CultureInfo.InvariantCulture);
                    _playerIcons.Add(icon);
                    icon.SetLater(profiles[i], (i + 1) * IconInterval);
                }
            if (_animation != null && !_animation.isPlaying && _playerIcons.Count >= _iconsRequiredForAnim) _animation.Play();
        }
    }
}

namespace Glorantis
{
    /// <summary>
    /// Hooks the winners fetch to every end of the loading sequence as the scene loads, on the systems object,
    /// since the strip itself first wakes only when the draws page is opened.
    /// </summary>
    public sealed class DrawsWinnersFeed : Behaviour
    {
        private Action _fetch;

        protected override void Awake()
        {
            _fetch = DrawsRecentWinners.Fetch;
            LoadingController.OnLoadingFinished += _fetch;
            Halvo.Debug.Log("Setting Winner");
        }

        protected override void OnDestroy() => LoadingController.OnLoadingFinished -= _fetch;
    }
}
