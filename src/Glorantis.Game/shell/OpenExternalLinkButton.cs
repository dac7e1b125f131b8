using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A button that opens an outside page; only absolute http and https addresses are opened.</summary>
    public sealed class OpenExternalLinkButton : Behaviour
    {
        public string url;

        protected override void Awake() => GetComponent<Button>()?.AddAction(Open);

        public void Open() => ExternalLinks.Open(url);
    }
}
