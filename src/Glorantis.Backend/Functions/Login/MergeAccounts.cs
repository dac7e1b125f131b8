using Glorantis.Backend.Data;
using Glorantis.Backend.Security;

namespace Glorantis.Backend.Functions.Login;

/// <summary>
/// "GlorantisAndroid-mergeAccounts": a guest who signs in with the social provider keeps their progress.
/// The guest's rows in every player table move to the social id, but only for the guest's own identity
/// (checked at the door) holding a live token of that id, and never onto an id that already has a game account.
/// The social login is then linked to the caller, so the provider's token reaches this identity on any device.
/// </summary>
public sealed class MergeAccounts : FunctionHandler<MergeAccountsRequest, Ack>
{
    public const string NewUserExists = "new user already exists";

    public override string Name => "GlorantisAndroid-mergeAccounts";

    public override PlayerScope Scope => PlayerScope.MergeSource;

    protected override Ack Handle(MergeAccountsRequest request, FunctionContext ctx)
    {
        if (string.IsNullOrEmpty(request.oldID) || string.IsNullOrEmpty(request.newID)) throw new FunctionError("Missing UID");
        var db = ctx.Db;
        if (SocialProvider.UserOf(db, request.token, ctx.Now) != request.newID)
            throw new FunctionError("The access token does not belong to newID");
        var guest = Players.Require(db, request.oldID);
        if (Players.Find(db, request.newID) != null) throw new FunctionError(NewUserExists);

        foreach (var table in TablesWithUid(db))
        {
            // Table names come from the schema itself, never from the request.
            var sql = table == "players"
                ? "UPDATE players SET uid = $new, login_type = 'Facebook' WHERE uid = $old"
                : $"UPDATE OR REPLACE \"{table}\" SET uid = $new WHERE uid = $old";
            db.Execute(sql, ("$new", request.newID), ("$old", guest.Uid));
        }
        if (ctx.IdentityId is not null) PlayerOwnership.Link(db, request.newID, ctx.IdentityId, ctx.Now);
        return Ack.Instance;
    }

    private static List<string> TablesWithUid(Db db)
    {
        var tables = db.Query("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name",
            r => r.GetString(0));
        var withUid = new List<string>();
        foreach (var t in tables)
        {
            var columns = db.Query("SELECT name FROM pragma_table_info($t)", r => r.GetString(0), ("$t", t));
            if (columns.Contains("uid")) withUid.Add(t);
        }
        return withUid;
    }
}
