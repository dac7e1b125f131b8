using System.Text.RegularExpressions;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>A wallet request the service turns down; its message is shown to the player as it is.</summary>
public sealed class WalletRefused(string message) : Exception(message);

/// <summary>
/// The sats wallet service: the balance, withdrawals to the player's account at the outside wallet, and the
/// jackpot wheel, whose next prize the service chooses itself. Amounts the client sends are checked against the
/// server's own figures and never paid as given.
/// </summary>
public static partial class SatsWallet
{
    public const string JackpotWheelKey = "jackpotWheel";
    public const int NotificationCount = 5;

    [GeneratedRegex("^[A-Za-z0-9_.-]{3,40}$")]
    private static partial Regex GamertagFormat();

    public static bool IsGamertag(string? tag) => tag is not null && GamertagFormat().IsMatch(tag);

    public static BaseResponse Handle(Db db, WalletRequest request, DateTimeOffset now, IRandomSource random, LobbyRules rules,
        TimeSpan wheelPeriod)
    {
        var player = Players.Require(db, request.UID);
        var uid = player.Uid;
        switch (request.requestType)
        {
            case "get":
            {
                var reply = new GetWalletResponse();
                reply.isNewPlayer = Fill(db, reply, uid, now, random, rules);
                return reply;
            }
            case "withdraw":
            {
                var tag = Withdraw(db, uid, request.amount, request.gamertag, now);
                var reply = new WithdrawResponse { gamertag = tag, success = true };
                Fill(db, reply, uid, now, random, rules);
                return reply;
            }
            case "claimJackpot":
            {
                ClaimJackpot(db, uid, request.amount, request.jackpotKey, now, random, rules, wheelPeriod);
                var reply = new GetWalletResponse();
                Fill(db, reply, uid, now, random, rules);
                return reply;
            }
            default:
                throw new WalletRefused("Unknown request type");
        }
    }

    /// <summary>Takes <paramref name="amount"/> sats out of the balance for the outside wallet account <paramref name="gamertag"/>.</summary>
    public static string Withdraw(Db db, string uid, int amount, string? gamertag, DateTimeOffset now)
    {
        var tag = gamertag?.Trim();
        if (!IsGamertag(tag))
            throw new WalletRefused("Please enter a valid gamertag: 3 to 40 letters, digits, '_', '-' or '.'");
        var balance = Wallet.Balance(db, uid);
        if (amount <= 0) throw new WalletRefused("Nothing to withdraw");
        if (amount > balance) throw new WalletRefused("The amount is more than your balance");
        if (amount < Wallet.WithdrawMin)
            throw new WalletRefused($"The minimum withdrawal is {Wallet.WithdrawMin} sats");
        Wallet.Book(db, uid, -amount, "withdraw", "withdraw:" + Guid.NewGuid().ToString("N"), now, tag);
        return tag!;
    }

    /// <summary>
    /// Pays the wheel's prize the server chose for this period, then starts the next period with a new prize.
    /// The amount the client names must be that prize: it is checked, never paid as given.
    /// </summary>
    public static long ClaimJackpot(Db db, string uid, int amount, string? jackpotKey, DateTimeOffset now, IRandomSource random,
        LobbyRules rules, TimeSpan period)
    {
        if (jackpotKey != JackpotWheelKey) throw new WalletRefused("Unknown jackpot");
        if (!rules.Wheel.IsActive) throw new WalletRefused("The jackpot wheel is closed");
        var (prize, readyAt, _) = Wheel(db, uid, now, random, rules);
        if (now < readyAt) throw new WalletRefused("The jackpot wheel is not ready yet");
        if (prize <= 0) throw new WalletRefused("There is no jackpot to claim");
        if (amount != prize) throw new WalletRefused("The amount is not the jackpot wheel's prize");

        // Only the claim that still finds this period's row moves it on; a racing second claim finds it gone.
        var moved = db.Execute(
            "UPDATE jackpot_wheel SET next_win = $win, ready_utc = $ready WHERE uid = $uid AND ready_utc = $was AND next_win = $prize",
            ("$win", rules.Wheel.Draw(random)), ("$ready", Db.Utc(now + period)), ("$uid", uid),
            ("$was", Db.Utc(readyAt)), ("$prize", prize));
        var jackpot = rules.Wheel.Find(prize) is { IsJackpot: true } wedge ? wedge.Type : null;
        if (moved == 0 || !Wallet.Book(db, uid, prize, JackpotWheelKey, $"wheel:{uid}:{Schedule.Ms(readyAt)}", now, jackpot))
            throw new WalletRefused("This jackpot was already claimed");
        return prize;
    }

    /// <summary>The player's next wheel prize and when it may be spun; a first look makes it, ready at once.</summary>
    public static (int NextWin, DateTimeOffset ReadyAt, bool Created) Wheel(Db db, string uid, DateTimeOffset now,
        IRandomSource random, LobbyRules rules)
    {
        var row = db.QueryFirst("SELECT next_win, ready_utc FROM jackpot_wheel WHERE uid = $uid",
            r => (Win: r.GetInt32(0), Ready: r.GetString(1)), ("$uid", uid));
        if (row.Ready is not null) return (row.Win, Schedule.ParseUtc(row.Ready), false);
        var win = rules.Wheel.Draw(random);
        db.Execute("INSERT INTO jackpot_wheel (uid, next_win, ready_utc) VALUES ($uid, $win, $ready)",
            ("$uid", uid), ("$win", win), ("$ready", Db.Utc(now)));
        return (win, now, true);
    }

    /// <summary>Fills the fields every reply carries. Returns whether the player's wallet was just opened.</summary>
    private static bool Fill(Db db, BaseResponse reply, string uid, DateTimeOffset now, IRandomSource random, LobbyRules rules)
    {
        reply.gameName = "glorantisandroid";
        reply.UID = uid;
        reply.active = true;
        reply.currentWalletAmount = (int)Math.Clamp(Wallet.Balance(db, uid), 0, int.MaxValue);
        reply.withdrawMin = Wallet.WithdrawMin;
        var created = false;
        if (rules.Wheel.IsActive)
        {
            var (win, readyAt, made) = Wheel(db, uid, now, random, rules);
            reply.nextWin_jackpotWheel = win;
            reply.nextWinTime_jackpotWheel = Schedule.Ms(readyAt);
            created = made;
        }
        foreach (var (amount, name) in RecentWheelJackpots(db, uid, NotificationCount))
            reply.jackpotNotifications.Add(new NotificationData
            {
                amount = amount,
                title = "JACKPOT WINNER!",
                body = "<font=ARCO>{0}</font> just won the Jackpot Wheel!",
                playerName = name,
                jackpotName = JackpotWheelKey,
                Seen = false,
            });
        foreach (var (draw, jackpot, name) in Draws.RecentBotWins(db, NotificationCount - reply.jackpotNotifications.Count))
            reply.jackpotNotifications.Add(new NotificationData
            {
                amount = (int)Math.Min(jackpot, int.MaxValue),
                title = "JACKPOT WINNER!",
                body = "<font=ARCO>{0}</font> just won the " + DrawTitle(draw) + "!",
                playerName = name,
                jackpotName = draw,
                Seen = false,
            });
        return created;
    }

    /// <summary>The latest jackpot wedges other players won, newest first; a player without a name is shown as one.</summary>
    private static List<(int Amount, string Name)> RecentWheelJackpots(Db db, string uid, int count) =>
        db.Query(
            "SELECT l.amount, COALESCE(NULLIF(p.name, ''), 'A player') FROM wallet_ledger l JOIN players p ON p.uid = l.uid " +
            "WHERE l.kind = $kind AND l.detail IS NOT NULL AND l.uid <> $uid ORDER BY l.id DESC LIMIT $n",
            r => ((int)Math.Min(r.GetInt64(0), int.MaxValue), r.GetString(1)), ("$kind", JackpotWheelKey), ("$uid", uid), ("$n", count));

    /// <summary>"gold" gives "Gold Draw", as the draws page titles it.</summary>
    public static string DrawTitle(string draw) =>
        draw.Length == 0 ? "Draw" : char.ToUpperInvariant(draw[0]) + draw[1..] + " Draw";
}
