/*
 * Holds the remote version config; its two text flags count as set only when exactly "1", so null
 * or "true" reads as false.
 */
namespace Glorantis
{
    /// <summary>The remote version config.</summary>
    public sealed class ConfigSettings
    {
        public string mustUpdate;
        public string isLive;
        public bool isInReview;
        public string updateLink;
        public string awsQualifier;
        public string walletQualifier;

        public bool UserMustUpdate() => mustUpdate == "1";
        public bool isGameLive() => isLive == "1";
    }
}
