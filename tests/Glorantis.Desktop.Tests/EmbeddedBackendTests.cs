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
            // Sent at once: the server is still being built.
            using var reply = await client.GetAsync(new Uri(embedded.BaseUrl, "live/time"), TestContext.Current.CancellationToken);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal(embedded.BaseUrl, embedded.Wait().BaseUrl);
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
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var settings = Fresh(out var folder);
        settings.Port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var embedded = EmbeddedBackend.Start(settings);
        try
        {
            using var client = new HttpClient(embedded.Gate(new SocketsHttpHandler()));
            var held = await Assert.ThrowsAsync<HttpRequestException>(
                () => client.GetAsync(new Uri(embedded.BaseUrl, "live/time"), TestContext.Current.CancellationToken));
            Assert.StartsWith("The local backend did not start: ", held.Message);
            var why = Assert.ThrowsAny<Exception>(() => embedded.Wait());
            Assert.True(why is IOException or InvalidOperationException, why.ToString());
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
