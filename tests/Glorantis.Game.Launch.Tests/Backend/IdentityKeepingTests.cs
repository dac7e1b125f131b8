/*
 * Follows which identity the backend sees when the client restarts, moves to another device or
 * signs in socially. Each Run builds and disposes its own LambdaInvoker, so what links two guest
 * runs is the data kept under Platform.DataPath. NewDevice points that path at another folder, and
 * the tests then compare identity ids and the backend's answers. Because the path is static,
 * Dispose restores it before deleting the folders.
 */
using System.Text;
using System.Text.Json;
using Glorantis.Engine;
using Glorantis.Tests.Login;
using Xunit;

namespace Glorantis.Tests.Backend
{
    /// <summary>
    /// The client's identity across runs and devices, against the real local backend: a guest's identity is kept
    /// in the install's data, a social account reaches its own identity through the provider token, and a stalled
    /// identity call costs one call, not the rest of the run.
    /// </summary>
    public sealed class IdentityKeepingTests : IClassFixture<BackendFixture>, IDisposable
    {
        /// <summary>
        /// The backend's answer when a player id is already tied to a different identity.
        /// </summary>
        private const string Foreign = "This player belongs to another account.";

        private readonly BackendFixture _server;
        private readonly string _previousDataPath = Platform.DataPath;
        private readonly List<string> _folders = new();

        public IdentityKeepingTests(BackendFixture server) => _server = server;

        public void Dispose()
        {
            Platform.DataPath = _previousDataPath;
            // A folder that was never written to doesn't exist, and deleting it throws
            // DirectoryNotFoundException, which is an IOException. Swallowing it keeps cleanup
            // from failing a test that passed.
            foreach (var folder in _folders)
                try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        /// <summary>Points the install's data at a new folder: a new device.</summary>
        private string NewDevice()
        {
            // Only the name is made here; the folder itself appears when something is first stored
            // in it.
            var folder = Path.Combine(Path.GetTempPath(), "glorantis-identity-" + Guid.NewGuid().ToString("N"));
            _folders.Add(folder);
            Platform.DataPath = folder;
            return folder;
        }

        /// <summary>One run of the client: a fresh invoker, as each launch makes.</summary>
        private (string Error, string IdentityId) Run(string function, object payload, Func<IdentityLogin?> login = null,
            HttpMessageHandler transport = null, TimeSpan? timeout = null)
        {
            // Without a login the invoker signs in as a guest. The identity id is read before the
            // using disposes the invoker.
            using var invoker = new LambdaInvoker(_server.Endpoints(timeout), transport, login);
            var outcome = invoker.InvokeAsync(function, JsonSerializer.Serialize(payload, payload.GetType(), AWS.JsonOptions), null).GetAwaiter().GetResult();
            return (AWS.ReadError(outcome, out _), invoker.Credentials.IdentityId);
        }

        [Fact]
        public void AGuestsSecondRunIsTheSamePlayerWithTheSameIdentity()
        {
            NewDevice();
            // A random id, because the backend is shared by the class and an id used before could
            // already have an owner.
            var uid = "device-" + Guid.NewGuid().ToString("N");
            var first = Run("Framework-InitCheck", new { UID = uid, guest = true });
            Assert.Null(first.Error);

            var second = Run("GlorantisAndroid-getState", new { UID = uid, skippingOnboarding = false, clearDrawResults = false });
            Assert.Null(second.Error);
            Assert.Equal(first.IdentityId, second.IdentityId);

            // Another install naming the same player is someone else.
            NewDevice();
            // The new folder holds no kept identity, so the same player id now arrives under a
            // fresh one and is refused.
            var other = Run("GlorantisAndroid-getState", new { UID = uid, skippingOnboarding = false, clearDrawResults = false });
            Assert.Equal(Foreign, other.Error);
            Assert.NotEqual(first.IdentityId, other.IdentityId);
        }

        [Fact]
        public void ASocialAccountReachesTheSamePlayerFromTwoDataFolders()
        {
            var anna = LoginRig.IssueToken(_server, "anna");
            // Removes any player row left for this account, so that the init check below claims it
            // for the identity of this test.
            _server.Backend.Store.InTransaction(db => db.Execute("DELETE FROM players WHERE uid = $uid", ("$uid", anna.userId)));
            var provider = _server.Endpoints().LoginProvider;

            NewDevice();
            var first = Run("Framework-InitCheck", new { UID = anna.userId, guest = false }, () => new IdentityLogin(provider, anna.token));
            Assert.Null(first.Error);

            NewDevice();
            // The second device gets its own token. The provider's user is what must lead to the
            // same identity, not the token text.
            var again = LoginRig.IssueToken(_server, "anna");
            var second = Run("GlorantisAndroid-getState", new { UID = anna.userId, skippingOnboarding = false, clearDrawResults = false },
                () => new IdentityLogin(provider, again.token));
            Assert.Null(second.Error);
            Assert.Equal(first.IdentityId, second.IdentityId);

            // The same device's guest identity is not the social account's.
            var guest = Run("GlorantisAndroid-getState", new { UID = anna.userId, skippingOnboarding = false, clearDrawResults = false });
            Assert.Equal(Foreign, guest.Error);
        }

        [Fact]
        public void AKeptIdentityThePoolNoLongerKnowsIsReplacedByANewGuestIdentity()
        {
            NewDevice();
            // Has the region:guid shape of a real identity id but was made up here, so the pool
            // can't find it.
            IdentityIdCache.ForInstall.Write(_server.Backend.Settings.IdentityPoolId, _server.Backend.Settings.Region + ":" + Guid.NewGuid());

            var run = Run("Framework-InitCheck", new { UID = "device-" + Guid.NewGuid().ToString("N"), guest = true });

            Assert.Null(run.Error);
            // The replacement must also be written back, or each later launch would begin with the
            // unknown id again.
            Assert.Equal(run.IdentityId, IdentityIdCache.ForInstall.Read(_server.Backend.Settings.IdentityPoolId));
        }

        /// <summary>Holds the first identity call until it is given up on; every later request goes through.</summary>
        private sealed class StallOnce : DelegatingHandler
        {
            private int _identityCalls;

            public StallOnce() : base(new SocketsHttpHandler()) { }

            public int IdentityCalls => _identityCalls;

            protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
            {
                // Only requests with this header are counted as identity calls; others pass
                // straight on. The first one waits until its token is cancelled, which throws, so
                // it never reaches the server.
                if (request.Headers.Contains("X-Amz-Target") && Interlocked.Increment(ref _identityCalls) == 1)
                    await Task.Delay(Timeout.InfiniteTimeSpan, ct);
                return await base.SendAsync(request, ct);
            }
        }

        [Fact]
        public async Task AStalledIdentityCallFailsOnceAndTheNextCallSignsInAfresh()
        {
            NewDevice();
            using var transport = new StallOnce();
            using var invoker = new LambdaInvoker(_server.Endpoints(TimeSpan.FromSeconds(1)), transport);
            var payload = Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(new { text = "hello" }));

            var stalled = await invoker.InvokeAsync("Test-Echo", payload, null);
            Assert.False(stalled.Delivered);
            Assert.Contains("did not answer within 1 seconds", stalled.TransportError);

            var started = DateTime.UtcNow;
            var next = await invoker.InvokeAsync("Test-Echo", payload, null);
            Assert.Null(AWS.ReadError(next, out var text));
            Assert.Contains("hello", text);
            // A call still tied to the stalled sign-in would use up the one second limit;
            // finishing sooner shows that it began its own.
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1), "the next call waited on the stalled one");
            // One stalled call plus at least two for the fresh sign-in.
            Assert.True(transport.IdentityCalls >= 3);
        }
    }
}
