/*
 * Builds the three opponent payloads as byte arrays: the opponent list as JSON, the JPEG sheet
 * with their pictures, and the made-up names as JSON. The first read of any of the three byte
 * properties runs Make, which draws and encodes everything at once, and later reads get the same
 * arrays, so callers must not write to them. Opponents sets each entry's rectangle on the sheet
 * and Make draws each face at that rectangle, which keeps the list and the picture in step.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions.Login;

namespace Glorantis.Backend.Game;

/// <summary>
/// The opponent data files the client downloads at launch: a list of ready-made opponents, the picture sheet
/// their pictures are cut from (drawn here: a disc with initials per opponent, as the simulated players have),
/// and a list of first names and surnames for made-up opponents. Made once per process.
/// </summary>
public static class OpponentData
{
    /// <summary>
    /// Both the rectangles sent to the client and the drawn sheet derive from these, so a change
    /// moves them together; the sheet is 8 * 128 = 1024 pixels wide.
    /// </summary>
    public const int Cell = 128, Columns = 8;

    /// <summary>
    /// An entry's position decides its cell, frame and colour. Appending leaves the existing
    /// opponents as they are; inserting or reordering shifts those that follow.
    /// </summary>
    private static readonly string[] Names =
    [
        "Maya R", "Lucas T", "Amara K", "Theo B", "Ines M", "Noah P", "Freya L", "Omar S", "Lena V", "Kai D",
        "Zoe H", "Ravi N", "Elsa W", "Jonah C", "Priya G", "Felix A", "Nora J", "Milan O", "Ada F", "Tomas E",
        "Yara Q", "Hugo I", "Leila Z", "Ezra U", "Mina Y", "Oscar R", "Sana T", "Iver K", "Cleo B", "Arjun M",
        "Hana P", "Bruno L", "Elif S", "Dario V", "Rosa D", "Sven H", "Nia N", "Pablo W", "Ivy C", "Kofi G",
    ];

    private static readonly string[] Frames = ["", "bronze", "silver", "", "gold", "platinum", "", "diamond", "red", "green"];

    private static readonly uint[] Colours =
        [798901503, 1883826431, 426885887, 3257228543, 4035707135, 210082303, 1597883647, 1722290175, 3593694463, 3898150143];

    private static readonly (string Name, string Surname, string Gender)[] FakeNames =
    [
        ("Ava", "Morgan", "female"), ("Liam", "Carter", "male"), ("Mia", "Brooks", "female"), ("Ethan", "Hayes", "male"),
        ("Chloe", "Reed", "female"), ("Mason", "Price", "male"), ("Isla", "Ward", "female"), ("Leo", "Fisher", "male"),
        ("Ruby", "Grant", "female"), ("Jack", "Holmes", "male"), ("Grace", "Pearce", "female"), ("Owen", "Baxter", "male"),
        ("Lily", "Shaw", "female"), ("Harry", "Doyle", "male"), ("Ella", "Knight", "female"), ("Finn", "Walsh", "male"),
        ("Sofia", "Lane", "female"), ("Max", "Burke", "male"), ("Alice", "Fox", "female"), ("Sam", "Quinn", "male"),
        ("Evie", "Stone", "female"), ("Adam", "Booth", "male"), ("Hannah", "Cole", "female"), ("Ben", "Dale", "male"),
        ("Maya", "Frost", "female"), ("Dan", "Marsh", "male"), ("Zara", "Nash", "female"), ("Luke", "Rowe", "male"),
        ("Amber", "Hale", "female"), ("Ryan", "Kerr", "male"),
    ];

    /// <summary>
    /// Lazy runs Make once even under concurrent first reads; if Make throws, the exception is kept
    /// and thrown again on each later read.
    /// </summary>
    private static readonly Lazy<(byte[] Json, byte[] Jpeg, byte[] NamesJson)> Files = new(Make);

    public static byte[] OpponentsJson => Files.Value.Json;
    public static byte[] SheetJpeg => Files.Value.Jpeg;
    public static byte[] FakeNamesJson => Files.Value.NamesJson;

    public static IReadOnlyList<Opponent> Opponents()
    {
        var list = new List<Opponent>(Names.Length);
        // Cells fill row by row: opponent 10 gets x = 10 % 8 * 128 = 256 and y = 10 / 8 * 128 =
        // 128, and frame 10 % 10 = 0, the same as opponent 0.
        for (int i = 0; i < Names.Length; i++)
            list.Add(new Opponent
            {
                name = Names[i], frame = Frames[i % Frames.Length], profilePic = "",
                x = i % Columns * Cell, y = i / Columns * Cell, width = Cell, height = Cell,
            });
        return list;
    }

    private static (byte[], byte[], byte[]) Make()
    {
        var opponents = Opponents();
        // Rounds up so a part-filled last row still gets its space: 40 names need 5 rows, 41 would
        // need 6.
        int rows = (opponents.Count + Columns - 1) / Columns;
        int w = Columns * Cell, h = rows * Cell;
        var sheet = new byte[w * h * 4];
        // An opaque backdrop: a JPEG has no alpha, so the discs are laid on the game's panel colour.
        for (int i = 0; i < sheet.Length; i += 4) { sheet[i] = 0x1E; sheet[i + 1] = 0x18; sheet[i + 2] = 0x50; sheet[i + 3] = 255; }
        for (int i = 0; i < opponents.Count; i++)
        {
            // The space is dropped first, so "Maya R" is passed on as "MayaR".
            var (first, last) = Bots.SplitName(opponents[i].name.Replace(" ", "", StringComparison.Ordinal));
            var face = AvatarPicture.Draw(new TestUser("opponent", i.ToString(System.Globalization.CultureInfo.InvariantCulture), first, last, "", Colours[i % Colours.Length]), Cell);
            Blit(face, Cell, sheet, w, opponents[i].x, opponents[i].y);
        }
        var names = new FakeNameList();
        foreach (var (name, surname, gender) in FakeNames) names.users.Add(new FakeName { name = name, surname = surname, gender = gender });
        // The order must match the tuple of Files: all three are byte arrays, so a swap would
        // still compile.
        return (
            System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(opponents, BackendJson.Options),
            JpegEncoder.Encode(sheet, w, h),
            System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(names, BackendJson.Options));
    }

    // Lays straight RGBA over the opaque sheet.
    private static void Blit(byte[] src, int size, byte[] dst, int dstWidth, int ox, int oy)
    {
        // There is no clipping, so the square must fit inside the sheet; a cell too far right
        // would spill into the next pixel row.
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int s = (y * size + x) * 4, d = ((oy + y) * dstWidth + ox + x) * 4;
            float a = src[s + 3] / 255f;
            // Weights the colours by the source alpha: 200 over 30 at alpha 128 gives 115, the
            // fraction cut off. The sheet's own alpha byte is left at 255.
            for (int c = 0; c < 3; c++) dst[d + c] = (byte)(src[s + c] * a + dst[d + c] * (1 - a));
        }
    }
}
