/*
 * Asks the backend for its time once the behaviour wakes and pairs the answer with the engine's
 * real-time counter, so later readings need no further request. FetchTime stores that pair, sets
 * IsDone and raises OnGetTimeComplete; GetCurrentTime adds the real seconds elapsed since. Until
 * IsDone is true, callers get a date in year 1, so they should check it or wait for the event.
 */
using System.Collections;
using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The server's clock: the instant received at launch plus the real time elapsed since.</summary>
    public sealed class CurrentTime : Behaviour
    {
        public const int MaxRetries = 3;

        public static CurrentTime Instance { get; private set; }
        public static event Action OnGetTimeComplete = delegate { };
        public static bool IsDone { get; private set; }

        public sealed class TimeResponse
        {
            public long time;
        }

        public DateTime time;
        public float timeWhenResponse;
        public int tries;

        /// <summary>
        /// Kept as a double because GetCurrentTime subtracts it; the float copy in timeWhenResponse
        /// loses precision as uptime grows.
        /// </summary>
        private double _realtimeWhenResponse;

        protected override void Awake()
        {
            Instance = this;
            tries = 0;
            StartCoroutine(FetchTime());
        }

        protected override void OnDestroy()
        {
            // An instance that has already been replaced must not wipe the state and subscribers
            // now belonging to its successor.
            if (Instance != this) return;
            Instance = null;
            IsDone = false;
            OnGetTimeComplete = delegate { };
        }

        /// <summary>Server UTC now; before the reply, the empty date-time plus the time since start.</summary>
        public static DateTime GetCurrentTime()
        {
            var now = Time.realtimeSinceStartupAsDouble;
            var self = Instance;
            if (self == null || !IsDone) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc).AddSeconds(now);
            // With a reply stored at 12.5 s and a call at 20 s, this returns time plus 7.5 s.
            return self.time.AddSeconds(now - self._realtimeWhenResponse);
        }

        private IEnumerator FetchTime()
        {
            while (true)
            {
                var request = WebRequest.Get(BackendEndpoints.Current.TimeHost.TrimEnd('/') + "/live/time");
                yield return request.SendWebRequest();

                string error = request.result == WebRequestResult.Success ? null : request.error;
                if (error == null)
                {
                    try
                    {
                        var reply = JsonSerializer.Deserialize<TimeResponse>(request.data, AWS.JsonOptions)
                                    ?? throw new JsonException("empty reply");
                        time = DateTimeOffset.FromUnixTimeMilliseconds(reply.time).UtcDateTime;
                    }
                    catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
                    {
                        error = "unreadable time reply";
                    }
                }

                if (error == null)
                {
                    _realtimeWhenResponse = Time.realtimeSinceStartupAsDouble;
                    timeWhenResponse = (float)_realtimeWhenResponse;
                    IsDone = true;
                    tries = 0;
                    // Raised last, so handlers can already call GetCurrentTime and get server
                    // time.
                    OnGetTimeComplete();
                    yield break;
                }

                Log.Message("time gettext error " + error);
                // The first request is not counted, so three retries allow four requests before
                // the popup.
                if (tries < MaxRetries)
                {
                    tries++;
                    continue;
                }
                PopupsManager.ShowError("getTimeFromServer", error);
                yield break;
            }
        }
    }
}
