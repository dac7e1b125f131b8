/*
 * Reads and adjusts a player's diamonds in single SQL statements, keeping no state.
 */
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>The diamond balance (players.diamonds), changed only through here.</summary>
public static class Diamonds
{
    public static long Balance(Db db, string uid) =>
        db.Scalar<long>("SELECT diamonds FROM players WHERE uid = $uid", ("$uid", uid));

    /// <summary>
    /// Carries no reference, so repeating a call adds again; a uid without a row changes nothing.
    /// </summary>
    public static void Add(Db db, string uid, long amount) =>
        db.Execute("UPDATE players SET diamonds = diamonds + $n WHERE uid = $uid", ("$n", amount), ("$uid", uid));
}
