using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// Whether the internet is reachable: a light probe of the time host every few seconds.
    /// A setting can force the device offline.
    /// </summary>
    public sealed class Reachability : Behaviour
    {
        public static bool ForceOffline;
        public static bool internetReachable => !ForceOffline && _lastProbeOk;

        private static bool _lastProbeOk = true;
        public float probeSeconds = 3f;
        private bool _probing;

        protected override void OnEnable() => InvokeRepeating(Probe, 0f, probeSeconds);
        protected override void OnDisable() => CancelInvoke(Probe);
        protected override void OnDestroy() => _lastProbeOk = true;

        private void Probe()
        {
            if (_probing || ForceOffline) return;
            _probing = true;
            var request = WebRequest.Get(BackendEndpoints.Current.TimeHost.TrimEnd('/') + "/live/time");
            request.timeout = TimeSpan.FromSeconds(5);
            request.Send(gameObject.scene.Dispatcher, r =>
            {
                _probing = false;
                // Any answer from the host means the network is there.
                _lastProbeOk = r.result is WebRequestResult.Success or WebRequestResult.ProtocolError;
            });
        }
    }
}
