using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>What a "get" of the scratch cards found and did.</summary>
public sealed record ScratchCardsState(List<ScratchCardInfo> Cards, bool AddedFreeCards, bool ScheduleNotification, int CardsToGenerate,
    DateTimeOffset NextFreeCards);

/// <summary>
/// The bonus scratch cards. Every card's prize is decided as it is dealt, so scratching only reveals it.
/// The rules' bonusScratch block gives the free batch (amountFreeCards, hoursFreeCards after the stack ran out),
/// the purchase (buyCardsAmount for buyCardsCost diamonds when buyWithTokens) and the stack's cap (maxCards).
/// </summary>
public static class ScratchCards
{
    public const string SetOfLifelines = "SetOfLifelines";

    /// <summary>
    /// The player's cards not yet scratched, the next one first. With the stack empty, deals the free batch once
    /// the timer has run, and until then asks the client once to schedule the free-cards reminder.
    /// </summary>
    public static ScratchCardsState Get(Db db, LobbyPlayer lobby, DateTimeOffset now, IRandomSource random, LobbyRules rules,
        IReadOnlyList<ScratchPrize>? prizes = null)
    {
        var scratch = rules.Scratch;
        var period = FreeCardsPeriod(scratch);
        var last = lobby.FreeCardsUtc is null ? (DateTimeOffset?)null : Schedule.ParseUtc(lobby.FreeCardsUtc);
        var pending = Pending(db, lobby.Uid);
        var added = false;
        var schedule = false;
        if (pending.Count == 0)
        {
            if (last is null || now >= last.Value + period)
            {
                // Only the call that moves the timer on from the value it read deals the batch.
                var claimed = db.Execute(
                    "UPDATE lobby_players SET free_cards_utc = $now, free_cards_notified = 0 " +
                    "WHERE uid = $uid AND free_cards_utc IS $last",
                    ("$now", Db.Utc(now)), ("$uid", lobby.Uid), ("$last", lobby.FreeCardsUtc)) == 1;
                var count = Math.Max(0, Math.Min(scratch.amountFreeCards, scratch.maxCards));
                if (claimed && count > 0)
                {
                    Deal(db, lobby.Uid, count, "free", now, random, rules, prizes);
                    pending = Pending(db, lobby.Uid);
                    added = true;
                }
                last = now;
            }
            else
            {
                // The reminder is asked for once per empty stack; the next batch's own timer asks again.
                schedule = db.Execute("UPDATE lobby_players SET free_cards_notified = 1 WHERE uid = $uid AND free_cards_notified = 0",
                    ("$uid", lobby.Uid)) == 1;
            }
        }
        var toGenerate = ToGenerate(pending.Count, scratch);
        return new ScratchCardsState(pending, added, schedule, toGenerate, (last ?? now) + period);
    }

    /// <summary>
    /// Marks the player's card done and credits its prizes. Null, crediting nothing, when the card is not the
    /// player's or was done already: the conditional update lets only one of two racing reports through.
    /// </summary>
    public static ScratchCardInfo? Done(Db db, string uid, int cardId, DateTimeOffset now, LobbyRules rules)
    {
        var card = db.QueryFirst(Select + " WHERE id = $id AND uid = $uid AND done_utc IS NULL", Read, ("$id", cardId), ("$uid", uid));
        if (card is null) return null;
        var taken = db.Execute("UPDATE scratch_cards SET done_utc = $now WHERE id = $id AND uid = $uid AND done_utc IS NULL",
            ("$now", Db.Utc(now)), ("$id", cardId), ("$uid", uid));
        if (taken == 0) return null;

        if (card.diamondsWin > 0) Diamonds.Add(db, uid, card.diamondsWin);
        if (card.ticketsWin.amount > 0)
        {
            // A card dealt for a draw the rules have since dropped still pays, into the draw every player may enter.
            var draw = rules.IsDraw(card.ticketsWin.id) ? card.ticketsWin.id : LobbyRules.AllDraw;
            Draws.AddTickets(db, uid, draw, card.ticketsWin.amount, now, rules);
        }
        if (card.lifelinesWin.amount > 0)
        {
            if (card.lifelinesWin.id == SetOfLifelines)
                foreach (var kind in rules.LifelineIds) Lifelines.Add(db, uid, kind, card.lifelinesWin.amount);
            else if (Lifelines.IsKind(card.lifelinesWin.id, rules))
                Lifelines.Add(db, uid, card.lifelinesWin.id, card.lifelinesWin.amount);
        }
        if (card.satsWin > 0) Wallet.Credit(db, uid, card.satsWin, "scratch", "scratch:" + cardId.ToString(System.Globalization.CultureInfo.InvariantCulture), now);

        if (CountPending(db, uid) == 0) RestartTimer(db, uid, now);
        return card;
    }

    /// <summary>Adds the rules' purchase of cards, charging its diamonds when the rules ask for them.</summary>
    public static void Buy(Db db, string uid, DateTimeOffset now, IRandomSource random, LobbyRules rules, IReadOnlyList<ScratchPrize>? prizes = null)
    {
        var scratch = rules.Scratch;
        var room = scratch.maxCards - CountPending(db, uid);
        if (room <= 0) throw new FunctionError("You already hold as many cards as you can");
        var count = Math.Min(scratch.buyCardsAmount, room);
        if (count <= 0) throw new FunctionError("No cards are on sale");
        if (scratch.buyWithTokens && scratch.buyCardsCost > 0)
        {
            var charged = db.Execute("UPDATE players SET diamonds = diamonds - $cost WHERE uid = $uid AND diamonds >= $cost",
                ("$cost", scratch.buyCardsCost), ("$uid", uid));
            if (charged == 0) throw new FunctionError("Not enough diamonds");
        }
        Deal(db, uid, count, "buy", now, random, rules, prizes);
    }

    public static void Deal(Db db, string uid, int count, string source, DateTimeOffset now, IRandomSource random, LobbyRules rules,
        IReadOnlyList<ScratchPrize>? prizes = null)
    {
        var rng = random.Fork();
        var table = prizes is { Count: > 0 } ? prizes : ScratchPrize.Default;
        using var insert = db.Command(
            "INSERT INTO scratch_cards (uid, jackpot_win, diamonds, tickets_amount, tickets_id, lifelines_amount, lifelines_id, sats, source, dealt_utc) " +
            "VALUES ($uid, $jackpot, $diamonds, $tickets, $ticketsId, $lifelines, $lifelinesId, $sats, $source, $now)");
        for (var i = 0; i < count; i++)
        {
            var card = Draw(rng, rules, table);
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

    /// <summary>One card's prize, drawn from the table by weight, its amount from the row's amounts.</summary>
    public static ScratchCardInfo Draw(Random rng, LobbyRules rules, IReadOnlyList<ScratchPrize>? prizes = null)
    {
        var table = prizes is { Count: > 0 } ? prizes : ScratchPrize.Default;
        var total = 0;
        foreach (var row in table) total += Math.Max(0, row.Weight);
        var roll = total > 0 ? rng.Next(total) : 0;
        var chosen = table[^1];
        foreach (var row in table)
        {
            var weight = Math.Max(0, row.Weight);
            if (roll < weight) { chosen = row; break; }
            roll -= weight;
        }

        var amount = chosen.Amounts is { Length: > 0 } amounts ? amounts[rng.Next(amounts.Length)] : 1;
        var card = new ScratchCardInfo();
        switch (chosen.Kind)
        {
            case ScratchPrize.Jackpot:
                card.jackpotWin = true;
                card.diamondsWin = amount;
                break;
            case ScratchPrize.DiamondsKind: card.diamondsWin = amount; break;
            case ScratchPrize.Tickets:
                card.ticketsWin = new ScratchCardPrizeInfo { amount = amount, id = rules.DrawIds[rng.Next(rules.DrawIds.Count)] };
                break;
            case ScratchPrize.Lifeline:
                card.lifelinesWin = new ScratchCardPrizeInfo { amount = amount, id = rules.LifelineIds[rng.Next(rules.LifelineIds.Count)] };
                break;
            case ScratchPrize.LifelineSet: card.lifelinesWin = new ScratchCardPrizeInfo { amount = amount, id = SetOfLifelines }; break;
            case ScratchPrize.Sats: card.satsWin = amount; break;
        }
        return card;
    }

    public static List<ScratchCardInfo> Pending(Db db, string uid) =>
        db.Query(Select + " WHERE uid = $uid AND done_utc IS NULL ORDER BY id", Read, ("$uid", uid));

    private static int CountPending(Db db, string uid) =>
        db.Scalar<int>("SELECT COUNT(*) FROM scratch_cards WHERE uid = $uid AND done_utc IS NULL", ("$uid", uid));

    /// <summary>The free batch the server will deal: only an empty stack waits for one.</summary>
    public static int ToGenerate(int pending, ScratchRules scratch) =>
        pending == 0 ? Math.Max(0, Math.Min(scratch.amountFreeCards, scratch.maxCards)) : 0;

    private static TimeSpan FreeCardsPeriod(ScratchRules scratch) => TimeSpan.FromHours(Math.Max(0, scratch.hoursFreeCards));

    private static void RestartTimer(Db db, string uid, DateTimeOffset now) =>
        db.Execute("UPDATE lobby_players SET free_cards_utc = $now, free_cards_notified = 0 WHERE uid = $uid",
            ("$now", Db.Utc(now)), ("$uid", uid));

    private const string Select =
        "SELECT id, jackpot_win, diamonds, tickets_amount, tickets_id, lifelines_amount, lifelines_id, sats FROM scratch_cards";

    private static ScratchCardInfo Read(Microsoft.Data.Sqlite.SqliteDataReader r) => new()
    {
        id = (int)r.GetInt64(0),
        jackpotWin = r.GetInt64(1) != 0,
        diamondsWin = r.GetInt64(2),
        ticketsWin = new ScratchCardPrizeInfo { amount = r.GetInt32(3), id = r.GetStringOrNull(4) ?? "" },
        lifelinesWin = new ScratchCardPrizeInfo { amount = r.GetInt32(5), id = r.GetStringOrNull(6) ?? "" },
        satsWin = r.GetInt32(7),
    };

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}

/// <summary>One row of the scratch cards' prize table: what a card wins, how often, and the amounts it may carry.</summary>
public sealed class ScratchPrize
{
    public const string Nothing = "nothing", DiamondsKind = "diamonds", Tickets = "tickets", Lifeline = "lifeline",
        LifelineSet = "setOfLifelines", Sats = "sats", Jackpot = "jackpot";

    /// <summary>One of the kinds above; an unknown kind deals an empty card.</summary>
    public string Kind { get; set; } = Nothing;

    public int Weight { get; set; }

    /// <summary>The amounts a card of this kind may carry, one picked evenly; none means 1.</summary>
    public int[] Amounts { get; set; } = [];

    /// <summary>Mostly diamonds, then tickets, lifelines and sats; one card in a hundred is the jackpot, one in twenty empty.</summary>
    public static readonly IReadOnlyList<ScratchPrize> Default =
    [
        new() { Kind = Nothing, Weight = 5 },
        new() { Kind = DiamondsKind, Weight = 40, Amounts = [10, 20, 25, 50, 75, 100] },
        new() { Kind = Tickets, Weight = 20, Amounts = [1, 2, 3] },
        new() { Kind = Lifeline, Weight = 15, Amounts = [1] },
        new() { Kind = LifelineSet, Weight = 5, Amounts = [1] },
        new() { Kind = Sats, Weight = 14, Amounts = [5, 10, 25, 50] },
        new() { Kind = Jackpot, Weight = 1, Amounts = [1000] },
    ];
}
