using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The account-found prompt's view; its buttons are bound by the scene builder.</summary>
    public sealed class FBLoginPrompt : Behaviour
    {
        public Button FBLoginBtn;
        public Button GuestLoginBtn;
        [NotWired("a provider this platform does not offer")]
        public Button AppleLoginBtn;
        public Text ErrorText;
        public Text finePrint;

        /// <summary>The platform fine print; the legal pieces fill it in when they exist.</summary>
        public static Action<Text> FillFinePrint;

        protected override void OnEnable()
        {
            if (finePrint != null) FillFinePrint?.Invoke(finePrint);
        }

        public void ShowError(string text)
        {
            if (ErrorText == null) return;
            ErrorText.text = text;
            ErrorText.gameObject.SetActive(true);
        }
    }
}
