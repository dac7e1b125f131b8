using System.Text;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// The lotto draws. A draw whose time has passed is made by the next lotto request of any player and judged in
/// one pass over every line entered for it: each line wins the first prize tier with exactly its counts, and each
/// player with lines gets one result, paid once when claimed. The draw row's state is the guard that makes the
/// draw judged once, even by two requests (or two backends) at the same moment.
/// </summary>
public static class LottoDraws
{
    public const string Cash = "cash", DiamondsKind = "diamonds";

    /// <summary>What a line with these counts wins: the first tier of the rules with exactly them.</summary>
    public sealed record Tier(int Numbers, int Bonuses, string Kind, int Amount);

    /// <summary>Books the draw at <paramref name="draw"/>, so it is made when its time comes; each line entered books its draw.</summary>
    public static void Schedule(Db db, DateTimeOffset draw) =>
        db.Execute("INSERT INTO lotto_draws (draw_utc) VALUES ($draw) ON CONFLICT (draw_utc) DO NOTHING", ("$draw", Db.Utc(draw)));

    /// <summary>Makes and judges every draw whose time has come. Returns how many this call judged.</summary>
    public static int RunDue(Db db, DateTimeOffset now, IRandomSource random, LobbyRules rules)
    {
        var due = db.Query("SELECT draw_utc FROM lotto_draws WHERE state = 'open' AND draw_utc <= $now ORDER BY draw_utc",
            r => r.GetString(0), ("$now", Db.Utc(now)));
        if (due.Count == 0) return 0;

        var tiers = Tiers(rules);
        var judged = 0;
        foreach (var draw in due)
        {
            var (numbers, bonus) = Pick(random.Fork());
            var taken = db.Execute(
                "UPDATE lotto_draws SET state = 'done', numbers = $numbers, bonus = $bonus, run_utc = $now WHERE draw_utc = $draw AND state = 'open'",
                ("$numbers", LottoLines.Join(numbers)), ("$bonus", string.Join(',', bonus)), ("$now", Db.Utc(now)), ("$draw", draw));
            if (taken == 0) continue;
            Judge(db, draw, numbers, bonus, tiers);
            judged++;
        }
        return judged;
    }

    /// <summary>5 different numbers from 1 to 48 and 2 different symbols, in the order they were drawn.</summary>
    public static (List<int> Numbers, List<string> Bonus) Pick(Random rng)
    {
        var numbers = new List<int>(LottoLines.Numbers);
        while (numbers.Count < LottoLines.Numbers)
        {
            var n = rng.Next(1, LottoLines.HighestNumber + 1);
            if (!numbers.Contains(n)) numbers.Add(n);
        }
        var bonus = new List<string>(LottoLines.Bonuses);
        while (bonus.Count < LottoLines.Bonuses)
        {
            var symbol = LottoLines.Symbols[rng.Next(LottoLines.Symbols.Count)];
            if (!bonus.Contains(symbol)) bonus.Add(symbol);
        }
        return (numbers, bonus);
    }

    /// <summary>
    /// The prize of each (numbers, bonuses) pair that has one. Only the first tier with a pair counts, as the
    /// game's prize table reads it; a tier of no known kind or no amount is no prize.
    /// </summary>
    public static List<Tier> Tiers(LobbyRules rules) => Tiers(rules.Lotto.prizeAmounts, rules);

    public static List<Tier> Tiers(IEnumerable<LottoPrize?>? prizes, LobbyRules rules)
    {
        var tiers = new List<Tier>();
        var seen = new HashSet<(int, int)>();
        foreach (var prize in prizes ?? [])
        {
            if (prize is null || !seen.Add((prize.correctNumbers, prize.correctBonuses))) continue;
            var amount = prize.type == Cash ? prize.amountSats : prize.amount;
            var known = prize.type is Cash or DiamondsKind || Lifelines.IsKind(prize.type, rules);
            if (known && amount > 0) tiers.Add(new Tier(prize.correctNumbers, prize.correctBonuses, prize.type, amount));
        }
        return tiers;
    }

    // One statement counts every line's matches and sums each player's prizes by kind; one more stores a result
    // for every player who had lines, prize or not. The cost does not grow with statements per line or player.
    private static void Judge(Db db, string draw, List<int> numbers, List<string> bonus, List<Tier> tiers)
    {
        var args = new List<(string, object?)> { ("$draw", draw) };
        var judged = new StringBuilder("judged (uid, n, b) AS (SELECT uid, ");
        for (var i = 0; i < numbers.Count; i++)
        {
            judged.Append(i == 0 ? "(" : " + (").Append("instr(',' || numbers || ',', $w").Append(i).Append(") > 0)");
            args.Add(("$w" + i, "," + numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + ","));
        }
        judged.Append(", ");
        for (var i = 0; i < bonus.Count; i++)
        {
            judged.Append(i == 0 ? "(" : " + (").Append("instr(',' || bonus || ',', $s").Append(i).Append(") > 0)");
            args.Add(("$s" + i, "," + bonus[i] + ","));
        }
        judged.Append(" FROM lotto_lines WHERE draw_utc = $draw)");

        db.Execute("WITH " + judged + " INSERT INTO lotto_results (uid, draw_utc, jackpot) " +
                   "SELECT uid, $draw, MAX(n = $all AND b = $both) FROM judged GROUP BY uid",
            [.. args, ("$all", LottoLines.Numbers), ("$both", LottoLines.Bonuses)]);

        if (tiers.Count > 0)
        {
            var values = new StringBuilder("tiers (n, b, kind, amount) AS (VALUES ");
            for (var i = 0; i < tiers.Count; i++)
            {
                values.Append(i == 0 ? "" : ", ").Append(System.Globalization.CultureInfo.InvariantCulture, $"($tn{i}, $tb{i}, $tk{i}, $ta{i})");
                args.Add(($"$tn{i}", tiers[i].Numbers));
                args.Add(($"$tb{i}", tiers[i].Bonuses));
                args.Add(($"$tk{i}", tiers[i].Kind));
                args.Add(($"$ta{i}", tiers[i].Amount));
            }
            values.Append(')');
            db.Execute("WITH " + judged + ", " + values + " INSERT INTO lotto_prizes (uid, draw_utc, kind, amount) " +
                       "SELECT j.uid, $draw, t.kind, SUM(t.amount) FROM judged j JOIN tiers t ON t.n = j.n AND t.b = j.b GROUP BY j.uid, t.kind",
                [.. args]);
        }

        db.Execute("DELETE FROM lotto_lines WHERE draw_utc = $draw", ("$draw", draw));
        db.Execute("DELETE FROM lotto_allowances WHERE draw_utc <= $draw", ("$draw", draw));
    }

    /// <summary>The player's oldest result not claimed yet, or null.</summary>
    public static LottoResults? Waiting(Db db, string uid, LobbyRules rules) => WaitingRow(db, uid, rules)?.Results;

    private sealed record Row(string Draw, LottoResults Results);

    private static Row? WaitingRow(Db db, string uid, LobbyRules rules)
    {
        var row = db.QueryFirst(
            "SELECT r.draw_utc, r.jackpot, d.numbers, d.bonus, " +
            "(SELECT COUNT(*) FROM lotto_results w WHERE w.draw_utc = r.draw_utc AND w.jackpot = 1) " +
            "FROM lotto_results r JOIN lotto_draws d ON d.draw_utc = r.draw_utc " +
            "WHERE r.uid = $uid AND r.claimed_utc IS NULL ORDER BY r.draw_utc LIMIT 1",
            r => (Draw: r.GetString(0), Jackpot: r.GetInt64(1) != 0, Numbers: r.GetString(2), Bonus: r.GetString(3), Winners: r.GetInt64(4)),
            ("$uid", uid));
        if (row.Draw is null) return null;

        var results = new LottoResults
        {
            winningNumbers = [.. row.Numbers.Split(',').Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture))],
            winningBonus = [.. row.Bonus.Split(',')],
            jackpotWin = row.Jackpot,
            jackpotWinners = (int)Math.Min(row.Winners, int.MaxValue),
        };
        var prizes = db.Query("SELECT kind, amount FROM lotto_prizes WHERE uid = $uid AND draw_utc = $draw",
            r => (Kind: r.GetString(0), Amount: (int)Math.Min(r.GetInt64(1), int.MaxValue)), ("$uid", uid), ("$draw", row.Draw));
        foreach (var (kind, amount) in prizes)
        {
            if (kind == Cash) results.satsWon = results.cashWon = amount;
            else if (kind == DiamondsKind) results.diamondsWon = amount;
        }
        // Lifelines in the stock's order, so the results list them the same way every time.
        foreach (var id in rules.LifelineIds)
            foreach (var (kind, amount) in prizes)
                if (kind == id && amount > 0) results.lifeLinesWon[id] = amount;
        return new Row(row.Draw, results);
    }

    /// <summary>
    /// Pays the player's oldest waiting result from the server's own record and marks it claimed; the mark is
    /// a conditional update, so two claims of one result pay once. Refuses when nothing waits.
    /// </summary>
    public static LottoResults Claim(Db db, string uid, DateTimeOffset now, LobbyRules rules)
    {
        var waiting = WaitingRow(db, uid, rules) ?? throw new FunctionError(NothingToClaim);
        var marked = db.Execute("UPDATE lotto_results SET claimed_utc = $now WHERE uid = $uid AND draw_utc = $draw AND claimed_utc IS NULL",
            ("$now", Db.Utc(now)), ("$uid", uid), ("$draw", waiting.Draw));
        if (marked == 0) throw new FunctionError(NothingToClaim);

        var won = waiting.Results;
        if (won.satsWon > 0) Wallet.Credit(db, uid, won.satsWon, "lotto", "lotto:" + waiting.Draw + ":" + uid, now);
        if (won.diamondsWon > 0) Diamonds.Add(db, uid, won.diamondsWon);
        foreach (var (id, amount) in won.lifeLinesWon) Lifelines.Add(db, uid, id, amount);
        return won;
    }

    public const string NothingToClaim = "No lotto results to claim";
}
