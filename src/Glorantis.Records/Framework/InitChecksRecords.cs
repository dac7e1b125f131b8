/*
 * Plain records for two request and reply pairs, the startup checks and the country lookup. The
 * requests declare their own UID and gameName instead of deriving from BasePayload; fields without
 * a default stay null or false until the caller fills them.
 */
namespace Glorantis
{
    public sealed class InitChecksRequest
    {
        public string UID;
        public string email;
        public string version;
        public string platform = "Android";
        public string IDFA;
        public string gameName = "glorantisandroid";
        public bool guest;
        public string deviceModel;
    }

    public sealed class InitChecksResponse
    {
        public string currency;
        public bool newUser2;
        public bool isDebugUser;
        public string DBID;
        public string country;
        public string guestID;
        public bool showAds;
    }

    public sealed class CountryLookupRequest
    {
        public string UID;
        public string gameName = "glorantisandroid";
    }

    public sealed class CountryLookupResponse
    {
        public string country;
    }
}
