using Glorantis.Backend;
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;
using Glorantis.Backend.Security;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Bench;

/// <summary>
/// Simulated installs: each its own guest identity, kept in its own folder as the game keeps it, so the
/// players the benchmark makes belong to the identity that will sign their calls.
/// </summary>
internal sealed class BenchIdentities : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "glorantis-bench-ids-" + Guid.NewGuid().ToString("N"));

    public BenchIdentities(LocalBackend backend, int count)
    {
        var credentials = backend.Services.GetRequiredService<CredentialStore>();
        var poolId = backend.Settings.IdentityPoolId;
        IdentityIds = new string[count];
        Kept = new IdentityIdCache[count];
        for (var i = 0; i < count; i++)
        {
            IdentityIds[i] = credentials.CreateIdentity(poolId, backend.Clock.GetUtcNow());
            Kept[i] = new IdentityIdCache(Path.Combine(_root, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Kept[i].Write(poolId, IdentityIds[i]);
        }
    }

    /// <summary>
    /// A guest player for each identity, named <paramref name="prefix"/> and its number, made in one transaction;
    /// <paramref name="each"/> adds what the benchmark needs beside each one.
    /// </summary>
    public string[] CreatePlayers(LocalBackend backend, string prefix, Action<Db, string>? each = null)
    {
        var now = backend.Clock.GetUtcNow();
        var uids = new string[IdentityIds.Length];
        backend.Store.InTransaction(db =>
        {
            for (var i = 0; i < uids.Length; i++)
            {
                uids[i] = prefix + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
                Players.Create(db, uids[i], now, loginType: "Guest", identityId: IdentityIds[i]);
                each?.Invoke(db, uids[i]);
            }
            return 0;
        });
        return uids;
    }

    public string[] IdentityIds { get; }
    public IdentityIdCache[] Kept { get; }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
