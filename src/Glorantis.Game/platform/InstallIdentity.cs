using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// Random ids made once per install and kept in their own small file, apart from the preferences,
    /// so clearing the preferences does not change who the player is. Stands in for the device's
    /// unique identifier and the advertising id.
    /// </summary>
    public static class InstallIdentity
    {
        private sealed class Ids { public string deviceId { get; set; } public string advertisingId { get; set; } }

        private static Ids _ids;
        private static readonly object Gate = new();

        public static string DeviceUniqueIdentifier => Load().deviceId;
        public static string AdvertisingId => Load().advertisingId;

        /// <summary>Forgets the cached ids (tests point the data folder elsewhere).</summary>
        public static void Reset() { lock (Gate) _ids = null; }

        private static Ids Load()
        {
            lock (Gate)
            {
                if (_ids != null) return _ids;
                var path = Path.Combine(Platform.DataPath, "install.json");
                try
                {
                    if (File.Exists(path))
                    {
                        var read = JsonSerializer.Deserialize<Ids>(File.ReadAllText(path));
                        if (!string.IsNullOrEmpty(read?.deviceId) && !string.IsNullOrEmpty(read.advertisingId)) return _ids = read;
                        Log.Error("The install identity file was unreadable; a new identity was made.");
                    }
                }
                catch (Exception e) when (e is JsonException or IOException) { Log.Error("The install identity file was unreadable (" + e.GetType().Name + "); a new identity was made."); }

                _ids = new Ids { deviceId = Guid.NewGuid().ToString("N"), advertisingId = Guid.NewGuid().ToString("D") };
                try
                {
                    Directory.CreateDirectory(Platform.DataPath);
                    var tmp = path + ".tmp";
                    File.WriteAllText(tmp, JsonSerializer.Serialize(_ids));
                    File.Move(tmp, path, overwrite: true);
                }
                catch (IOException e) { Log.Error("Could not keep the install identity: " + e.Message); }
                return _ids;
            }
        }
    }

    /// <summary>The platform's asynchronous advertising-id request.</summary>
    public static class AdvertisingId
    {
        /// <summary>When false the platform cannot start the request (a setting for tests).</summary>
        public static bool Supported = true;

        /// <summary>Calls back on a later frame with (advertising id, tracking enabled, error text).</summary>
        public static bool Request(Action<string, bool, string> callback)
        {
            if (!Supported || Scene.Current == null) return false;
            var id = InstallIdentity.AdvertisingId;
            Scene.Current.Dispatcher.Enqueue(() => callback(id, true, null));
            return true;
        }
    }
}
