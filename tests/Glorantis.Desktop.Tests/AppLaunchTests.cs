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

    public static TheoryData<string, byte[], string?> BadPreferences => new()
    {
        // name, prefs.json, an int the app must still hold afterwards ("key=value"), or null when the file is unreadable
        { "duplicate key", Utf8("{\"ints\":{\"kept\":1,\"kept\":2}}"), "kept=2" },
        { "byte order mark", [0xEF, 0xBB, 0xBF, .. Utf8("{\"ints\":{\"kept\":3}}")], "kept=3" },
        { "float past its range", Utf8("{\"floats\":{\"gracePeriod\":1e39},\"ints\":{\"kept\":4}}"), "kept=4" },
        { "NaN as text", Utf8("{\"floats\":{\"gracePeriod\":\"NaN\"},\"ints\":{\"kept\":5}}"), "kept=5" },
        { "NaN literal (not JSON)", Utf8("{\"floats\":{\"gracePeriod\":NaN},\"ints\":{\"kept\":6}}"), null },
    };

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [MemberData(nameof(BadPreferences))]
    public async Task TheAppReachesTheLobbyOnABadPreferencesFile(string name, byte[] prefs, string? kept)
    {
        NeedsDisplay.Ensure();
        var data = Path.Combine(Path.GetTempPath(), "glorantis-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var prefsPath = Path.Combine(data, "prefs.json");
        File.WriteAllBytes(prefsPath, prefs);
        var shot = Path.Combine(data, "lobby.png");
        try
        {
            var (code, output) = await RunAppAsync("--screenshot", shot, "--after", "4", "--data", data);

            Assert.True(code == 0, $"{name}: exit {code}\n{output}");
            Assert.True(File.Exists(shot), $"{name}: no screenshot\n{output}");
            Assert.Contains("Lobby_Ready", File.ReadAllText(Path.Combine(data, "logs", "glorantis.log")));

            // What the app saved is strict JSON again, with every readable value kept.
            using var saved = JsonDocument.Parse(File.ReadAllBytes(prefsPath));
            var ints = saved.RootElement.GetProperty("ints");
            if (kept != null)
            {
                var (key, value) = (kept[..kept.IndexOf('=')], int.Parse(kept[(kept.IndexOf('=') + 1)..]));
                Assert.Equal(value, ints.GetProperty(key).GetInt32());
            }
            else Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        }
        finally { Directory.Delete(data, true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheConsoleShowsWarningsAndErrorsPlainlyAndTheFileHasEverything(bool verbose)
    {
        NeedsDisplay.Ensure();
        var data = Path.Combine(Path.GetTempPath(), "glorantis-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var logs = Path.Combine(data, "logs");
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(logs, "glorantis.log"), "the run before");
        try
        {
            string[] args = ["--screenshot", Path.Combine(data, "lobby.png"), "--after", "4", "--data", data];
            var (code, output) = await RunAppAsync(verbose ? [.. args, "--verbose"] : args);
            Assert.True(code == 0, $"exit {code}\n{output}");

            var log = File.ReadAllText(Path.Combine(logs, "glorantis.log"));
            Assert.Contains("Setting login type to Guest", log); // an Info line of the framework log
            Assert.Contains("Lobby_Ready", log);
            Assert.DoesNotContain("<color", log);
            Assert.Equal("the run before", File.ReadAllText(Path.Combine(logs, "glorantis.log.1")));

            Assert.Equal(verbose, output.Contains("Setting login type to Guest"));
            Assert.DoesNotContain("<color", output);
            Assert.Contains("Screenshot written: ", output);
        }
        finally { Directory.Delete(data, true); }
    }

    private static async Task<(int code, string output)> RunAppAsync(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var app = Process.Start(psi)!;
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await app.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            app.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not exit within 60 s:\n" + await stdout + await stderr);
        }
        return (app.ExitCode, await stdout + await stderr);
    }
}
