/*
 * Checks PlayerPrefs over a JSON file store: typed values, defaults, reopening, corrupt files and
 * deletion. PlayerPrefs.Store is static, so the constructor points it at a new file and Dispose
 * puts a memory store back. Tests of persistence call Save, then read through a second store
 * opened on the same path.
 */
using Glorantis.Engine;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Framework
{
    public sealed class StoredPreferencesTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance for each test case, so the GUID keeps cases from sharing a
        /// folder.
        /// </summary>
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "glorantis-prefs-" + Guid.NewGuid().ToString("N"));
        private string FilePath => Path.Combine(_dir, "prefs.json");

        public StoredPreferencesTests() => PlayerPrefs.Store = new JsonFileKeyValueStore(FilePath);

        public void Dispose()
        {
            PlayerPrefs.Store = new MemoryKeyValueStore();
            // A case that never saves may leave no folder, and Directory.Delete throws on a
            // missing one.
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }

        /// <summary>
        /// Only 1 reads as true: a stored 2 is false, so toggling it returns true and writes 1.
        /// With the key absent, ToggleBool flips the default and stores the result, while GetBool
        /// returns the default and writes nothing.
        /// </summary>
        [Theory]
        // stored int (null = absent), call, default, expected result, expected stored int
        [InlineData(2, "GetBool", null, false, 2)]
        [InlineData(2, "ToggleBool", null, true, 1)]
        [InlineData(null, "ToggleBool", null, true, 1)]
        [InlineData(null, "ToggleBool", true, false, 0)]
        [InlineData(1, "ToggleBool", null, false, 0)]
        [InlineData(null, "GetBool", true, true, null)]
        public void BooleansAreTheIntegersOneAndZero(int? stored, string call, bool? defaultValue, bool expected, int? storedAfter)
        {
            if (stored.HasValue) PlayerPrefs.SetInt("k", stored.Value);
            bool result = call switch
            {
                "GetBool" => defaultValue.HasValue ? PlayerPrefs.GetBool("k", defaultValue.Value) : PlayerPrefs.GetBool("k"),
                _ => defaultValue.HasValue ? PlayerPrefs.ToggleBool("k", defaultValue.Value) : PlayerPrefs.ToggleBool("k"),
            };
            Assert.Equal(expected, result);
            // HasKey tells an absent key (null) from a stored 0, which GetInt alone would not.
            Assert.Equal(storedAfter, PlayerPrefs.HasKey("k") ? PlayerPrefs.GetInt("k") : null);
        }

        /// <summary>
        /// The sum starts from 0 unless a default is given: 0 + 5 = 5, 10 + 5 = 15, 1 + 0.5 = 1.5.
        /// </summary>
        [Fact]
        public void AddUsesTheDefaultForAnAbsentKey()
        {
            PlayerPrefs.AddInt("a", 5);
            PlayerPrefs.AddInt("b", 5, 10);
            PlayerPrefs.AddFloat("c", 0.5f, 1f);
            Assert.Equal(5, PlayerPrefs.GetInt("a"));
            Assert.Equal(15, PlayerPrefs.GetInt("b"));
            Assert.Equal(1.5f, PlayerPrefs.GetFloat("c"));
        }

        [Fact]
        public void ReopeningKeepsValuesAndTheirTypes()
        {
            PlayerPrefs.SetString("name", "Zoë ₿");
            PlayerPrefs.SetInt("count", 7);
            PlayerPrefs.SetFloat("ratio", 0.25f);
            // These two keys differ by a single t and must stay separate entries.
            PlayerPrefs.SetString("targettedAdsEnabled", "two t");
            PlayerPrefs.SetString("targetedAdsEnabled", "one t");
            PlayerPrefs.Save();

            // A new store has only the file to load from, so the old store's memory cannot satisfy
            // the checks.
            PlayerPrefs.Store = new JsonFileKeyValueStore(FilePath);
            Assert.Equal("Zoë ₿", PlayerPrefs.GetString("name"));
            Assert.Equal(7, PlayerPrefs.GetInt("count"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("ratio"));
            Assert.Equal(0, PlayerPrefs.GetInt("name")); // a text is not an integer
            Assert.Equal("two t", PlayerPrefs.GetString("targettedAdsEnabled"));
            Assert.Equal("one t", PlayerPrefs.GetString("targetedAdsEnabled"));
        }

        [Fact]
        public void KeysNeverBecomePaths()
        {
            PlayerPrefs.SetInt("../../escape", 1);
            PlayerPrefs.SetInt("/etc/passwd", 2);
            PlayerPrefs.Save();
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
            PlayerPrefs.Store = new JsonFileKeyValueStore(FilePath);
            Assert.Equal(2, PlayerPrefs.GetInt("/etc/passwd"));
        }

        [Fact]
        public void ACorruptFileIsMovedAsideAndTheStoreStartsEmpty()
        {
            Directory.CreateDirectory(_dir);
            // The entry for "a" is well formed but the document is not; the load must drop it all,
            // not keep a = 1.
            File.WriteAllText(FilePath, "{\"ints\": {\"a\": 1}, oops");
            var errors = new List<string>();
            void OnLine(LogType t, string s) { if (t == LogType.Error) errors.Add(s); }
            Log.LineWritten += OnLine;
            try { PlayerPrefs.Store = new JsonFileKeyValueStore(FilePath); }
            finally { Log.LineWritten -= OnLine; }

            Assert.False(PlayerPrefs.HasKey("a"));
            Assert.Single(errors);
            Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
            // After the bad file is moved, the same path must accept a save that a fresh store can
            // read.
            PlayerPrefs.SetInt("a", 3);
            PlayerPrefs.Save();
            Assert.Equal(3, new JsonFileKeyValueStore(FilePath).GetInt("a"));
        }

        [Fact]
        public void DeleteAllClearsPreferencesButNotTheInstallIdentity()
        {
            var previous = Platform.DataPath;
            Platform.DataPath = _dir;
            StandIns.InstallIdentity.Reset();
            try
            {
                var id = StandIns.InstallIdentity.DeviceUniqueIdentifier;
                PlayerPrefs.SetInt("x", 1);
                PlayerPrefs.DeleteAll();
                PlayerPrefs.Save();
                // Resetting before the second read makes the id come from what was persisted, not
                // from static state.
                StandIns.InstallIdentity.Reset();
                Assert.False(PlayerPrefs.HasKey("x"));
                Assert.Equal(id, StandIns.InstallIdentity.DeviceUniqueIdentifier);
                Assert.NotEqual(id, StandIns.InstallIdentity.AdvertisingId);
            }
            finally
            {
                // The path goes back before the reset, so the identity is next resolved against
                // the earlier folder.
                Platform.DataPath = previous;
                StandIns.InstallIdentity.Reset();
            }
        }
    }
}
