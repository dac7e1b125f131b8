using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Glorantis.Desktop.Tests;

/// <summary>The real app, started as a player starts it, on a device whose stored preferences went odd.</summary>
public class AppLaunchTests : IClassFixture<AppLaunchTests.Launches>
{
    private readonly Launches _launches;

    public AppLaunchTests(Launches launches) => _launches = launches;

    private static string AppPath => typeof(AppLaunchTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GlorantisApp").Value!;

    // Long enough for the lobby on a busy machine: the suite runs beside other test processes.
    private const string ScreenshotAfterSeconds = "15";

    public sealed record Case(string Name, byte[] Prefs, int? Kept, bool Verbose);

    // prefs.json, the int "kept" the app must still hold afterwards (null: the file is unreadable), --verbose
    private static readonly Case[] Cases =
    [
        new("duplicate key", Utf8("{\"ints\":{\"kept\":1,\"kept\":2}}"), 2, true),
        new("byte order mark", [0xEF, 0xBB, 0xBF, .. Utf8("{\"ints\":{\"kept\":3}}")], 3, false),
        new("float past its range", Utf8("{\"floats\":{\"gracePeriod\":1e39},\"ints\":{\"kept\":4}}"), 4, false),
        new("NaN as text", Utf8("{\"floats\":{\"gracePeriod\":\"NaN\"},\"ints\":{\"kept\":5}}"), 5, false),
        new("NaN literal (not JSON)", Utf8("{\"floats\":{\"gracePeriod\":NaN},\"ints\":{\"kept\":6}}"), null, false),
    ];

    public static TheoryData<string> BadPreferences => new(Cases.Select(c => c.Name));

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [MemberData(nameof(BadPreferences))]
    public async Task TheAppReachesTheLobbyOnABadPreferencesFile(string name)
    {
        NeedsDisplay.Ensure();
        var run = await _launches.Of(name);
        var (code, output, data, verbose, kept) = (run.Code, run.Output, run.Data, run.Case.Verbose, run.Case.Kept);
        var logPath = Path.Combine(data, "logs", "glorantis.log");
        var prefsPath = Path.Combine(data, "prefs.json");

        Assert.True(code == 0, $"{name}: exit {code}\n{output}");
        Assert.True(File.Exists(Path.Combine(data, "lobby.png")), $"{name}: no screenshot\n{output}");

        // The file has the whole log, plain; the console has the chatter only when asked, never the markup.
        var log = File.ReadAllText(logPath);
        Assert.Contains("Lobby_Ready", log);
        Assert.Contains("Setting login type to Guest", log); // an Info line of the framework log
        Assert.DoesNotContain("<color", log);
        Assert.Equal("the run before", File.ReadAllText(logPath + ".1"));
        Assert.Equal(verbose, output.Contains("Setting login type to Guest"));
        Assert.DoesNotContain("<color", output);

        // What the app saved is strict JSON again, with every readable value kept.
        using var saved = JsonDocument.Parse(File.ReadAllBytes(prefsPath));
        var ints = saved.RootElement.GetProperty("ints");
        if (kept != null) Assert.Equal(kept, ints.GetProperty("kept").GetInt32());
        else Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"));
    }

    public sealed record Launch(Case Case, string Data, int Code, string Output);

    /// <summary>
    /// Each launch is a process of its own that waits out the screenshot delay, so the first test starts them
    /// all at once and every test reads its own: one after another, each would cost the whole wait.
    /// </summary>
    public sealed class Launches : IAsyncDisposable
    {
        private readonly Lock _gate = new();
        private readonly List<string> _folders = new();
        private Dictionary<string, Task<Launch>>? _runs;

        public Task<Launch> Of(string name)
        {
            lock (_gate)
            {
                _runs ??= Cases.ToDictionary(c => c.Name, c =>
                {
                    var data = Path.Combine(Path.GetTempPath(), "glorantis-launch-" + Guid.NewGuid().ToString("N"));
                    _folders.Add(data);
                    return Task.Run(() => LaunchAsync(c, data));
                });
                return _runs[name];
            }
        }

        private static async Task<Launch> LaunchAsync(Case c, string data)
        {
            var logPath = Path.Combine(data, "logs", "glorantis.log");
            Directory.CreateDirectory(Path.GetDirectoryName(logPath)!);
            File.WriteAllText(logPath, "the run before");
            File.WriteAllBytes(Path.Combine(data, "prefs.json"), c.Prefs);
            string[] args = ["--screenshot", Path.Combine(data, "lobby.png"), "--after", ScreenshotAfterSeconds, "--data", data];
            var (code, output) = await RunAppAsync(c.Verbose ? ["--verbose", .. args] : args); // a bare flag before others takes none of them
            return new Launch(c, data, code, output);
        }

        public async ValueTask DisposeAsync()
        {
            if (_runs == null) return;
            // A launch that failed has failed its own test already; here it only has to be over.
            foreach (var run in _runs.Values) await Task.WhenAny(run);
            foreach (var data in _folders)
                if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static async Task<(int code, string output)> RunAppAsync(params string[] args)
    {
        // The dotnet that runs the tests, when it says which.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var app = Process.Start(psi)!;
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await app.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            app.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not exit within 90 s:\n" + await stdout + await stderr);
        }
        return (app.ExitCode, await stdout + await stderr);
    }
}
