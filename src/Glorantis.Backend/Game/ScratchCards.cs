using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>What a "get" of the scratch cards found and did.</summary>
public sealed record ScratchCardsState(List<ScratchCardInfo> Cards, bool AddedFreeCards, int CardsToGenerate, DateTimeOffset NextFreeCards);

/// <summary>
/// The bonus scratch cards. Every card's prize is decided as it is dealt, so scratching only reveals it.
/// The rules' bonusScratch block gives the free batch (amountFreeCards every hoursFreeCards) and the stack's cap (maxCards).
/// </summary>
public static class ScratchCards
{
    public const int JackpotDiamonds = 1000;
    private static readonly int[] DiamondPrizes = [10, 20, 25, 50, 75, 100];
    private static readonly int[] SatsPrizes = [5, 10, 25, 50];

    /// <summary>The player's cards not yet scratched, the next one first; deals the free batch when it is due.</summary>
    public static ScratchCardsState Get(Db db, LobbyPlayer lobby, DateTimeOffset now, IRandomSource random, LobbyRules rules)
    {
        var scratch = rules.Scratch;
        var period = TimeSpan.FromHours(Math.Max(0, scratch.hoursFreeCards));
        var last = lobby.FreeCardsUtc is null ? (DateTimeOffset?)null : Schedule.ParseUtc(lobby.FreeCardsUtc);
        var pending = Pending(db, lobby.Uid);

        var added = false;
        if (last is null || now >= last.Value + period)
        {
            var room = Math.Max(0, Math.Min(scratch.amountFreeCards, scratch.maxCards - pending.Count));
            if (room > 0)
            {
                Deal(db, lobby.Uid, room, "free", now, random, rules);
                pending = Pending(db, lobby.Uid);
                added = true;
            }
            db.Execute("UPDATE lobby_players SET free_cards_utc = $now WHERE uid = $uid", ("$now", Db.Utc(now)), ("$uid", lobby.Uid));
            last = now;
        }
        var toGenerate = Math.Max(0, Math.Min(scratch.amountFreeCards, scratch.maxCards - pending.Count));
        return new ScratchCardsState(pending, added, toGenerate, last.Value + period);
    }

    public static void Deal(Db db, string uid, int count, string source, DateTimeOffset now, IRandomSource random, LobbyRules rules)
    {
        var rng = random.Fork();
        using var insert = db.Command(
            "INSERT INTO scratch_cards (uid, jackpot_win, diamonds, tickets_amount, tickets_id, lifelines_amount, lifelines_id, sats, source, dealt_utc) " +
            "VALUES ($uid, $jackpot, $diamonds, $tickets, $ticketsId, $lifelines, $lifelinesId, $sats, $source, $now)");
        for (var i = 0; i < count; i++)
        {
            var card = Draw(rng, rules);
            insert.Parameters.Clear();
            insert.Parameters.AddWithValue("$uid", uid);
            insert.Parameters.AddWithValue("$jackpot", card.jackpotWin ? 1 : 0);
            insert.Parameters.AddWithValue("$diamonds", card.diamondsWin);
            insert.Parameters.AddWithValue("$tickets", card.ticketsWin.amount);
            insert.Parameters.AddWithValue("$ticketsId", (object?)NullIfEmpty(card.ticketsWin.id) ?? DBNull.Value);
            insert.Parameters.AddWithValue("$lifelines", card.lifelinesWin.amount);
            insert.Parameters.AddWithValue("$lifelinesId", (object?)NullIfEmpty(card.lifelinesWin.id) ?? DBNull.Value);
            insert.Parameters.AddWithValue("$sats", card.satsWin);
            insert.Parameters.AddWithValue("$source", source);
            insert.Parameters.AddWithValue("$now", Db.Utc(now));
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>One card's prize: mostly diamonds, then tickets, lifelines and sats; one card in a hundred is the jackpot, one in twenty is empty.</summary>
    public static ScratchCardInfo Draw(Random rng, LobbyRules rules)
    {
        var card = new ScratchCardInfo();
        var roll = rng.Next(100);
        if (roll < 1)
        {
            card.jackpotWin = true;
            card.diamondsWin = JackpotDiamonds;
        }
        else if (roll < 45) card.diamondsWin = DiamondPrizes[rng.Next(DiamondPrizes.Length)];
        else if (roll < 65) card.ticketsWin = new ScratchCardPrizeInfo { amount = rng.Next(1, 4), id = rules.DrawIds[rng.Next(rules.DrawIds.Count)] };
        else if (roll < 85) card.lifelinesWin = new ScratchCardPrizeInfo { amount = 1, id = rules.LifelineIds[rng.Next(rules.LifelineIds.Count)] };
        else if (roll < 95) card.satsWin = SatsPrizes[rng.Next(SatsPrizes.Length)];
        return card;
    }

    public static List<ScratchCardInfo> Pending(Db db, string uid) =>
        db.Query(
            "SELECT id, jackpot_win, diamonds, tickets_amount, tickets_id, lifelines_amount, lifelines_id, sats " +
            "FROM scratch_cards WHERE uid = $uid AND done_utc IS NULL ORDER BY id",
            r => new ScratchCardInfo
            {
                id = (int)r.GetInt64(0),
                jackpotWin = r.GetInt64(1) != 0,
                diamondsWin = r.GetInt64(2),
                ticketsWin = new ScratchCardPrizeInfo { amount = r.GetInt32(3), id = r.GetStringOrNull(4) ?? "" },
                lifelinesWin = new ScratchCardPrizeInfo { amount = r.GetInt32(5), id = r.GetStringOrNull(6) ?? "" },
                satsWin = r.GetInt32(7),
            },
            ("$uid", uid));

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
