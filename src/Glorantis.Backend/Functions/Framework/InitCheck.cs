using System.Globalization;
using Glorantis.Backend.Data;
using Glorantis.Backend.Security;

namespace Glorantis.Backend.Functions.Framework;

/// <summary>
/// "Framework-InitCheck": the player's account facts at every loading sequence. The first check of a
/// player creates (or adopts) the row and says newUser2; its country stays unknown, so the client runs
/// its geo lookup, which stores nothing, and the next check sets the country from this backend's geo answer.
/// </summary>
public sealed class InitCheck : FunctionHandler<InitChecksRequest, InitChecksResponse>
{
    public const string Currency = "USD";

    public override string Name => "Framework-InitCheck";

    public override PlayerScope Scope => PlayerScope.UidAdopts;

    protected override InitChecksResponse Handle(InitChecksRequest request, FunctionContext ctx)
    {
        if (string.IsNullOrEmpty(request.UID)) throw new FunctionError("Missing UID");
        var db = ctx.Db;

        var player = Players.Find(db, request.UID)
                     ?? Players.Create(db, request.UID, ctx.Now, loginType: request.guest ? "Guest" : "Facebook", identityId: ctx.IdentityId);
        if (ctx.IdentityId is not null)
            db.Execute("UPDATE players SET identity_id = $id WHERE uid = $uid AND identity_id IS NULL", ("$id", ctx.IdentityId), ("$uid", player.Uid));
        var checksBefore = db.Scalar<long>("SELECT init_checks FROM players WHERE uid = $uid", ("$uid", player.Uid));

        var country = player.Country;
        if (country is null && checksBefore > 0 && !string.IsNullOrEmpty(ctx.Settings.Country))
            country = ctx.Settings.Country;

        // Guests get a display name once and keep it; it is kept through a later social login too.
        var guestId = player.GuestId;
        if (request.guest && string.IsNullOrEmpty(guestId))
            guestId = "User" + player.Dbid.ToString(CultureInfo.InvariantCulture);

        db.Execute(
            "UPDATE players SET init_checks = init_checks + 1, country = $country, guest_id = $guest WHERE uid = $uid",
            ("$country", country), ("$guest", guestId), ("$uid", player.Uid));

        return new InitChecksResponse
        {
            currency = Currency,
            newUser2 = checksBefore == 0,
            isDebugUser = false,
            DBID = player.Dbid.ToString(CultureInfo.InvariantCulture),
            country = country,
            guestID = request.guest ? guestId : "",
            showAds = true,
        };
    }
}
