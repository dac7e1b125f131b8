using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>
/// The push service this machine lacks: one channel per registered token, which the game keeps open as a
/// stream of server-sent events. Tokens are kept only as hashes, so the database never holds one in clear.
/// </summary>
public sealed class PushHub
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<Channel<string>, byte>> _channels = new(StringComparer.Ordinal);

    public const int MaxTokenLength = 256;

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static void Register(Db db, string uid, string token, DateTimeOffset now) =>
        db.Execute("INSERT INTO push_tokens (uid, token_hash, updated_utc) VALUES ($uid, $hash, $now) " +
                   "ON CONFLICT (uid) DO UPDATE SET token_hash = $hash, updated_utc = $now",
            ("$uid", uid), ("$hash", Hash(token)), ("$now", Db.Utc(now)));

    public static bool IsRegistered(Db db, string tokenHash) =>
        db.Scalar<long>("SELECT COUNT(*) FROM push_tokens WHERE token_hash = $hash", ("$hash", tokenHash)) > 0;

    public static string? TokenHashOf(Db db, string uid) =>
        db.Scalar<string>("SELECT token_hash FROM push_tokens WHERE uid = $uid", ("$uid", uid));

    /// <summary>Opens a channel for a registered token's listener; dispose the lease when it goes.</summary>
    public Lease Listen(string tokenHash)
    {
        var channel = Channel.CreateBounded<string>(new BoundedChannelOptions(32) { FullMode = BoundedChannelFullMode.DropOldest });
        _channels.GetOrAdd(tokenHash, _ => new()).TryAdd(channel, 0);
        return new Lease(this, tokenHash, channel);
    }

    /// <summary>Sends one event to every listener of the token; returns how many there were.</summary>
    public int Send(string tokenHash, string json)
    {
        if (!_channels.TryGetValue(tokenHash, out var listeners)) return 0;
        var sent = 0;
        foreach (var channel in listeners.Keys)
            if (channel.Writer.TryWrite(json)) sent++;
        return sent;
    }

    public sealed class Lease(PushHub hub, string tokenHash, Channel<string> channel) : IDisposable
    {
        public ChannelReader<string> Reader => channel.Reader;

        public void Dispose()
        {
            if (hub._channels.TryGetValue(tokenHash, out var listeners)) listeners.TryRemove(channel, out _);
            channel.Writer.TryComplete();
        }
    }
}
