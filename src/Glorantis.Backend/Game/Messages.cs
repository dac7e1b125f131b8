using System.Text.Json;
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>What a message pays when claimed; kept on the server, never sent.</summary>
public sealed class MessageReward
{
    public long diamonds;
    public Dictionary<string, int>? lifelines;
}

/// <summary>
/// The in-app messages every player may see, read from the data file shipped beside the backend, with each
/// player's seen and clicked counts and the rewards they have claimed.
/// </summary>
public sealed class MessageCatalogue
{
    public const string FileName = "messages.json";

    private static readonly Lazy<MessageCatalogue> Shipped = new(() => Load(DefaultPath));

    private readonly List<(string Json, string Guid, MessageReward? Reward)> _entries = [];

    private MessageCatalogue(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("The message catalogue must be one JSON array.");
        foreach (var element in document.RootElement.EnumerateArray())
        {
            var message = element.Deserialize<Message>(BackendJson.Options) ?? throw new InvalidDataException("Empty message entry.");
            if (string.IsNullOrEmpty(message.guid)) throw new InvalidDataException("A message without a guid.");
            var reward = element.TryGetProperty("reward", out var r) ? r.Deserialize<MessageReward>(BackendJson.Options) : null;
            _entries.Add((element.GetRawText(), message.guid, reward));
        }
    }

    /// <summary>The data file in the output folder; a fixed path, never built from a request.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", "Messages", FileName);

    public static MessageCatalogue Default => Shipped.Value;

    private static readonly MessageCatalogue None = new("[]");

    /// <summary>The shipped catalogue, or none where the settings switch messages off.</summary>
    public static MessageCatalogue For(BackendSettings settings) => settings.InAppMessages ? Default : None;

    public static MessageCatalogue Load(string path) => new(File.ReadAllText(path));

    public IEnumerable<string> Guids => _entries.Select(e => e.Guid);

    public bool Contains(string? guid) => Index(guid) >= 0;

    public MessageReward? RewardOf(string? guid) => Index(guid) is var i and >= 0 ? _entries[i].Reward : null;

    /// <summary>A fresh copy of the message, so a reply never shares state with the catalogue.</summary>
    public Message? Fresh(string? guid) =>
        Index(guid) is var i and >= 0 ? JsonSerializer.Deserialize<Message>(_entries[i].Json, BackendJson.Options) : null;

    private int Index(string? guid)
    {
        if (string.IsNullOrEmpty(guid)) return -1;
        for (var i = 0; i < _entries.Count; i++)
            if (_entries[i].Guid == guid) return i;
        return -1;
    }
}

/// <summary>The per-player side of the messages: counters, the list a player is sent, the one-time claims.</summary>
public static class Messages
{
    /// <summary>
    /// The messages for this player, in catalogue order: a recurring one carries the player's seen count;
    /// a one-off message already seen, and a reward already claimed, are not sent again.
    /// </summary>
    public static List<Message> For(Db db, string uid, MessageCatalogue catalogue, IServiceProvider services)
    {
        var seen = Counters(db, uid);
        var claimed = db.Query("SELECT guid FROM message_claims WHERE uid = $uid", r => r.GetString(0), ("$uid", uid)).ToHashSet(StringComparer.Ordinal);
        var list = new List<Message>();
        foreach (var guid in catalogue.Guids)
        {
            if (claimed.Contains(guid)) continue;
            var message = catalogue.Fresh(guid)!;
            var count = seen.GetValueOrDefault(guid);
            if (message.recurringConditions is null && count > 0) continue;
            if (message.recurringConditions is { } block) block.seen = (int)Math.Min(count, int.MaxValue);
            Resolve(message, services);
            list.Add(message);
        }
        return list;
    }

    /// <summary>One message by id, whatever its counters say (a push names it), or none.</summary>
    public static List<Message> One(Db db, string uid, string? guid, MessageCatalogue catalogue, IServiceProvider services)
    {
        var message = catalogue.Fresh(guid);
        if (message is null) return [];
        if (message.recurringConditions is { } block)
            block.seen = (int)Math.Min(Counters(db, uid).GetValueOrDefault(message.guid), int.MaxValue);
        Resolve(message, services);
        return [message];
    }

    public static void Count(Db db, string uid, string guid, bool clicked) =>
        db.Execute(clicked
                ? "INSERT INTO message_counters (uid, guid, clicked) VALUES ($uid, $guid, 1) ON CONFLICT (uid, guid) DO UPDATE SET clicked = clicked + 1"
                : "INSERT INTO message_counters (uid, guid, seen) VALUES ($uid, $guid, 1) ON CONFLICT (uid, guid) DO UPDATE SET seen = seen + 1",
            ("$uid", uid), ("$guid", guid));

    public static (long Seen, long Clicked) CountsOf(Db db, string uid, string guid) =>
        db.QueryFirst("SELECT seen, clicked FROM message_counters WHERE uid = $uid AND guid = $guid",
            r => (r.GetInt64(0), r.GetInt64(1)), ("$uid", uid), ("$guid", guid));

    /// <summary>Records the claim; false when this player has claimed this message before. The key pays once.</summary>
    public static bool TryClaim(Db db, string uid, string guid, DateTimeOffset now) =>
        db.Execute("INSERT INTO message_claims (uid, guid, claimed_utc) VALUES ($uid, $guid, $now) ON CONFLICT DO NOTHING",
            ("$uid", uid), ("$guid", guid), ("$now", Db.Utc(now))) == 1;

    private static Dictionary<string, long> Counters(Db db, string uid)
    {
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (guid, seen) in db.Query("SELECT guid, seen FROM message_counters WHERE uid = $uid",
                     r => (r.GetString(0), r.GetInt64(1)), ("$uid", uid)))
            counts[guid] = seen;
        return counts;
    }

    private static void Resolve(Message message, IServiceProvider services)
    {
        if (message.info is { imageURL: { Length: > 0 } url }) message.info.imageURL = Bots.PictureUrl(services, url);
    }
}
