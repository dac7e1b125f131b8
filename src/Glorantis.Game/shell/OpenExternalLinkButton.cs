using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A button that opens an outside page; only absolute http and https addresses are opened.</summary>
    public sealed class OpenExternalLinkButton : Behaviour
    {
        public string url;

        protected override void Awake() => GetComponent<Button>()?.AddAction(Open);

        public void Open() => OpenLink(url);

        /// <summary>The one way the game opens an outside page: absolute http and https addresses only.</summary>
        public static bool OpenLink(string url)
        {
            if (Platform.Browser.Open(url)) return true;
            Log.Warning("Not opening a link that is not an http or https address.");
            return false;
        }
    }
}
