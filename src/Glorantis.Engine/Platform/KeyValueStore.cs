using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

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

    public bool HasKey(string key) => Values.ContainsKey(key);
    public string? GetString(string key) => Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text : null;
    public int? GetInt(string key) => Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : null;
    public float? GetFloat(string key) => Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : null;
    public void SetString(string key, string value) => Put(key, new Value(Kind.String, value ?? "", 0, 0));
    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, null, value, 0));
    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, null, 0, value));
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
/// One JSON file, replaced atomically (temp file, flush to disk, rename) so a crash never leaves half a
/// file. Changes are kept in memory and written by <see cref="Save"/>, which the host calls at the end
/// of every frame that changed something and when the app pauses or quits.
/// </summary>
public sealed class JsonFileKeyValueStore : MemoryKeyValueStore
{
    private readonly string _path;

    public JsonFileKeyValueStore(string path)
    {
        _path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        Load();
    }

    public string FilePath => _path;
    public bool HasUnsavedChanges => Dirty;

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(_path)) as JsonObject
                       ?? throw new JsonException("The preferences file is not a JSON object.");
            ReadSection(root, "strings", n => new Value(Kind.String, n.GetValue<string>(), 0, 0));
            ReadSection(root, "ints", n => new Value(Kind.Int, null, n.GetValue<int>(), 0));
            ReadSection(root, "floats", n => new Value(Kind.Float, null, 0, n.GetValue<float>()));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Values.Clear();
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"Stored preferences could not be read ({e.GetType().Name}); moved to {Path.GetFileName(aside)} and starting empty.");
        }
    }

    private void ReadSection(JsonObject root, string name, Func<JsonNode, Value> read)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var (key, node) in section)
            if (node != null) Values[key] = read(node);
    }

    public override void Save()
    {
        if (!Dirty) return;
        var tmp = _path + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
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

/// <summary>Saves the store at the end of any frame that changed it.</summary>
public sealed class KeyValueAutoSave : ISceneSystem
{
    private readonly IKeyValueStore _store;
    public KeyValueAutoSave(IKeyValueStore store) => _store = store;
    public void Tick()
    {
        try { _store.Save(); }
        catch (IOException e) { Log.Error("Saving preferences failed: " + e.Message); }
    }
}
