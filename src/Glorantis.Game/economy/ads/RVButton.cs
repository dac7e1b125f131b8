using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Guards a button that needs a rewarded advert: each time it is shown it checks once, and while none is
    /// ready the button is not usable, its message shows and the miss is recorded.
    /// </summary>
    public sealed class RVButton : Behaviour
    {
        public const string NotReadyEvent = "Ad_Not_Ready_Rewarded";

        public Button _button;
        public GameObject adNotReadyText;
        public string eventLocation = "";

        protected override void OnEnable()
        {
            var ads = AdController.instance;
            bool ready = ads != null && ads.IsARewardVideoLoaded();
            if (_button != null) _button.interactable = ready;
            adNotReadyText?.SetActive(!ready);
            if (!ready) AWS.Instance?.RecordEvent(eventLocation, NotReadyEvent, SessionTracker.Rewarded);
        }
    }
}
