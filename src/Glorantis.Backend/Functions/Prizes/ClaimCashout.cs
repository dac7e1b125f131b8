using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>
/// "GlorantisAndroid-claimCashout": pays the player's pending cash prize of the claim's type and ladder at the amount
/// the server recorded when it was won (the claim's own amount is what the player saw, and is not read), and keeps
/// the address the payment is arranged with. A prize is claimed once.
/// </summary>
public sealed class ClaimCashout : FunctionHandler<CashoutPayload, Ack>
{
    public const int MaxEmailLength = 254;

    public override string Name => "GlorantisAndroid-claimCashout";

    protected override Ack Handle(CashoutPayload request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        if (string.IsNullOrEmpty(request.type)) throw new FunctionError("Missing prize type");
        if (!IsEmail(request.email)) throw new FunctionError("Please enter a valid email!");
        CashPrizes.Claim(ctx.Db, player.Uid, request.type, request.ladder ?? "", request.email!, ctx.Now);
        return Ack.Instance;
    }

    /// <summary>One "@" between a local part and a dotted domain, nothing blank or invisible; the client checks the finer rules.</summary>
    public static bool IsEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > MaxEmailLength) return false;
        foreach (var c in email)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        var at = email.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != email.LastIndexOf('@')) return false;
        var domain = email[(at + 1)..];
        var dot = domain.LastIndexOf('.');
        return dot > 0 && dot < domain.Length - 1;
    }
}
