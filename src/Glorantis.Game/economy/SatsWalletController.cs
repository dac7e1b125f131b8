using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The sats wallet service client.</summary>
    public sealed partial class SatsWalletController : Behaviour
    {
        /// <summary>The wallet path qualifier from the version config.</summary>
        public static string qualifier;
    }
}
