using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Logs the player in (guest or social provider), merges accounts and keeps the profile.</summary>
    public sealed class LoginManager : Behaviour
    {
        public static LoginManager instance { get; private set; }
        public static event Action OnLoginComplete = delegate { };
        public static bool IsInitComplete { get; private set; }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            IsInitComplete = false;
            OnLoginComplete = delegate { };
        }

        /// <summary>The server's display name for a guest.</summary>
        public void OnGuestIDReceived(string name)
        {
        }
    }
}
