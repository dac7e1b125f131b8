/*
 * Decides on each return to the foreground whether the last play session goes on or a new one
 * starts. Resume and Pause work as a pair: Pause stores the end time and adds the seconds played,
 * and Resume compares that end time with the grace period. Start and OnDestroy use the same pair,
 * so a restart is judged like a long pause. Session number, length and end time live in the
 * preference store and survive the run, while _inForeground keeps the two calls alternating.
 */
using System.Globalization;
using Glorantis.Engine;
using PlayerPrefs = Halvo.PlayerPrefs;
using PrefKeys = Halvo.PlayerPrefsManager;

namespace Glorantis
{
    /// <summary>
    /// Counts play sessions across pauses: a return after more than the grace period ends the session
    /// with a "Session_end" event carrying its foreground seconds. Also holds the run's advert counters.
    /// </summary>
    public sealed class SessionTracker : Behaviour
    {
        public const float DefaultGracePeriod = 1800f;

        /// <summary>Interstitial and rewarded adverts shown in this run.</summary>
        public static int Inters;
        public static int Rewarded;

        /// <summary>The session number every event carries.</summary>
        public static int CurrentSessionCount => PlayerPrefs.GetInt(PrefKeys.CurrentSessionGUID, 0);

        public string prefsKey = "gracePeriod";

        /// <summary>
        /// Engine time since startup, used for the seconds played; the gap between sessions uses
        /// the device clock, since it must span runs.
        /// </summary>
        private double _resumeTime;
        private bool _listeningForRules;
        private bool _inForeground;

        public float GracePeriod => PlayerPrefs.GetFloat(prefsKey, DefaultGracePeriod);

        protected override void Awake()
        {
            // A stored grace period is kept, so the rules are only listened to until a first value
            // has been saved.
            if (PlayerPrefs.HasKey(prefsKey)) return;
            _listeningForRules = true;
            GameRules.OnRulesComplete += StashGracePeriod;
        }

        // The launch is a return too: the previous run's pause or quit stored when it ended.
        protected override void Start() => Resume();

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) Pause(); else Resume();
        }

        // Quitting stores the end like a pause does.
        protected override void OnDestroy()
        {
            if (_listeningForRules) GameRules.OnRulesComplete -= StashGracePeriod;
            Pause();
        }

        internal static void ResetStatics()
        {
            Inters = 0;
            Rewarded = 0;
        }

        private void StashGracePeriod()
        {
            GameRules.OnRulesComplete -= StashGracePeriod;
            _listeningForRules = false;
            var rules = GameRules.instance != null ? GameRules.instance.rules : null;
            if (rules == null || PlayerPrefs.HasKey(prefsKey)) return;
            PlayerPrefs.SetFloat(prefsKey, rules.sessionGracePeriod);
            Log.Message("SessionTracker: session grace period stashed: " + Text(rules.sessionGracePeriod));
        }

        private void Resume()
        {
            // Start and an unpause may both arrive; the second must not judge the gap again or
            // move the start of the played time.
            if (_inForeground) return;
            _inForeground = true;
            _resumeTime = Time.realtimeSinceStartupAsDouble;

            // With an unreadable end time the session simply continues. The foreground flag and
            // resume time are already set, so the next Pause stores a fresh, readable one.
            if (!TryReadEndTime(out var endUtc)) return;
            double elapsed = (DeviceClock.UtcNow - endUtc).TotalSeconds;
            float grace = GracePeriod;
            Log.Message("SessionTracker: timeElapsedSincePreviousSession: " + Text(elapsed));
            Log.Message("SessionTracker: gracePeriodInSeconds: " + Text(grace));

            // The gap must exceed the grace period: with 1800, a gap of exactly 1800 seconds
            // continues the session. So does a negative gap, after the device clock was set back.
            if (grace < elapsed)
            {
                float length = PlayerPrefs.GetFloat(PrefKeys.CurrentSessionLengthInSec, 0f);
                // Recorded before the number rises and the length is cleared, so the event belongs
                // to the session that ended.
                if (AWS.Instance != null) AWS.Instance.RecordEvent("Session_end", "", length);
                PlayerPrefs.SetInt(PrefKeys.CurrentSessionGUID, CurrentSessionCount + 1);
                PlayerPrefs.SetFloat(PrefKeys.CurrentSessionLengthInSec, 0f);
                Log.Message("SessionTracker: started session " + CurrentSessionCount);
            }
            else
            {
                Log.Message("SessionTracker: still in session " + CurrentSessionCount);
            }
        }

        private void Pause()
        {
            // Being destroyed after a pause lands here, which keeps the background time from being
            // counted as played and the stored end from moving.
            if (!_inForeground) return;
            _inForeground = false;
            var stored = DeviceClock.Now.ToString("o", CultureInfo.InvariantCulture);
            PlayerPrefs.SetString(PrefKeys.CurrentSessionEndTime, stored);
            float played = (float)(Time.realtimeSinceStartupAsDouble - _resumeTime);
            // Adds to the stored length because a session may span several pauses; a negative span
            // counts as 0.
            PlayerPrefs.AddFloat(PrefKeys.CurrentSessionLengthInSec, Math.Max(0f, played), 0f);
            Log.Message("SessionTracker: Game paused at " + stored);
        }

        /// <summary>
        /// The stored end of the last session as UTC: the round-trip form, or the culture form that
        /// older runs wrote; absent means now.
        /// </summary>
        private static bool TryReadEndTime(out DateTime utc)
        {
            var text = PlayerPrefs.GetString(PrefKeys.CurrentSessionEndTime, null);
            if (string.IsNullOrEmpty(text))
            {
                // On a first launch the gap is therefore about zero, and no session end is
                // reported.
                utc = DeviceClock.UtcNow;
                return true;
            }
            // The culture-independent form is tried first; the fallback below depends on the
            // device's current culture. Text without an offset is taken as local time.
            if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var exact))
            {
                utc = exact.UtcDateTime;
                return true;
            }
            if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var local))
            {
                utc = local.ToUniversalTime();
                return true;
            }
            utc = default;
            Log.Message("SessionTracker: the stored session end \"" + text + "\" is not a date; the session goes on.");
            return false;
        }

        private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
    }
}
