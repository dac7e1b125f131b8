namespace Glorantis
{
    /// <summary>
    /// Requests stamped with the account as they are built. The wire records are shared with the backend and
    /// cannot read the account, so the id (and the stored country) is read here, at construction.
    /// </summary>
    public static class Payloads
    {
        /// <summary>The game's base request: "glorantisandroid" and the player's id now.</summary>
        public static BasePayload Base() => new() { UID = Halvo.Account.UID };

        /// <summary>The start-ladder record, which the finish call sends too; the country is read from storage each time.</summary>
        public static StartLadderRequest StartLadder(string ladder) => new()
        {
            UID = Halvo.Account.UID,
            ladder = ladder,
            country = Halvo.PlayerPrefs.GetString("Country", ""),
        };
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
