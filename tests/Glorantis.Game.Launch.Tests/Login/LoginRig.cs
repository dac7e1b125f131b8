/*
 * Builds the login part of the game for a test and records what it raises. The constructor points
 * the static platform path, preferences, provider session and endpoints at fresh values, runs the
 * caller's seeding callback, then builds and activates the objects. Tests drive it by stepping
 * frames and read its counters and lists. Because this state is static, one rig must be disposed
 * before the next is created.
 */
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using System.Text;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis.Tests.Login
{
    /// <summary>
    /// The login objects as the scene builder makes them (login page, splash, account-found popup, provider
    /// sheet, login manager) with the backend client and the popup holder, on a fresh device folder, against
    /// the real local backend. Preferences and the provider's cached token can be set before it starts.
    /// </summary>
    public sealed class LoginRig : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the path from before
        /// the rig replaced it.
        /// </summary>
        private readonly string _previousDataPath = Platform.DataPath;

        public FrameStepper Frames { get; }
        public string DataFolder { get; }
        public LoginManager Manager { get; private set; }
        public SocialLoginSheet Sheet { get; private set; }
        public PopupsManager Popups { get; private set; }
        public int LoginCompletions, FacebookCompletions, GuestCompletions;
        public readonly List<string> Events = new();
        public readonly List<string> Names = new();
        public readonly List<Sprite> Pictures = new();
        public readonly List<(string function, string message)> Errors = new();

        public LoginRig(BackendFixture backend, Action<LoginRig> beforeStart = null)
        {
            Frames = new FrameStepper();
            DataFolder = Path.Combine(Path.GetTempPath(), "glorantis-login-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
            Platform.DataPath = DataFolder;
            InstallIdentity.Reset();
            SocialLogin.Reset();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            BackendEndpoints.Current = backend.Endpoints();
            // The folder, store and endpoints are ready here and the resets are done, so seeded
            // state survives and the login objects find it when they start. Manager, Sheet and
            // Popups are still null during the callback.
            beforeStart?.Invoke(this);
            Build();
        }

        public Scene Scene => Frames.Scene;
        public string DeviceId => InstallIdentity.DeviceUniqueIdentifier;

        private void Build()
        {
            var systems = new GameObject("Systems");
            // Both roots stay inactive while components are added, so nothing runs before the
            // references and handlers are in place.
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            canvas.SetActive(false);
            var aws = systems.AddComponent<AWS>();
            aws.deviceChecker = systems.AddComponent<DeviceChecker>();
            Popups = systems.AddComponent<PopupsManager>();
            Manager = LoginBuilder.Build(canvas, systems);
            Sheet = LoginBuilder.BuildProviderSheet(canvas);

            // Subscribed before activation, so a login that completes as soon as the objects wake
            // is still counted.
            LoginManager.OnLoginComplete += () => LoginCompletions++;
            LoginManager.OnFBInitComplete += () => FacebookCompletions++;
            LoginManager.OnGuestInitComplete += () => GuestCompletions++;
            LoginManager.OnProfileNameChanged += n => Names.Add(n);
            LoginManager.OnProfilePicChanged += p => Pictures.Add(p);
            AWS.OnEventData += e => Events.Add(e.eventDescription);
            PopupsManager.ErrorShown += (f, m) => Errors.Add((f, m));

            // Systems goes first, so the backend client and popup holder are active before the
            // pages on the canvas.
            systems.SetActive(true);
            canvas.SetActive(true);
        }

        /// <summary>
        /// True only if the object and all its parents are active; a path that finds nothing gives
        /// false.
        /// </summary>
        public bool IsShown(string path) => Scene.Find(path)?.activeInHierarchy == true;
        public bool Click(string path) => Scene.Input.Click(path);
        public void Step(int frames = 1) => Frames.Step(frames);
        public void Until(string what, Func<bool> condition, double realSeconds = 10) => Frames.Until(what, condition, realSeconds);

        /// <summary>Lets the splash play out, so the pages under it can be pressed.</summary>
        public void PastSplash() => Until("the splash has ended", () => !IsShown("Canvas/Splash"));

        /// <summary>Stores a provider token the way the SDK keeps it between runs.</summary>
        public static void CacheToken(string userId, string token, DateTime expiresUtc)
            => SocialLoginTokenCache.Write(new SocialAccessToken(userId, token, expiresUtc));

        /// <summary>Gives the install a guest identity of the backend's pool, as a returning guest has kept; returns its id.</summary>
        public static string KeepGuestIdentity(BackendFixture backend)
        {
            var poolId = backend.Backend.Settings.IdentityPoolId;
            // The identity is created in the backend's own store, so the id cached for the install
            // is one the backend knows. Call this from the beforeStart callback, once the rig's
            // data folder is set.
            var identityId = backend.Backend.Services.GetRequiredService<Glorantis.Backend.Security.CredentialStore>()
                .CreateIdentity(poolId, DateTimeOffset.UtcNow);
            IdentityIdCache.ForInstall.Write(poolId, identityId);
            return identityId;
        }

        /// <summary>A real token from the backend's provider for a test identity.</summary>
        public static (string userId, string token, DateTime expires) IssueToken(BackendFixture backend, string user)
        {
            using var http = new HttpClient { BaseAddress = backend.Backend.BaseUrl };
            var body = System.Text.Json.JsonSerializer.Serialize(new { user, password = backend.Backend.Settings.ProviderTestSecret });
            // Blocks on the request because the callers are synchronous tests.
            using var reply = http.PostAsync("provider/token", new StringContent(body, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
            // A refused token request fails here, not later as a login that never completes.
            reply.EnsureSuccessStatusCode();
            var t = reply.Content.ReadFromJsonAsync<TokenReply>().GetAwaiter().GetResult();
            // The reply gives the expiry in Unix seconds, while CacheToken takes a UTC DateTime;
            // 86400 would become 2 January 1970, 00:00.
            return (t.user_id, t.access_token, DateTimeOffset.FromUnixTimeSeconds(t.expires).UtcDateTime);
        }

        /// <summary>
        /// The property names repeat the reply's JSON fields, underscores included, because the
        /// deserializer matches them by name.
        /// </summary>
        private sealed class TokenReply { public string user_id { get; set; } public string access_token { get; set; } public long expires { get; set; } }

        public void Dispose()
        {
            // Frames are disposed first, while the folder and endpoints they may use are still in
            // place. The finally block restores the static state even if that throws.
            try { Frames.Dispose(); }
            finally
            {
                Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
                Platform.DataPath = _previousDataPath;
                InstallIdentity.Reset();
                SocialLogin.Reset();
                BackendEndpoints.Current = new BackendEndpoints();
                Amazon.AWSConfigs.ManualClockCorrection = null;
                // An IOException, for instance from a file still open, just leaves the temporary
                // folder behind; other exceptions surface.
                try { Directory.Delete(DataFolder, true); } catch (IOException) { }
            }
        }
    }
}
