using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>The provider's access token. Its text is a secret: it is never written to the log.</summary>
    public sealed class SocialAccessToken
    {
        public SocialAccessToken(string userId, string tokenString, DateTime expirationTime, IReadOnlyList<string> permissions = null)
        {
            UserId = userId ?? "";
            TokenString = tokenString ?? "";
            ExpirationTime = DateTime.SpecifyKind(expirationTime, DateTimeKind.Utc);
            Permissions = permissions ?? Array.Empty<string>();
        }

        public string UserId { get; }
        public string TokenString { get; }
        /// <summary>UTC.</summary>
        public DateTime ExpirationTime { get; }
        public IReadOnlyList<string> Permissions { get; }

        public bool IsExpired(DateTime utcNow) => utcNow >= ExpirationTime;

        public override string ToString() => "access token of " + UserId + " until " + ExpirationTime.ToString("u");
    }

    /// <summary>How an interactive login ended: an error, a cancel, or a token.</summary>
    public sealed class SocialLoginResult
    {
        public string Error;
        public bool Cancelled;
        public SocialAccessToken AccessToken;
    }

    /// <summary>A profile query's answer: an error, or the reply as nested dictionaries and its raw text.</summary>
    public sealed class SocialGraphResult
    {
        public string Error;
        public IDictionary<string, object> ResultDictionary;
        public string RawResult;
    }

    /// <summary>What the game needs of a social login provider's SDK.</summary>
    public interface ISocialLoginProvider
    {
        bool IsInitialized { get; }
        /// <summary>Calls back on a later frame, initialised or not.</summary>
        void Init(Action onInitComplete);
        void ActivateApp();
        /// <summary>A token is held and has not expired.</summary>
        bool IsLoggedIn { get; }
        /// <summary>The token held (possibly expired), or null.</summary>
        SocialAccessToken CurrentAccessToken { get; }
        void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback);
        /// <summary>A GET profile query such as "me?fields=first_name"; calls back on a later frame.</summary>
        void API(string query, Action<SocialGraphResult> callback);
        void LogOut();
    }

    /// <summary>A test identity offered by the provider's sign-in sheet.</summary>
    public sealed record SocialTestUser(string Key, string DisplayName);

    /// <summary>The social login provider as the game reaches it; the stand-in SDK unless a test swaps it.</summary>
    public static class SocialLogin
    {
        /// <summary>The provider's name as the game shows it.</summary>
        public const string ProviderName = "Friendbook";

        /// <summary>The provider's test identities, as set up for this app.</summary>
        public static readonly IReadOnlyList<SocialTestUser> TestUsers =
        [
            new("anna", "Anna Smith"),
            new("ben", "Ben Okafor"),
            new("chloe", "Chloe Martin"),
        ];

        private static ISocialLoginProvider _provider;

        public static ISocialLoginProvider Provider
        {
            get => _provider ??= new SocialLoginSdk();
            set => _provider = value;
        }

        public static bool IsInitialized => Provider.IsInitialized;
        public static void Init(Action onInitComplete) => Provider.Init(onInitComplete);
        public static void ActivateApp() => Provider.ActivateApp();
        public static bool IsLoggedIn => Provider.IsLoggedIn;
        public static SocialAccessToken CurrentAccessToken => Provider.CurrentAccessToken;
        public static void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
            => Provider.LogInWithReadPermissions(permissions, callback);
        public static void API(string query, Action<SocialGraphResult> callback) => Provider.API(query, callback);
        public static void LogOut() => Provider.LogOut();

        /// <summary>Forgets the provider, so the next scene starts from what is on disk.</summary>
        public static void Reset() => _provider = null;

        /// <summary>Runs on the next frame, so a callback never runs inside the call that asked for it.</summary>
        internal static void Later(Action action)
        {
            if (Scene.Current != null) Scene.Current.Dispatcher.Enqueue(action);
            else Log.Warning("The social login had no scene to answer on.");
        }
    }
}
