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

LocalBackend? backend = null;
try
{
    if (settings.UsesRemoteBackend)
    {
        BackendEndpoints.Current = settings.RemoteEndpoints();
    }
    else
    {
        var backendSettings = new BackendSettings();
        configuration.GetSection(BackendSettings.SectionName).Bind(backendSettings);
        backendSettings.Port = 0;
        if (configuration[$"{BackendSettings.SectionName}:DataFolder"] == null)
            backendSettings.DataFolder = Path.Combine(dataFolder, "backend");
        backend = await LocalBackend.StartAsync(backendSettings);
        BackendEndpoints.Current = BackendEndpoints.ForLocal(backend.BaseUrl, backendSettings.IdentityPoolId, backendSettings.Region,
            backendSettings.ProviderTestSecret);
        BackendEndpoints.Current.CallTimeout = TimeSpan.FromSeconds(settings.CallTimeout);
    }
}
catch (Exception e) when (e is InvalidOperationException or IOException)
{
    Console.Error.WriteLine("Could not start: " + e.Message);
    return 1;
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
});

// What the last frames changed is kept even when the window closes mid-frame; a failure is logged, never thrown.
store.Save();
if (backend != null) await backend.DisposeAsync();
ConsoleLog.Minimum = consoleMinimum;
return exit;
