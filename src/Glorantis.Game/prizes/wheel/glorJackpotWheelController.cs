using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The jackpot wheel: its lobby button, offer popup and screen, fed and claimed through the sats wallet.</summary>
    public sealed class glorJackpotWheelController : Behaviour
    {
        public static glorJackpotWheelController instance { get; private set; }

        public GameObject popup;
        public GameObject screen;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public bool isPopupOrScreenActive() => (popup != null && popup.activeInHierarchy) || (screen != null && screen.activeInHierarchy);
    }
}
