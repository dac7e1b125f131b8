using System.Text.Json;

namespace Glorantis.Backend.Data.Rules;

/// <summary>
/// The one game rules document every client receives, read from the data file shipped beside the backend.
/// Handlers that need a rule (the statistics, a ladder's prizes) read it from here, so the client and
/// the server never disagree.
/// </summary>
public sealed class GameRulesDocument
{
    public const string FileName = "game-rules.json";

    private static readonly Lazy<GameRulesDocument> Shipped = new(() => Load(DefaultPath));

    private GameRulesDocument(string json)
    {
        Json = json;
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("The game rules must be one JSON object.");
        Root = document.RootElement.Clone();
        Rules = Root.Deserialize<GameRulesResponse>(BackendJson.Options) ?? new GameRulesResponse();
        Stats = StatsRules.From(Rules.statsSettings);
    }

    /// <summary>The document exactly as shipped; the rules function sends this text.</summary>
    public string Json { get; }

    public JsonElement Root { get; }

    /// <summary>
    /// The document read once into the records every client reads it with; each server-side view of a block
    /// (the lobby's ladders, the quiz's level plans, the statistics) is built from this one parse.
    /// </summary>
    public GameRulesResponse Rules { get; }

    public StatsRules Stats { get; }

    /// <summary>The data file in the output folder; a fixed path, never built from a request.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", "Rules", FileName);

    /// <summary>The shipped document, read once per process.</summary>
    public static GameRulesDocument Default => Shipped.Value;

    public static GameRulesDocument Load(string path) => new(File.ReadAllText(path));

    public static GameRulesDocument Parse(string json) => new(json);

    /// <summary>A top-level block as a server-side record, for keys the client's records do not carry.</summary>
    public T? Block<T>(string key) where T : class =>
        Root.TryGetProperty(key, out var block) ? block.Deserialize<T>(BackendJson.Options) : null;
}

/// <summary>
/// The lifetime half of the client's statistics rules: an event whose description is tracked adds
/// its increment to <c>totalPrefix + property</c> for each of the description's settings.
/// </summary>
public sealed class StatsRules
{
    public static readonly StatsRules None = new("", new Dictionary<string, Increment[]>(StringComparer.Ordinal));

    private readonly Dictionary<string, Increment[]> _tracked;

    private StatsRules(string totalPrefix, Dictionary<string, Increment[]> tracked)
    {
        TotalPrefix = totalPrefix;
        _tracked = tracked;
    }

    public string TotalPrefix { get; }

    public IReadOnlyCollection<string> TrackedDescriptions => _tracked.Keys;

    /// <param name="Statistic">The full lifetime name, prefix included.</param>
    /// <param name="By">"1" (or any number), "numberInfo", or another name for the second number, as the client reads it.</param>
    public readonly record struct Increment(string Statistic, string By)
    {
        public double AmountFor(double numberInfo, double numberInfo2)
        {
            if (By == "numberInfo") return numberInfo;
            if (By == "numberInfo2") return numberInfo2;
            return double.TryParse(By, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var fixedAmount)
                ? fixedAmount
                : numberInfo2;
        }
    }

    /// <summary>The increments of an event description; empty when the description is not tracked.</summary>
    public ReadOnlySpan<Increment> For(string? description) =>
        description is not null && _tracked.TryGetValue(description, out var increments) ? increments : default;

    internal static StatsRules From(StatsSettings? settings)
    {
        if (settings?.trackedStats is null) return None;
        var prefix = settings.totalPrefix ?? "";
        var tracked = new Dictionary<string, Increment[]>(StringComparer.Ordinal);
        foreach (var (description, increments) in settings.trackedStats)
        {
            var list = new List<Increment>();
            foreach (var increment in increments ?? [])
                if (!string.IsNullOrEmpty(increment?.propertyToIncrement))
                    list.Add(new Increment(prefix + increment.propertyToIncrement, increment.incrementBy ?? ""));
            tracked[description] = [.. list];
        }
        return new StatsRules(prefix, tracked);
    }
}
