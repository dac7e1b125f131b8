using System.Collections.Concurrent;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions.Login;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Game;

/// <summary>One of the simulated players who enter the draws beside the real ones and fill the winners lists.</summary>
public sealed record Bot(long Id, string Name, string Country, uint Colour, string Picture);

public static class Bots
{
    public const int PictureSize = 128;

    private static readonly ConcurrentDictionary<(string Database, long Id), byte[]> Pictures = new();

    public static List<long> Ids(Db db) => db.Query("SELECT id FROM bots ORDER BY id", r => r.GetInt64(0));

    public static Bot? Find(Db db, long id) =>
        db.QueryFirst("SELECT id, name, country, colour, picture FROM bots WHERE id = $id",
            r => new Bot(r.GetInt64(0), r.GetString(1), r.GetString(2), (uint)r.GetInt64(3), r.GetString(4)), ("$id", id));

    /// <summary>The bot's picture: a disc of its colour with its initials, made once.</summary>
    public static byte[] PicturePng(Store store, Bot bot) =>
        Pictures.GetOrAdd((store.DatabasePath, bot.Id), _ =>
        {
            var (first, last) = SplitName(bot.Name);
            var face = new TestUser("bot", bot.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), first, last, "", bot.Colour);
            return AvatarPicture.Png.Encode(AvatarPicture.Draw(face, PictureSize), PictureSize, PictureSize);
        });

    // The simulated players' own colours, so a player's disc sits among theirs.
    private static readonly uint[] PlayerColours =
        [798901503, 1883826431, 426885887, 3257228543, 4035707135, 210082303, 1597883647, 1722290175, 3593694463, 3898150143];

    /// <summary>The stored path of the picture drawn for a player who has none of their own, by player number.</summary>
    public static string PlayerPicture(long dbid) => "avatars/player-" + dbid.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>A disc with the player's initials; drawn on each ask, as a player's name may change.</summary>
    public static byte[] PlayerPicturePng(long dbid, string? name)
    {
        var (first, last) = SplitName(string.IsNullOrEmpty(name) ? "Player" : name);
        var colour = PlayerColours[(int)(Math.Abs(dbid) % PlayerColours.Length)];
        var face = new TestUser("player", dbid.ToString(System.Globalization.CultureInfo.InvariantCulture), first, last, "", colour);
        return AvatarPicture.Png.Encode(AvatarPicture.Draw(face, PictureSize), PictureSize, PictureSize);
    }

    /// <summary>"Maya_R" gives Maya and R, "LucasT" gives Lucas and T: the two parts the initials come from.</summary>
    public static (string First, string Last) SplitName(string name)
    {
        var split = 1;
        while (split < name.Length && name[split] is not ('_' or '.' or '-') && !char.IsUpper(name[split])) split++;
        var first = name[..split];
        var last = name[split..].TrimStart('_', '.', '-');
        if (last.Length == 0) last = first.Length > 1 ? first[1..] : first;
        return (first, last);
    }

    /// <summary>
    /// The address a stored picture path (such as "avatars/3.png") is downloaded from: this server's own
    /// base address, or the path unchanged when the server has none (a test without a listener).
    /// </summary>
    public static string PictureUrl(IServiceProvider services, string? picture)
    {
        if (string.IsNullOrEmpty(picture)) return "";
        if (picture.StartsWith("http://", StringComparison.Ordinal) || picture.StartsWith("https://", StringComparison.Ordinal))
            return picture;
        var address = services.GetService<IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (address is null) return picture;
        return address.TrimEnd('/') + "/" + picture;
    }
}
