using Glorantis;
using Glorantis.App;
using Glorantis.Backend;
using Glorantis.Desktop.Host;
using Glorantis.Engine;
using Microsoft.Extensions.Configuration;

// The game: settings, the embedded backend (unless a remote one is named), the window.
NativeHeap.Tune();
var configuration = AppSettings.Load(args);
var settings = AppSettings.From(configuration);

// Compiled on first use, the client's side of the first calls is paid here while the rest starts.
var clientWarmed = WarmUp.ClientAsync();

if (!Display.IsAvailable())
{
    Console.Error.WriteLine(Display.MissingMessage);
    return DesktopHost.ExitNoDisplay;
}

var dataFolder = Path.GetFullPath(settings.Data ?? Platform.DataPath);
Directory.CreateDirectory(dataFolder);
Platform.DataPath = dataFolder;

// One game per data folder: a second start gives the running one its link and leaves.
if (LinkHandoff.TryHandOver(dataFolder, settings.Link))
{
    Console.WriteLine("Glorantis is already running on this data folder; the link was passed to it.");
    return 0;
}
using var handoff = LinkHandoff.Listen(dataFolder);
Glorantis.StandIns.DeepLinks.SetLaunchLink(settings.Link);
Glorantis.StandIns.InstallReferrer.Text = settings.InstallReferrer ?? "";

// The terminal is a player's: warnings and errors only, unless asked for more. The file has everything.
var consoleMinimum = ConsoleLog.Minimum;
ConsoleLog.Minimum = settings.Verbose ? LogType.Message : LogType.Warning;
using var logFile = LogFile.Start(Path.Combine(dataFolder, "logs", "glorantis.log"));

// The embedded backend starts beside the window, the scene's build and the first frames; requests wait until it
// listens. Should it fail, the window closes before the game sees its held requests fail.
await using var embedded = settings.UsesRemoteBackend ? null : EmbeddedBackend.Start(BackendFor(configuration, dataFolder));
BackendEndpoints.Current = embedded?.Endpoints(TimeSpan.FromSeconds(settings.CallTimeout)) ?? settings.RemoteEndpoints();
var transport = WebRequest.Transport;
if (embedded != null)
{
    WebRequest.SetTransport(embedded.Gate(transport));
    embedded.OnStartFailed(() => DesktopHost.RequestQuit(DesktopHost.ExitFailed));
}

var store = new JsonFileKeyValueStore(Path.Combine(dataFolder, "prefs.json"));
Halvo.PlayerPrefs.Store = store;

var options = new HostOptions
{
    ScreenshotPath = settings.Screenshot,
    ScreenshotAfterSeconds = settings.After,
};

int exit = DesktopHost.Run(options, scene =>
{
    scene.AddSystem(new KeyValueAutoSave(store));
    scene.AddSystem(new NativeHeapTrim());
    GameSceneBuilder.Build();
    // The game's screenshots are taken by this window; cleared with the scene.
    ShareScript.CaptureScreen = path => DesktopHost.Current?.RequestScreenshot(path);
    // A start that failed before the window opened asked to quit before there was a window to close.
    if (embedded?.StartFailure != null) DesktopHost.RequestQuit(DesktopHost.ExitFailed);
});

WebRequest.SetTransport(transport);
if (embedded?.StartFailure is { } startFailure)
{
    Console.Error.WriteLine("Could not start: " + startFailure);
    ConsoleLog.Minimum = consoleMinimum;
    return 1;
}
// What the last frames changed is kept even when the window closes mid-frame; a failure is logged, never thrown.
store.Save();
await clientWarmed;
ConsoleLog.Minimum = consoleMinimum;
return exit;

static BackendSettings BackendFor(IConfiguration configuration, string dataFolder)
{
    var backendSettings = new BackendSettings();
    configuration.GetSection(BackendSettings.SectionName).Bind(backendSettings);
    backendSettings.Port = 0;
    if (configuration[$"{BackendSettings.SectionName}:DataFolder"] == null)
        backendSettings.DataFolder = Path.Combine(dataFolder, "backend");
    return backendSettings;
}
