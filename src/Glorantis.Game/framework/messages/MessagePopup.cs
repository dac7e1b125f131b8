using Glorantis;
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>
    /// One message popup: a picture that is the call to action, and a close control. Each set operation replaces
    /// every press handler of the button with its own.
    /// </summary>
    public sealed class MessagePopup : Behaviour
    {
        /// <summary>How long a press on a video popup waits for an advert before giving up.</summary>
        public const float RewardedWaitSeconds = 30f;
        private const float AdPollSeconds = 0.3f;

        public Button _button;
        /// <summary>Shows the message's picture; the rating popup has none (it keeps its own art).</summary>
        public Image _picture;
        public Button _close;
        public Action _onClose;

        private bool _waitingForAdvert;

        protected override void Awake() => _close?.AddAction(ClosePopup, true);

        public void SetButton_ExternalLink(string url, string guid, Sprite picture, Action onClose, Action onClick)
        {
            SetPicture(picture);
            _onClose = onClose;
            _button.AddAction(() =>
            {
                onClick?.Invoke();
                // The one opener refuses anything but an absolute http or https address.
                Platform.Browser.Open(url);
                RecordClick(url, guid);
                ClosePopup();
            }, true);
        }

        public void SetButton_InstantReward(Action<string> onClick, string guid, Sprite picture, Action onClose)
        {
            SetPicture(picture);
            _onClose = onClose;
            _button.AddAction(() =>
            {
                if (Messaging.instance != null && Messaging.instance.claiming) return;
                onClick?.Invoke(guid);
                RecordClick("Instant Reward", guid);
            }, true);
        }

        public void SetButton_RewardedVideo(Action<string> onClick, string guid, Sprite picture, Action onClose)
        {
            SetPicture(picture);
            _onClose = onClose;
            _button.AddAction(() =>
            {
                if (_waitingForAdvert || (Messaging.instance != null && Messaging.instance.claiming)) return;
                void Success()
                {
                    onClick?.Invoke(guid);
                    RecordClick("Rewarded Video", guid);
                }
                var ads = AdController.instance;
                if (ads != null && ads.IsARewardVideoLoaded()) ads.ShowRewardedVideo(Success, null);
                else StartCoroutine(WaitForAdvert(Success));
            }, true);
        }

        public void SetRateUsCallbacks(Action onContinue, Action onClose)
        {
            _onClose = onClose;
            _button.AddAction(() =>
            {
                onContinue?.Invoke();
                AWS.Instance?.RecordEventFromCurrentLocation("Popup_Clicked", description2: Messaging.RateUsEvent);
            }, true);
        }

        public void ClosePopup()
        {
            _onClose?.Invoke();
            GameObject.Destroy(gameObject);
        }

        private System.Collections.IEnumerator WaitForAdvert(Action success)
        {
            _waitingForAdvert = true;
            PopupsManager.instance?.showLoading();
            float waited = 0;
            while (waited < RewardedWaitSeconds)
            {
                var ads = AdController.instance;
                if (ads != null && ads.IsARewardVideoLoaded())
                {
                    _waitingForAdvert = false;
                    PopupsManager.instance?.hideLoading();
                    ads.ShowRewardedVideo(success, null);
                    yield break;
                }
                ads?.loadAds();
                yield return new WaitForSeconds(AdPollSeconds);
                waited += AdPollSeconds;
            }
            // No advert came: the popup stays open so the player can try again or close it.
            _waitingForAdvert = false;
            PopupsManager.instance?.hideLoading();
            Debug.Log("No rewarded video became available for the message");
        }

        private void SetPicture(Sprite picture)
        {
            if (_picture == null || picture == null) return;
            _picture.sprite = picture;
            _picture.enabled = true;
        }

        private static void RecordClick(string what, string guid) =>
            AWS.Instance?.RecordEventFromCurrentLocation("Popup_Clicked", description2: what, description3: guid);
    }
}
