using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The guest's identity id per identity pool, kept in the install's data as identity-pool SDKs keep it, so a
    /// second run signs as the same caller. An id is not a secret: without its credentials it signs nothing.
    /// </summary>
    public sealed class IdentityIdCache
    {
        public const string FileName = "identity.json";

        private static readonly object Gate = new();

        public IdentityIdCache(string folder) => Folder = folder;

        /// <summary>The cache in the install's data folder.</summary>
        public static IdentityIdCache ForInstall => new(Platform.DataPath);

        public string Folder { get; }
        public string FilePath => Path.Combine(Folder, FileName);

        public string Read(string poolId)
        {
            lock (Gate)
            {
                var ids = Load();
                return ids.TryGetValue(poolId, out var id) && !string.IsNullOrEmpty(id) ? id : null;
            }
        }

        public void Write(string poolId, string identityId)
        {
            lock (Gate)
            {
                var ids = Load();
                ids[poolId] = identityId;
                var tmp = FilePath + ".tmp";
                try
                {
                    Directory.CreateDirectory(Folder);
                    File.WriteAllText(tmp, JsonSerializer.Serialize(ids));
                    File.Move(tmp, FilePath, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The run goes on with the id in memory; the next run is a new guest.
                    Log.Error("The game service identity could not be kept (" + e.GetType().Name + ").");
                }
            }
        }

        private Dictionary<string, string> Load()
        {
            try
            {
                if (File.Exists(FilePath))
                    return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath)) ?? new();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning("The kept game service identity could not be read (" + e.GetType().Name + ").");
            }
            return new();
        }
    }
}
