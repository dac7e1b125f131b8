using System.Globalization;
using System.Text.Json;

namespace Glorantis.Engine;

/// <summary>The device's key-value store: text, 32-bit integer and 32-bit float values under text keys.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    string? GetString(string key);
    int? GetInt(string key);
    float? GetFloat(string key);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to durable storage.</summary>
    void Save();
}

/// <summary>A store that lives in memory only (tests, or when no folder is writable).</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    protected enum Kind : byte { String, Int, Float }
    protected readonly record struct Value(Kind Kind, string? Text, int Int, float Float);

    protected readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);
    protected bool Dirty;
    private HashSet<string>? _refused;

    public bool HasKey(string key) => Values.ContainsKey(key);
    public string? GetString(string key) => Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text : null;
    public int? GetInt(string key) => Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : null;
    public float? GetFloat(string key) => Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : null;
    public void SetString(string key, string value) => Put(key, new Value(Kind.String, value ?? "", 0, 0));
    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, null, value, 0));
    public void SetFloat(string key, float value)
    {
        // JSON has no infinity or NaN; refusing here keeps the last good value and every later save working.
        // Said once per key: a value computed every frame would otherwise fill the log.
        if (!float.IsFinite(value))
        {
            if ((_refused ??= new(StringComparer.Ordinal)).Add(key))
                Log.Warning($"Preference \"{key}\" not set: {value} is not a finite number; the previous value is kept.");
            return;
        }
        Put(key, new Value(Kind.Float, null, 0, value));
    }
    public void DeleteKey(string key) { if (Values.Remove(key)) Dirty = true; }
    public void DeleteAll() { if (Values.Count > 0) { Values.Clear(); Dirty = true; } }
    public virtual void Save() => Dirty = false;

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Dirty = true;
    }
}

/// <summary>
/// One JSON file, replaced atomically (a temp file of its own, flushed to disk, renamed over the old one) so
/// a crash or a full disk never leaves half a file and a failed save keeps the previous one. Changes are kept
/// in memory and written by <see cref="Save"/>, which the host calls at the end of every frame that changed
/// something and when the app pauses or quits. Nothing here throws: the game runs on in memory when the
/// folder cannot be read or written.
/// </summary>
public sealed class JsonFileKeyValueStore : MemoryKeyValueStore
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly string _path;
    private bool _saveFailing;

    public JsonFileKeyValueStore(string path)
    {
        _path = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(_path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences folder could not be made ({e.Message}); preferences are kept in memory only.");
        }
        Load();
    }

    public string FilePath => _path;
    public bool HasUnsavedChanges => Dirty;
    /// <summary>The last save did not reach the disk; the changes stay pending and the next save tries again.</summary>
    public bool LastSaveFailed => _saveFailing;

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(_path)) return;
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e);
            return;
        }

        // Editors on some systems start a UTF-8 file with a byte order mark; the reader refuses it.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];

        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("The preferences file is not a JSON object.");
            var read = new LoadReport();
            foreach (var section in LastOfEachName(doc.RootElement, read))
            {
                Kind? kind = section.Name switch { "strings" => Kind.String, "ints" => Kind.Int, "floats" => Kind.Float, _ => null };
                if (kind == null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) { read.Skipped++; continue; }
                foreach (var entry in LastOfEachName(section.Value, read))
                {
                    if (TryRead(entry.Value, kind.Value, out var value))
                    {
                        if (!Values.TryAdd(entry.Name, value)) { read.Duplicates++; Values[entry.Name] = value; }
                    }
                    else read.Skipped++;
                }
            }
            if (read.Duplicates > 0)
                Log.Warning($"Stored preferences name {read.Duplicates} key(s) more than once; the last of each is kept.");
            if (read.Skipped > 0)
                Log.Warning($"Stored preferences hold {read.Skipped} value(s) that do not fit their type; they were left out.");
        }
        catch (JsonException e)
        {
            MoveAside(e);
        }
    }

    private sealed class LoadReport { public int Duplicates, Skipped; }

    /// <summary>An object's properties with a repeated name kept only at its last place, as most JSON readers do.</summary>
    private static List<JsonProperty> LastOfEachName(JsonElement obj, LoadReport read)
    {
        var props = obj.EnumerateObject().ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<JsonProperty>(props.Count);
        for (int i = props.Count - 1; i >= 0; i--)
        {
            if (seen.Add(props[i].Name)) kept.Add(props[i]);
            else read.Duplicates++;
        }
        kept.Reverse();
        return kept;
    }

    private static bool TryRead(JsonElement node, Kind kind, out Value value)
    {
        value = default;
        switch (kind)
        {
            case Kind.String when node.ValueKind == JsonValueKind.String:
                value = new Value(Kind.String, node.GetString(), 0, 0);
                return true;
            case Kind.Int when node.ValueKind == JsonValueKind.Number && node.TryGetInt32(out int i):
                value = new Value(Kind.Int, null, i, 0);
                return true;
            // A number past float's range reads as infinity, which could never be written back.
            case Kind.Float when node.ValueKind == JsonValueKind.Number && node.TryGetSingle(out float f) && float.IsFinite(f):
                value = new Value(Kind.Float, null, 0, f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Keeps an unreadable file for a look later under a name no earlier copy has, and starts empty.</summary>
    private void MoveAside(Exception e)
    {
        Values.Clear();
        var stamp = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 100; n++)
        {
            var aside = n == 1 ? stamp : stamp + "-" + n;
            try
            {
                File.Move(_path, aside, overwrite: false);
                Log.Error($"Stored preferences could not be read ({e.GetType().Name}); moved to {Path.GetFileName(aside)} and starting empty.");
                return;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception moveFailed) when (moveFailed is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Stored preferences could not be read ({e.GetType().Name}) nor moved aside ({moveFailed.Message}); starting empty.");
                return;
            }
        }
        Log.Error($"Stored preferences could not be read ({e.GetType().Name}); too many copies beside it already, starting empty.");
    }

    public override void Save()
    {
        if (!Dirty) return;
        // Unique per save, so two processes on one folder never rename each other's half-written file.
        var tmp = $"{_path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                WriteSection(w, "strings", Kind.String);
                WriteSection(w, "ints", Kind.Int);
                WriteSection(w, "floats", Kind.Float);
                w.WriteEndObject();
                w.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            Dirty = false;
            if (_saveFailing) Log.Message("Preferences saved again.");
            _saveFailing = false;
        }
        catch (Exception e)
        {
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            // Said once per run of failures: the host retries every frame that changes something.
            if (!_saveFailing) Log.Error($"Saving preferences failed ({e.GetType().Name}: {e.Message}); the previous file is kept.");
            _saveFailing = true;
        }
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, v) in Values)
        {
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case Kind.String: w.WriteString(key, v.Text); break;
                case Kind.Int: w.WriteNumber(key, v.Int); break;
                default: w.WriteNumber(key, v.Float); break;
            }
        }
        w.WriteEndObject();
    }
}

/// <summary>Saves the store at the end of any frame that changed it; after a failed save it waits a little before trying again.</summary>
public sealed class KeyValueAutoSave : ISceneSystem
{
    private static readonly long RetryAfterMs = 2000;
    private readonly IKeyValueStore _store;
    private long _retryAt;

    public KeyValueAutoSave(IKeyValueStore store) => _store = store;

    public void Tick()
    {
        if (_store is JsonFileKeyValueStore file)
        {
            if (!file.HasUnsavedChanges) return;
            if (file.LastSaveFailed && Environment.TickCount64 < _retryAt) return;
            file.Save();
            if (file.LastSaveFailed) _retryAt = Environment.TickCount64 + RetryAfterMs;
            return;
        }
        try { _store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Saving preferences failed: " + e.Message); }
    }
}
