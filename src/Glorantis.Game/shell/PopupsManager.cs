using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The holder of the fixed popups, the busy overlay and the error popup. The screens arrive with the
    /// launch sequence; until then errors are reported through <see cref="ErrorShown"/> and the log.
    /// </summary>
    public sealed class PopupsManager : Behaviour
    {
        public static PopupsManager instance { get; private set; }

        /// <summary>Raised with (function, message) each time the error popup is asked for.</summary>
        public static event Action<string, string> ErrorShown = delegate { };

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            ErrorShown = delegate { };
        }

        public void showLoading() { }
        public void hideLoading() { }

        public void showError(string function, string message)
        {
            Log.Error("Error popup: " + function);
            ErrorShown(function, message);
        }

        /// <summary>Shows the error popup when the holder exists; logs otherwise.</summary>
        public static void ShowError(string function, string message)
        {
            if (instance != null) instance.showError(function, message);
            else { Log.Error("Error popup: " + function); ErrorShown(function, message); }
        }
    }
}
