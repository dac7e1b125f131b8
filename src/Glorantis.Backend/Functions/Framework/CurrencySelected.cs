/*
 * Checks the requested code against a set built once per handler instance from the default rules,
 * then stores it in the player's row, where Of reads it back.
 */
using Glorantis.Backend.Data.Rules;

namespace Glorantis.Backend.Functions.Framework;

/// <summary>"Framework-CurrencySelected": keeps the display currency the player chose, by its code, one of the rules' currencies.</summary>
public sealed class CurrencySelected : FunctionHandler<CurrencySaveRequest, Ack>
{
    private readonly HashSet<string> _codes = Codes(GameRulesDocument.Default);

    public override string Name => "Framework-CurrencySelected";

    protected override Ack Handle(CurrencySaveRequest request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        var code = request.currencySelected;
        // The set compares ordinally: with USD listed, usd is refused, as are null and empty text,
        // before the row is touched.
        if (string.IsNullOrEmpty(code) || !_codes.Contains(code)) throw new FunctionError("Unknown currency");
        ctx.Db.Execute("UPDATE players SET currency = $code WHERE uid = $uid", ("$code", code), ("$uid", player.Uid));
        return Ack.Instance;
    }

    /// <summary>The stored code, or null before any choice.</summary>
    public static string? Of(Data.Db db, string uid) =>
        db.Scalar<string>("SELECT currency FROM players WHERE uid = $uid", ("$uid", uid));

    /// <summary>
    /// A null currency list gives an empty set, so every choice is then refused; null entries and
    /// empty codes are skipped, and duplicates collapse.
    /// </summary>
    private static HashSet<string> Codes(GameRulesDocument document)
    {
        var codes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var currency in document.Rules.currencies ?? [])
            if (!string.IsNullOrEmpty(currency?.code)) codes.Add(currency.code);
        return codes;
    }
}
