using Glorantis.Backend;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>A first launch on an empty device: a fresh data folder, the embedded backend, the preference file.</summary>
public static class FreshDevice
{
    public static int Run(string prefix, Func<IKeyValueStore, int> play) => Run(prefix, (store, _) => play(store));

    public static int Run(string prefix, Func<IKeyValueStore, LocalBackend, int> play)
    {
        Log.WriteToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Platform.DataPath = data;
        var backend = LocalBackend.StartAsync(new BackendSettings { DataFolder = Path.Combine(data, "backend") }).GetAwaiter().GetResult();
        try
        {
            BackendEndpoints.Current = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
            var store = new JsonFileKeyValueStore(Path.Combine(data, "prefs.json"));
            Halvo.PlayerPrefs.Store = store;
            return play(store, backend);
        }
        finally
        {
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The lobby as a returning player meets it: the first-run tutorial is a one-off and stays out of the figures.</summary>
    public static void SkipTutorial() => Glorantis.GameRules.OnRulesComplete += () =>
    {
        if (Glorantis.GameRules.instance?.rules != null) Glorantis.GameRules.instance.rules.showOnBoarding = false;
    };
}
