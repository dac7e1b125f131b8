using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// Whether the internet is reachable: a light probe of the time host every few seconds.
    /// A setting can force the device offline.
    /// </summary>
    /// <remarks>
    /// The probe runs on a timer of its own, off the frame loop: it only ever sets a flag, so the frames of a
    /// still lobby neither send nor receive anything for it.
    /// </remarks>
    public sealed class Reachability : Behaviour
    {
        public static bool ForceOffline;
        public static bool internetReachable => !ForceOffline && Volatile.Read(ref _lastProbeOk);

        private static bool _lastProbeOk = true;
        public float probeSeconds = 3f;
        private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);
        private System.Threading.Timer _timer;
        private int _probing;
        private static int _generation;

        protected override void OnEnable()
        {
            var period = TimeSpan.FromSeconds(probeSeconds);
            _timer = new System.Threading.Timer(static state => ((Reachability)state).Probe(), this, TimeSpan.Zero, period);
        }

        protected override void OnDisable()
        {
            _timer?.Dispose();
            _timer = null;
        }

        protected override void OnDestroy()
        {
            // A probe still out when its scene goes must not mark the next one offline.
            Interlocked.Increment(ref _generation);
            Volatile.Write(ref _lastProbeOk, true);
        }

        private void Probe()
        {
            if (ForceOffline || Interlocked.Exchange(ref _probing, 1) == 1) return;
            _ = ProbeOnce(Volatile.Read(ref _generation));
        }

        private async Task ProbeOnce(int generation)
        {
            try
            {
                bool ok = await HostAnswers().ConfigureAwait(false);
                if (Volatile.Read(ref _generation) == generation) Volatile.Write(ref _lastProbeOk, ok);
            }
            finally { Volatile.Write(ref _probing, 0); }
        }

        // Any answer from the host means the network is there.
        private static async Task<bool> HostAnswers()
        {
            if (!WebAddress.IsHttp(BackendEndpoints.Current.TimeHost.TrimEnd('/') + "/live/time", out var uri)) return false;
            try
            {
                using var cts = new CancellationTokenSource(Timeout);
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var reply = await WebRequest.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                return true;
            }
            catch (OperationCanceledException) { return false; }
            catch (HttpRequestException) { return false; }
        }
    }
}
