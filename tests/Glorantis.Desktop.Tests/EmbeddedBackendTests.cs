/*
 * Starts the backend beside its callers and checks both ways a start can end. In both tests
 * requests go through the handler from Gate before the start has finished: one expects them to be
 * held and then answered, the other expects them to fail with the reason for the failed start.
 * Fresh gives each test settings with a data folder of its own, which is deleted only after the
 * backend has been disposed.
 */
using System.Net;
using System.Net.Sockets;
using Glorantis.App;
using Glorantis.Backend;

namespace Glorantis.Desktop.Tests;

/// <summary>The app's backend, started beside the window: its address known at once, requests held until it listens.</summary>
public class EmbeddedBackendTests
{
    private static BackendSettings Fresh(out string folder)
    {
        // The folder is only named here, not created, so a start that fails early may leave
        // nothing to delete.
        folder = Path.Combine(Path.GetTempPath(), "glorantis-embedded-" + Guid.NewGuid().ToString("N"));
        return new BackendSettings { DataFolder = folder };
    }

    [Fact]
    public async Task ARequestSentWhileTheBackendStartsIsAnsweredOnceItListens()
    {
        var embedded = EmbeddedBackend.Start(Fresh(out var folder));
        try
        {
            using var client = new HttpClient(embedded.Gate(new SocketsHttpHandler()));
            // The function calls' own connections are held the same way.
            using var functions = new HttpClient(embedded.Endpoints(TimeSpan.FromSeconds(5)).Transport!, disposeHandler: false);
            // Sent at once: the server is still being built.
            var replies = await Task.WhenAll(
                client.GetAsync(new Uri(embedded.BaseUrl, "live/time"), TestContext.Current.CancellationToken),
                functions.GetAsync(new Uri(embedded.BaseUrl, "live/time"), TestContext.Current.CancellationToken));
            Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
            foreach (var r in replies) r.Dispose();
            // Requests have been answered by now, so the backend Wait returns must have the
            // address that was handed out before it listened.
            Assert.Equal(embedded.BaseUrl, embedded.Wait().BaseUrl);
            Assert.Null(embedded.StartFailure);
            // The service address ends in exactly one slash, whether or not BaseUrl has its own.
            Assert.Equal(embedded.BaseUrl.ToString().TrimEnd('/') + "/", embedded.Endpoints(TimeSpan.FromSeconds(5)).ServiceUrl);
            await embedded.Warmed;
        }
        finally
        {
            await embedded.DisposeAsync();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task AStartThatFailsFailsTheHeldRequestsAndSaysWhy()
    {
        // Port 0 lets the system pick a free port. The listener then keeps it, so a backend told
        // to use the same port cannot bind it.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var settings = Fresh(out var folder);
        settings.Port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var embedded = EmbeddedBackend.Start(settings);
        int told = 0;
        // The callback may run on another thread, hence the interlocked count here and the
        // volatile reads below.
        embedded.OnStartFailed(() => Interlocked.Increment(ref told));
        try
        {
            using var client = new HttpClient(embedded.Gate(new SocketsHttpHandler()));
            var held = await Assert.ThrowsAsync<HttpRequestException>(
                () => client.GetAsync(new Uri(embedded.BaseUrl, "live/time"), TestContext.Current.CancellationToken));
            // The app is told first, so it can close before the game sees its requests fail; and only once.
            Assert.Equal(1, Volatile.Read(ref told));
            Assert.StartsWith("The local backend did not start: ", held.Message);
            var why = Assert.ThrowsAny<Exception>(() => embedded.Wait());
            Assert.True(why is IOException or InvalidOperationException, why.ToString());
            Assert.Equal(why.Message, embedded.StartFailure);
            // A request sent after the failure fails too instead of waiting, and the count below
            // shows it does not call the callback again.
            await Assert.ThrowsAsync<HttpRequestException>(
                () => client.GetAsync(new Uri(embedded.BaseUrl, "live/time"), TestContext.Current.CancellationToken));
            Assert.Equal(1, Volatile.Read(ref told));
            await embedded.Warmed; // nothing to warm, and nothing thrown
        }
        finally
        {
            await embedded.DisposeAsync();
            taken.Stop();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
