/*
 * Tests PlayerPrefs on top of a JSON file: typed values and defaults, lenient reading of odd
 * files, unreadable files moved aside, and saves that fail. Each test points the static
 * PlayerPrefs.Store at prefs.json in a temporary folder of its own. Setting a value changes the
 * store in memory and Save writes the file, so a test proves what reached the disk by opening a
 * new JsonFileKeyValueStore on the same path, often through Reopen, which also collects the logged
 * lines. ReadOnlyFolder makes the folder refuse writes for the failed save test.
 */
using Glorantis.Engine;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Framework
{
    public sealed class StoredPreferencesTests : IDisposable
    {
        /// <summary>
        /// Only the path is chosen here. Tests that write the file themselves create the folder
        /// first; the others leave that to Save.
        /// </summary>
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "glorantis-prefs-" + Guid.NewGuid().ToString("N"));
        private string FilePath => Path.Combine(_dir, "prefs.json");

        public StoredPreferencesTests() => PlayerPrefs.Store = new JsonFileKeyValueStore(FilePath);

        public void Dispose()
        {
            // The static store is replaced before the folder goes, so later code does not write
            // through a store whose file was deleted. A test that never saved may have no folder,
            // and Directory.Delete throws on a missing one.
            PlayerPrefs.Store = new MemoryKeyValueStore();
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }

        /// <summary>
        /// Only 1 reads as true, so a stored 2 is false and toggling it gives true and stores 1.
        /// With no stored value the toggle starts from the default: true becomes false and 0 is
        /// stored. GetBool writes nothing, so its absent key stays absent.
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
            // A null default calls the overload without that parameter, so both overloads are
            // covered.
            bool result = call switch
            {
                "GetBool" => defaultValue.HasValue ? PlayerPrefs.GetBool("k", defaultValue.Value) : PlayerPrefs.GetBool("k"),
                _ => defaultValue.HasValue ? PlayerPrefs.ToggleBool("k", defaultValue.Value) : PlayerPrefs.ToggleBool("k"),
            };
            Assert.Equal(expected, result);
            // GetInt alone could not tell an absent key from a stored 0, so HasKey decides whether
            // the result is null.
            Assert.Equal(storedAfter, PlayerPrefs.HasKey("k") ? PlayerPrefs.GetInt("k") : null);
        }

        [Fact]
        public void AddUsesTheDefaultForAnAbsentKey()
        {
            // An absent key starts from 0 unless a default is given: 0 + 5 = 5, 10 + 5 = 15 and 1
            // + 0.5 = 1.5.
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
            // The two spellings are separate keys and must keep separate values.
            PlayerPrefs.SetString("targettedAdsEnabled", "two t");
            PlayerPrefs.SetString("targetedAdsEnabled", "one t");
            PlayerPrefs.Save();

            // A new store knows only what Save wrote, so the checks below read the file and not
            // the old store's memory.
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
            // These would point outside the folder if a key were used as a file name. They must
            // stay plain keys inside prefs.json, and read back unchanged.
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
            // The entry for "a" is well formed but the document breaks off after it. The file is
            // then rejected as a whole, which is why "a" must be absent below.
            File.WriteAllText(FilePath, "{\"ints\": {\"a\": 1}, oops");
            var errors = new List<string>();
            void OnLine(LogType t, string s) { if (t == LogType.Error) errors.Add(s); }
            // The file is read in the store's constructor, so listening around that one call is
            // enough to catch the error.
            Log.LineWritten += OnLine;
            try { PlayerPrefs.Store = new JsonFileKeyValueStore(FilePath); }
            finally { Log.LineWritten -= OnLine; }

            Assert.False(PlayerPrefs.HasKey("a"));
            Assert.Single(errors);
            Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
            // After the bad file was moved aside, the store must still be able to save to the same
            // path.
            PlayerPrefs.SetInt("a", 3);
            PlayerPrefs.Save();
            Assert.Equal(3, new JsonFileKeyValueStore(FilePath).GetInt("a"));
        }

        /// <summary>
        /// Replaces the store with a new one on the same file and returns the warnings and errors
        /// logged while it was read. Callers that want earlier values back must save first.
        /// </summary>
        private (List<string> warnings, List<string> errors) Reopen()
        {
            var warnings = new List<string>();
            var errors = new List<string>();
            void OnLine(LogType t, string s) { if (t == LogType.Warning) warnings.Add(s); else if (t == LogType.Error) errors.Add(s); }
            Log.LineWritten += OnLine;
            try { PlayerPrefs.Store = new JsonFileKeyValueStore(FilePath); }
            finally { Log.LineWritten -= OnLine; }
            return (warnings, errors);
        }

        /// <summary>
        /// Each row is a file that can still be read in part. Entries that do not fit are dropped
        /// and the rest kept: 1e39 is above the largest float, and 3000000000 is above the largest
        /// int, 2147483647. The warning count is per file here, so "huge" and "half" together give
        /// one.
        /// </summary>
        public static TheoryData<string, byte[], string, int> OddFiles => new()
        {
            // name, file bytes, what the store then holds ("key=value" in store order: strings, ints, floats), warnings
            { "duplicate key: the last wins", Utf8("{\"ints\":{\"a\":1,\"b\":5,\"a\":2},\"strings\":{\"s\":\"x\"}}"), "s=x a=2 b=5", 1 },
            { "duplicate section: the last wins", Utf8("{\"ints\":{\"a\":1},\"ints\":{\"b\":2}}"), "b=2", 1 },
            { "byte order mark", [0xEF, 0xBB, 0xBF, .. Utf8("{\"strings\":{\"s\":\"Zoë\"},\"ints\":{\"a\":1}}")], "s=Zoë a=1", 0 },
            { "float past its range", Utf8("{\"floats\":{\"big\":1e39,\"ok\":0.5},\"ints\":{\"n\":3}}"), "n=3 ok=0.5", 1 },
            { "float as the text NaN", Utf8("{\"floats\":{\"nan\":\"NaN\",\"ok\":2}}"), "ok=2", 1 },
            { "int past its range and a fraction", Utf8("{\"ints\":{\"huge\":3000000000,\"half\":1.5,\"ok\":-4}}"), "ok=-4", 1 },
            { "section of the wrong kind and unknown sections", Utf8("{\"ints\":[1,2],\"extra\":{\"x\":1},\"strings\":{\"s\":\"y\"}}"), "s=y", 1 },
            { "trailing comma and a comment", Utf8("{\"ints\":{\"a\":7,}, // kept by hand\n}"), "a=7", 0 },
        };

        private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

        /// <summary>
        /// Tries the key as a string, then an int, then a float, and prints the first that is not
        /// null. The order is that of the keys passed in, and the invariant culture keeps 0.5 from
        /// being printed with a comma. A string "x" under s and an int 2 under a give "s=x a=2".
        /// </summary>
        private static string Contents(IEnumerable<string> keys) => string.Join(" ", keys.Select(k =>
            k + "=" + (PlayerPrefs.Store.GetString(k) ?? PlayerPrefs.Store.GetInt(k)?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? PlayerPrefs.Store.GetFloat(k)?.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        [Theory]
        [MemberData(nameof(OddFiles))]
        public void AnOddFileIsReadLenientlyAndKeepsWhatItCan(string name, byte[] file, string expected, int warningCount)
        {
            Directory.CreateDirectory(_dir);
            File.WriteAllBytes(FilePath, file);
            var (warnings, errors) = Reopen();

            // The key is what stands before the first equals sign, so "s=x a=2 b=5" gives s, a and
            // b.
            var keys = expected.Split(' ').Select(kv => kv[..kv.IndexOf('=')]).ToList();
            Assert.True(keys.All(PlayerPrefs.HasKey), name + ": missing keys");
            Assert.Equal(expected, Contents(keys));
            Assert.Empty(errors);
            Assert.Equal(warningCount, warnings.Count);
            // A file that was read in part stays where it is; only an unreadable one is moved
            // aside.
            Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));

            // What was read, and what is set next, is written back as plain JSON and read again with no warning.
            PlayerPrefs.SetInt("next", 9);
            // The save leaves out what was dropped, so the second read has nothing to warn about.
            // "next" is an int set last, and is expected after the values read before it.
            PlayerPrefs.Save();
            (warnings, errors) = Reopen();
            Assert.Empty(warnings);
            Assert.Empty(errors);
            Assert.Equal(expected + " next=9", Contents([.. keys, "next"]));
        }

        [Theory]
        [InlineData(float.NaN)]
        [InlineData(float.PositiveInfinity)]
        [InlineData(float.NegativeInfinity)]
        public void ANonFiniteFloatIsRefusedAndTheOldValueKept(float value)
        {
            // A valid value comes first, so there is something for the refused one to leave in
            // place.
            PlayerPrefs.SetFloat("f", 1.25f);
            var warnings = new List<string>();
            void OnLine(LogType t, string s) { if (t == LogType.Warning) warnings.Add(s); }
            Log.LineWritten += OnLine;
            try { PlayerPrefs.SetFloat("f", value); PlayerPrefs.SetFloat("f", value); }
            finally { Log.LineWritten -= OnLine; }

            Assert.Single(warnings); // once per key, not once per frame
            Assert.Equal(1.25f, PlayerPrefs.GetFloat("f"));
            PlayerPrefs.Save();
            // Read again from the file, since the refused value must not have been written either.
            Reopen();
            Assert.Equal(1.25f, PlayerPrefs.GetFloat("f"));
        }

        [Fact]
        public void TheLargestFloatIsKeptAndAddingPastItKeepsIt()
        {
            PlayerPrefs.SetFloat("f", float.MaxValue);
            // The sum of two float.MaxValue overflows to infinity, which the store refuses as not
            // finite, so the old value stays.
            PlayerPrefs.AddFloat("f", float.MaxValue); // would be infinity
            PlayerPrefs.Save();
            Reopen();
            Assert.Equal(float.MaxValue, PlayerPrefs.GetFloat("f"));
        }

        [Fact]
        public void UnreadableCopiesMovedAsideNeverReplaceEachOther()
        {
            Directory.CreateDirectory(_dir);
            for (int i = 0; i < 3; i++)
            {
                // Reopen moves the bad file away, which frees the path for the next round. The
                // three follow each other quickly, so the names given to the copies must differ
                // even then.
                File.WriteAllText(FilePath, "not json " + i);
                var (_, errors) = Reopen();
                Assert.Single(errors);
            }
            // Sorted by content, because Directory.GetFiles promises no order.
            var copies = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
            Assert.Equal(new[] { "not json 0", "not json 1", "not json 2" }, copies);
        }

        [Fact]
        public void AFolderThatRefusesWritesCostsNothingCommittedAndSavesOnceItIsWritable()
        {
            if (OperatingSystem.IsWindows()) { Assert.Skip("Folder permissions are tested on Unix."); return; }
            // Saved while the folder is still writable, so there is a committed value, 1, for the
            // failed saves to leave alone.
            PlayerPrefs.SetInt("a", 1);
            PlayerPrefs.Save();
            var store = (JsonFileKeyValueStore)PlayerPrefs.Store;
            var errors = new List<string>();
            void OnLine(LogType t, string s) { if (t == LogType.Error) errors.Add(s); }
            Log.LineWritten += OnLine;
            try
            {
                using (ReadOnlyFolder.Make(_dir))
                {
                    PlayerPrefs.SetInt("a", 2);
                    PlayerPrefs.Save();
                    PlayerPrefs.Save();
                    Assert.True(store.LastSaveFailed);
                    Assert.True(store.HasUnsavedChanges);
                    Assert.Single(errors); // said once, not at every retry
                    Assert.Equal(2, PlayerPrefs.GetInt("a"));
                    // A read-only folder stops new files and renames but not writing into an
                    // existing file, so finding 1 here shows that the failed saves did not
                    // overwrite it in place.
                    Assert.Equal(1, new JsonFileKeyValueStore(FilePath).GetInt("a")); // the previous file, whole
                    Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
                }
                // No value is set again: the change from the failed saves is still pending, and a
                // plain Save writes it.
                PlayerPrefs.Save();
                Assert.False(store.LastSaveFailed);
            }
            finally { Log.LineWritten -= OnLine; }
            Reopen();
            Assert.Equal(2, PlayerPrefs.GetInt("a"));
        }

        [Fact]
        public void AFolderThatCannotBeMadeLeavesTheStoreInMemory()
        {
            Directory.CreateDirectory(_dir);
            // A plain file stands where the path needs a folder, so creating the folder fails
            // whatever the user's permissions.
            File.WriteAllText(Path.Combine(_dir, "file"), "");
            var store = new JsonFileKeyValueStore(Path.Combine(_dir, "file", "sub", "prefs.json"));
            store.SetString("s", "kept");
            store.Save();
            Assert.True(store.LastSaveFailed);
            Assert.Equal("kept", store.GetString("s"));
        }

        [Fact]
        public void AutoSaveWaitsBeforeRetryingAFailedSave()
        {
            Directory.CreateDirectory(_dir);
            File.WriteAllText(Path.Combine(_dir, "file"), "");
            var store = new JsonFileKeyValueStore(Path.Combine(_dir, "file", "prefs.json"));
            var errors = 0;
            void OnLine(LogType t, string s) { if (t == LogType.Error) errors++; }
            Log.LineWritten += OnLine;
            try
            {
                var autoSave = new KeyValueAutoSave(store);
                store.SetInt("a", 1);
                // The ticks run back to back. The failed save must show as a single error line,
                // and the change must stay pending for a later try.
                for (int i = 0; i < 100; i++) autoSave.Tick();
            }
            finally { Log.LineWritten -= OnLine; }
            Assert.Equal(1, errors);
            Assert.True(store.HasUnsavedChanges);
        }

        [Fact]
        public void DeleteAllClearsPreferencesButNotTheInstallIdentity()
        {
            // The data path is static, so it is remembered here and put back in the finally block
            // even when an assertion fails.
            var previous = Platform.DataPath;
            Platform.DataPath = _dir;
            StandIns.InstallIdentity.Reset();
            try
            {
                var id = StandIns.InstallIdentity.DeviceUniqueIdentifier;
                PlayerPrefs.SetInt("x", 1);
                PlayerPrefs.DeleteAll();
                PlayerPrefs.Save();
                // Reset again so that the identifier is asked for afresh; it must be the same
                // although the preferences were cleared and saved.
                StandIns.InstallIdentity.Reset();
                Assert.False(PlayerPrefs.HasKey("x"));
                Assert.Equal(id, StandIns.InstallIdentity.DeviceUniqueIdentifier);
                Assert.NotEqual(id, StandIns.InstallIdentity.AdvertisingId);
            }
            finally
            {
                // The path is restored before the reset, so the identity next asked for belongs to
                // the restored path.
                Platform.DataPath = previous;
                StandIns.InstallIdentity.Reset();
            }
        }
    }

    /// <summary>Makes a folder refuse new files for a while, also for a user whom permissions do not stop.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    internal sealed class ReadOnlyFolder : IDisposable
    {
        private readonly string _dir;
        /// <summary>
        /// True when the immutable attribute was set, which Dispose then has to clear.
        /// </summary>
        private readonly bool _immutable;

        private ReadOnlyFolder(string dir, bool immutable) { _dir = dir; _immutable = immutable; }

        /// <summary>
        /// Takes away write permission and then tries a real write, since the mode alone does not
        /// bind root. If that still succeeds it tries the immutable attribute, and if that fails
        /// too the test is skipped. The result must be disposed, or the folder cannot be deleted
        /// afterwards.
        /// </summary>
        public static ReadOnlyFolder Make(string dir)
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (!CanWrite(dir))
                return new ReadOnlyFolder(dir, immutable: false);
            // Root ignores the mode; the immutable attribute stops it too where the file system has one.
            if (Chattr("+i", dir) && !CanWrite(dir))
                return new ReadOnlyFolder(dir, immutable: true);
            // Both changes are undone before the skip, because no object is returned that could
            // undo them and the test's own clean-up must delete the folder. Assert.Skip throws, so
            // the return below it is not reached.
            Chattr("-i", dir);
            Restore(dir);
            Assert.Skip("This user can write into a read-only folder and chattr is not available.");
            return null;
        }

        private static bool CanWrite(string dir)
        {
            // The random name cannot hit a real file, and the probe is deleted at once because
            // tests list the folder's contents. Only refusals to write count as false; other
            // exceptions pass through.
            var probe = Path.Combine(dir, ".probe-" + Guid.NewGuid().ToString("N"));
            try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }

        /// <summary>
        /// True only if the program ran and returned 0. Where it is not installed, Process.Start
        /// throws Win32Exception, which counts as a plain failure.
        /// </summary>
        private static bool Chattr(string flag, string dir)
        {
            try
            {
                using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, dir])
                    { RedirectStandardError = true, RedirectStandardOutput = true });
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }

        /// <summary>
        /// Sets a fixed owner-only mode and not the one the folder had before. The execute bit is
        /// needed to reach the files inside.
        /// </summary>
        private static void Restore(string dir) => File.SetUnixFileMode(dir,
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        public void Dispose()
        {
            // The attribute has to go first, because an immutable folder also refuses a change of
            // mode.
            if (_immutable) Chattr("-i", _dir);
            Restore(_dir);
        }
    }
}
