/*
 * Runs two independent checks from the first enable: a repeating network test, and a coroutine
 * that polls GameConfigLoader until a config arrives and then settles the update and live popups
 * once.
 */
using System.Collections;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>The blocking overlays: update required, game not live, network down.</summary>
    public sealed class StatusChecker : Behaviour
    {
        public float checkTime = 5f;
        public GameObject updatePopup;
        public GameObject livePopup;
        public GameObject networkDown;
        public OpenExternalLinkButton updateButton;
        public Button tryAgain;

        private bool _started;

        protected override void OnEnable()
        {
            // Enabling again must not add a second repeating check or a second coroutine.
            if (_started) return;
            _started = true;
            tryAgain.AddAction(NetworkCheck, overwriteAll: true);
            NetworkCheck();
            InvokeRepeating(NetworkCheck, checkTime, checkTime);
            StartCoroutine(WatchConfig());
        }

        public void NetworkCheck()
        {
            // The update popup takes precedence and hides the network one. An open live popup only
            // keeps the network one from being newly shown.
            if (Reachability.internetReachable || updatePopup.activeSelf) networkDown.SetActive(false);
            else if (!livePopup.activeSelf) networkDown.SetActive(true);
        }

        private IEnumerator WatchConfig()
        {
            var second = new WaitForSeconds(1f);
            while (GameConfigLoader.config == null)
            {
                // Polling goes on after a failed load, so a config that arrives later still
                // decides the popups below.
                if (!GameConfigLoader.wasAbleToGetConfig) livePopup.SetActive(true);
                yield return second;
            }
            var config = GameConfigLoader.config;
            if (updateButton != null) updateButton.url = config.updateLink;
            updatePopup.SetActive(config.UserMustUpdate());
            // Must follow the update popup's SetActive, whose state it reads: if both apply, only
            // the update popup shows.
            livePopup.SetActive(!config.isGameLive() && !updatePopup.activeSelf);
        }
    }
}
