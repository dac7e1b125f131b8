using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The in-app messages' holder, in which the message service places its popups.</summary>
    public sealed partial class PopupsManager
    {
        public GameObject messagesHolder;
    }
}
