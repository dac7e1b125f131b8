/*
 * Reads and writes small settings through a replaceable Store. The typed getters apply the
 * caller's default when the store returns null, and the Add and Toggle methods read a value,
 * change it and write it back through the same getters and setters. PlayerPrefsManager and
 * HalvoCommonPrefs hold the key texts, and the latter wraps its keys in properties. Install the
 * real store before the first access, because replacing Store does not carry over values written
 * to the earlier one.
 */
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>Typed access to the device's key-value store; booleans are the integers 1 and 0.</summary>
    public static class PlayerPrefs
    {
        /// <summary>The store behind the facade; the app installs the file store at start.</summary>
        public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

        /// <summary>
        /// A null is written as an empty string, so this method hands the store no null.
        /// </summary>
        public static void SetString(string key, string value) => Store.SetString(key, value ?? "");
        public static string GetString(string key) => GetString(key, "");
        /// <summary>
        /// The default replaces only a null; an empty stored string is returned as it is.
        /// </summary>
        public static string GetString(string key, string defaultValue) => Store.GetString(key) ?? defaultValue;

        public static void SetInt(string key, int value) => Store.SetInt(key, value);
        public static int GetInt(string key) => GetInt(key, 0);
        public static int GetInt(string key, int defaultValue) => Store.GetInt(key) ?? defaultValue;
        public static void AddInt(string key, int increment) => AddInt(key, increment, 0);
        /// <summary>
        /// A missing key starts from the default, and the sum is what gets stored: default 10 and
        /// increment 5 store 15.
        /// </summary>
        public static void AddInt(string key, int increment, int defaultValue) => SetInt(key, GetInt(key, defaultValue) + increment);

        public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
        public static float GetFloat(string key) => GetFloat(key, 0f);
        public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key) ?? defaultValue;
        public static void AddFloat(string key, float increment) => AddFloat(key, increment, 0f);
        /// <summary>
        /// Each call rounds to a float again, so many small increments can drift from the exact
        /// sum.
        /// </summary>
        public static void AddFloat(string key, float increment, float defaultValue) => SetFloat(key, GetFloat(key, defaultValue) + increment);

        public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
        /// <summary>
        /// Only 1 reads as true; 0, 2 or any other stored integer reads as false.
        /// </summary>
        public static bool GetBool(string key) => GetInt(key, 0) == 1;
        /// <summary>
        /// The default is turned into 1 or 0 first so that the same test serves stored and missing
        /// values.
        /// </summary>
        public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

        public static bool ToggleBool(string key) => ToggleBool(key, false);
        public static bool ToggleBool(string key, bool defaultValue)
        {
            // Any value but 1 counts as false and flips to true. A missing key with default true
            // reads as 1, so the result is false and 0 is stored.
            bool next = GetInt(key, defaultValue ? 1 : 0) != 1;
            SetBool(key, next);
            return next;
        }

        public static void DeleteKey(string key) => Store.DeleteKey(key);
        public static void DeleteAll() => Store.DeleteAll();
        public static bool HasKey(string key) => Store.HasKey(key);
        public static void Save() => Store.Save();
    }

    /// <summary>The framework's table of shared stored-setting names.</summary>
    public static class PlayerPrefsManager
    {
        /// <summary>
        /// The texts in this table are the stored keys themselves. A constant can be renamed
        /// freely, but changing its text leaves values saved on devices under the old key unread.
        /// </summary>
        public const string HasPlayedBefore = "HasPlayedBefore";
        public const string GuestLogin = "GuestLogin";
        public const string AppleLogin = "AppleLogin";
        public const string AppleId = "AppleId";
        public const string AppleName = "AppleName";
        public const string LastDayLoggedIn = "LastDayLoggedIn";
        /// <summary>
        /// The constant's name and the stored text differ here, as they do for several others, so
        /// search for both when tracing a setting.
        /// </summary>
        public const string CurrentLoginStreak = "DayStreak";
        public const string SoundEnabled = "SoundsActive";
        public const string VibrateEnabled = "VibrateActive";

        public const string HasSeenLogin = "HasSeenLoginPrompt";
        public const string LoggedInBefore = "LoggedInBefore";
        public const string UsedRefrenceCode = "UsedRefrenceCode";
        public const string HasSeenTokenOnboarding = "HasSeenTokenOnboarding";
        public const string HasSeenMoneyOnboarding = "HasSeenMoneyOnboarding";
        public const string HasSeenHowToPlay = "HasSeenHowToPlay";
        public const string HasSeenStaticTutorial = "HasSeenStaticTutorial";
        public const string HasSeenInGameWelcome = "HasSeenInGameWelcome";
        public const string HasSentInitEvent = "HasSentInitEvent";
        /// <summary>
        /// Differs in case from HalvoCommonPrefs.FirstLaunchKey, so the two constants are not
        /// interchangeable.
        /// </summary>
        public const string FirstLaunch = "firstLaunch";
        public const string SeenLobby = "seenLobby";
        public const string HasTradedTokens = "TradeInTokens";
        public const string DailyPlayAchievementStart = "achievmentDate";
        public const string TargettedAdsEnabled = "targettedAdsEnabled";
        public const string NotificationsEnabled = "AreNotificationsEnabled";
        public const string HasSeenGDPR = "hasSeenGDPR";
        public const string ConsentedGDPR = "hasConsentedGDPR";
        public const string CurrentSessionGUID = "currentSessionGuid";
        public const string CurrentSessionStartTime = "currentSessionStartTime";
        public const string CurrentSessionEndTime = "currentSessionEndTime";
        public const string CurrentSessionLengthInSec = "currentSessionLengthInSec";
        public const string EntitiesCompletedPrefix = "EntitiesCompleted_";
        public const string SpinsBetweenLoginPrompts = "SpinsBetweenPrompts";
        public const string IdleStartTime = "IdleStartTime";
        public const string HasRatedGame = "RatedGame";
        public const string PromoPlayedToday = "PlayedToday";
        public const string HasSeenAdvent2019 = "HasSeenAdvent2019";
        public const string HasPlayedAdventToday = "AdventPromoPlayedToday";
        public const string LastAdventDayPlayed = "LastAdventDayPlayed";
        public const string EditorFacebook = "EditorFacebookToken";
        public const string EditorFacebookProfile = "EditorFacebookProfileURL";
        public const string EditorFacebookProfileFirstName = "EditorFacebookProfileFirstName";
        public const string EditorFacebookProfileLastName = "EditorFacebookProfileLastName";
    }

    /// <summary>The framework's own stored keys.</summary>
    public static class HalvoCommonPrefs
    {
        public const string HasRatedKey = "UserHasRated";
        /// <summary>
        /// Differs in case from PlayerPrefsManager.AppleId, which is the key Account.Set reads for
        /// UID and blanks on logout.
        /// </summary>
        public const string AppleIDKey = "AppleID";
        public const string FirstLaunchKey = "FirstLaunch";

        public static bool HasRated { get => PlayerPrefs.GetBool(HasRatedKey, false); set => PlayerPrefs.SetBool(HasRatedKey, value); }
        public static string AppleID { get => PlayerPrefs.GetString(AppleIDKey, ""); set => PlayerPrefs.SetString(AppleIDKey, value); }
        /// <summary>
        /// A missing key reads as true, so a fresh install counts as the first launch until false
        /// is stored.
        /// </summary>
        public static bool FirstLaunch { get => PlayerPrefs.GetBool(FirstLaunchKey, true); set => PlayerPrefs.SetBool(FirstLaunchKey, value); }
    }
}
