using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Glorantis.Desktop.Tests;

/// <summary>The real app, started as a player starts it, on a device whose stored preferences went odd.</summary>
public class AppLaunchTests
{
    private static string AppPath => typeof(AppLaunchTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GlorantisApp").Value!;

    // Long enough for the lobby on a busy machine: the suite runs beside other test processes.
    private const string ScreenshotAfterSeconds = "8";

    public static TheoryData<string, byte[], int?, bool> BadPreferences => new()
    {
        // name, prefs.json, the int "kept" the app must still hold afterwards (null: the file is unreadable), --verbose
        { "duplicate key", Utf8("{\"ints\":{\"kept\":1,\"kept\":2}}"), 2, true },
        { "byte order mark", [0xEF, 0xBB, 0xBF, .. Utf8("{\"ints\":{\"kept\":3}}")], 3, false },
        { "float past its range", Utf8("{\"floats\":{\"gracePeriod\":1e39},\"ints\":{\"kept\":4}}"), 4, false },
        { "NaN as text", Utf8("{\"floats\":{\"gracePeriod\":\"NaN\"},\"ints\":{\"kept\":5}}"), 5, false },
        { "NaN literal (not JSON)", Utf8("{\"floats\":{\"gracePeriod\":NaN},\"ints\":{\"kept\":6}}"), null, false },
    };

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [MemberData(nameof(BadPreferences))]
    public async Task TheAppReachesTheLobbyOnABadPreferencesFile(string name, byte[] prefs, int? kept, bool verbose)
    {
        NeedsDisplay.Ensure();
        var data = Path.Combine(Path.GetTempPath(), "glorantis-launch-" + Guid.NewGuid().ToString("N"));
        var logPath = Path.Combine(data, "logs", "glorantis.log");
        Directory.CreateDirectory(Path.GetDirectoryName(logPath)!);
        File.WriteAllText(logPath, "the run before");
        var prefsPath = Path.Combine(data, "prefs.json");
        File.WriteAllBytes(prefsPath, prefs);
        var shot = Path.Combine(data, "lobby.png");
        try
        {
            string[] args = ["--screenshot", shot, "--after", ScreenshotAfterSeconds, "--data", data];
            var (code, output) = await RunAppAsync(verbose ? ["--verbose", .. args] : args); // a bare flag before others takes none of them

            Assert.True(code == 0, $"{name}: exit {code}\n{output}");
            Assert.True(File.Exists(shot), $"{name}: no screenshot\n{output}");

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
        finally { Directory.Delete(data, true); }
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
