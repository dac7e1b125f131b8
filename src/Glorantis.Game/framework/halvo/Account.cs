/*
 * Holds the login state as static fields shared by the whole process. Set switches the login type,
 * takes UID from the source that belongs to that type, and raises UIDSet last. It copies the
 * provider's id or the stored Apple id at that moment, so those must be in place before the call.
 * Reset puts the start values back and drops the UIDSet handlers.
 */
using Glorantis.StandIns;

namespace Halvo
{
    /// <summary>The login state of the whole app.</summary>
    public static class Account
    {
        public enum LoginType { None = 0, Facebook = 1, Guest = 2, Apple = 3 }

        public static LoginType loginType = LoginType.None;
        public static string UID = "";
        public static string DBID = "";
        public static string IDFA = "";
        public static string ShareCode = "";
        public static bool showAds;
        public static Glorantis.Currency Currency = Glorantis.Currency.Default;
        /// <summary>The display currency's picture, drawn on the client; none until a currency is chosen.</summary>
        public static Glorantis.Engine.Sprite CurrencyPicture;
        /// <summary>
        /// The empty delegate lets Set raise the event without a null check.
        /// </summary>
        public static event Action UIDSet = delegate { };

        private static string _country;
        /// <summary>
        /// Kept apart from _country so that a null assigned through the setter still counts as
        /// known and is not replaced by the stored value.
        /// </summary>
        private static bool _countryRead;

        /// <summary>Read once per run from the stored "Country".</summary>
        public static string Country
        {
            get
            {
                if (!_countryRead) { _country = PlayerPrefs.GetString("Country", ""); _countryRead = true; }
                return _country;
            }
            // Changes the cached value only; the stored "Country" is not written, and it is not
            // read again until Reset.
            set { _country = value; _countryRead = true; }
        }

        /// <summary>The social provider's user id, known once that login has run.</summary>
        public static string FacebookId = "";

        public static bool LoggedInAsFacebook => loginType == LoginType.Facebook;
        public static bool LoggedInAsGuest => loginType == LoginType.Guest;
        public static bool LoggedIn => loginType != LoginType.None;
        /// <summary>The login type's name, as the framework requests send it.</summary>
        public static string LoginTypeString => loginType.ToString();

        public static void Set(LoginType type)
        {
            Debug.Log("Setting login type to " + type, LogLevel.Info);
            loginType = type;
            switch (type)
            {
                // Logging out also blanks the stored Apple id, so a later Apple login has to store
                // it again before calling Set.
                case LoginType.None:
                    UID = "";
                    ShareCode = "";
                    PlayerPrefs.SetString(PlayerPrefsManager.AppleId, "");
                    break;
                case LoginType.Facebook:
                    FacebookId = Glorantis.LoginManager.FBid;
                    UID = FacebookId;
                    break;
                case LoginType.Guest:
                    UID = InstallIdentity.DeviceUniqueIdentifier;
                    ShareCode = "";
                    break;
                case LoginType.Apple:
                    UID = PlayerPrefs.GetString(PlayerPrefsManager.AppleId, "");
                    break;
            }
            // Raised after the switch so that handlers read the new UID; it also fires for None
            // and when the type has not changed.
            UIDSet();
        }

        internal static void Reset()
        {
            loginType = LoginType.None;
            UID = DBID = IDFA = ShareCode = FacebookId = "";
            showAds = false;
            Currency = Glorantis.Currency.Default;
            CurrencyPicture = null;
            _country = null;
            _countryRead = false;
            UIDSet = delegate { };
        }
    }
}
