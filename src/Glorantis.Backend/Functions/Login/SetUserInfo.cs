/*
 * Updates the name and picture columns of the player that the request resolves to, each one only
 * if its field is present, and offers PictureOf to read the stored address back.
 */
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Functions.Login;

/// <summary>"Glorantis-setUserInfo": keeps the player's display name and picture address.</summary>
public sealed class SetUserInfo : FunctionHandler<SetUserInfoRequest, Ack>
{
    public const int MaxNameLength = 64;
    public const int MaxPictureAddressLength = 2048;

    public override string Name => "Glorantis-setUserInfo";

    protected override Ack Handle(SetUserInfoRequest request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        if (request.name != null)
        {
            // Trimmed before the length check, so surrounding spaces do not count towards the
            // limit; a name of spaces alone is stored as an empty string.
            var name = request.name.Trim();
            if (name.Length > MaxNameLength) throw new FunctionError("Name too long");
            ctx.Db.Execute("UPDATE players SET name = $name WHERE uid = $uid", ("$name", name), ("$uid", player.Uid));
        }
        if (request.profilePic != null)
        {
            // An empty string is not null, so it gets here and is refused: it is no absolute
            // address.
            if (request.profilePic.Length > MaxPictureAddressLength || !IsHttp(request.profilePic))
                throw new FunctionError("Invalid picture address");
            ctx.Db.Execute("UPDATE players SET profile_pic = $pic WHERE uid = $uid", ("$pic", request.profilePic), ("$uid", player.Uid));
        }
        return Ack.Instance;
    }

    /// <summary>
    /// Relative addresses and other schemes, such as file or data, give false.
    /// </summary>
    private static bool IsHttp(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>The stored picture address, or null.</summary>
    public static string? PictureOf(Db db, string uid) =>
        db.Scalar<string>("SELECT profile_pic FROM players WHERE uid = $uid", ("$uid", uid));
}
