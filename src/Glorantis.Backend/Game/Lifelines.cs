/*
 * Keeps one row per player and lifeline kind in the lifelines table: Add upserts it and Stock
 * reads it back. The rules' LifelineIds decide which kinds exist and in what order, with
 * LobbyRules.Default standing in when no rules are given.
 */
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>The lifeline stock of each player, always listed whole and in the rules' order.</summary>
public static class Lifelines
{
    public static bool IsKind(string? id, LobbyRules? rules = null)
    {
        foreach (var kind in (rules ?? LobbyRules.Default).LifelineIds)
            if (kind == id) return true;
        return false;
    }

    /// <summary>Adds (or with a negative count takes) lifelines; the stock never goes below zero.</summary>
    public static void Add(Db db, string uid, string id, int count)
    {
        // Checked against the default rules, so an unlisted kind throws before anything is
        // written.
        if (!IsKind(id)) throw new ArgumentException("Not a lifeline kind: " + id, nameof(id));
        // Both branches clamp: taking 5 from a stock of 2 leaves 0, and a first call with -5
        // stores 0.
        db.Execute(
            "INSERT INTO lifelines (uid, id, amount) VALUES ($uid, $id, MAX($n, 0)) " +
            "ON CONFLICT (uid, id) DO UPDATE SET amount = MAX(amount + $n, 0)",
            ("$uid", uid), ("$id", id), ("$n", count));
    }

    public static LifelineInfo[] Stock(Db db, string uid, LobbyRules? rules = null)
    {
        var ids = (rules ?? LobbyRules.Default).LifelineIds;
        var stock = new LifelineInfo[ids.Count];
        for (var i = 0; i < ids.Count; i++) stock[i] = new LifelineInfo { id = ids[i] };
        using var command = db.Command("SELECT id, amount FROM lifelines WHERE uid = $uid", ("$uid", uid));
        using var reader = command.ExecuteReader();
        // Rows may arrive in any order; one whose kind the rules do not list is skipped.
        while (reader.Read())
        {
            var id = reader.GetString(0);
            foreach (var entry in stock)
                if (entry.id == id) entry.amount = (int)Math.Min(reader.GetInt64(1), int.MaxValue);
        }
        return stock;
    }
}
