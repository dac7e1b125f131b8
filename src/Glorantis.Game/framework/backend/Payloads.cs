namespace Glorantis
{
    /// <summary>The game's base request record.</summary>
    public class BasePayload
    {
        public string gameName = "glorantisandroid";
        public string UID = Halvo.Account.UID;
    }
}

namespace Halvo
{
    /// <summary>The framework's base request record.</summary>
    public class BasePayload
    {
        public string gameName = HalvoCommon.GameName;
        public string UID = Account.UID;
        public string FBid = Account.UID;
        public bool guest = Account.loginType != Account.LoginType.Facebook;
        public string loginType = Account.loginType.ToString();
        public string version = Glorantis.Engine.Platform.AppVersion;
        public string geo = Account.Country;
        public string IDFA = Account.IDFA;
    }
}
