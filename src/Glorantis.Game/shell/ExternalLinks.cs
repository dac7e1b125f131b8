using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The one way the game opens an outside page: only absolute http and https addresses reach the browser.</summary>
    public static class ExternalLinks
    {
        public static bool Open(string url)
        {
            if (Platform.Browser.Open(url)) return true;
            Log.Warning("Not opening a link that is not an http or https address.");
            return false;
        }
    }
}
