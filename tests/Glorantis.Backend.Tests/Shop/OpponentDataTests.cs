/*
 * Downloads the opponent list, its picture sheet and the names through the fixture's plain client
 * and checks that they fit together. The sheet's size must follow from the length of the list, and
 * each opponent's rectangle must lie inside it.
 */
using System.Text.Json;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Shop;

/// <summary>The opponent data files the client downloads: the list, its picture sheet and the names.</summary>
public sealed class OpponentDataTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task TheListItsSheetAndTheNamesAreServedAndAgree()
    {
        var ct = TestContext.Current.CancellationToken;
        var list = JsonSerializer.Deserialize<List<Opponent>>(await fixture.Plain.GetStringAsync("opponents2.json", ct), AWS.JsonOptions)!;
        var sheet = await fixture.Plain.GetByteArrayAsync("opponents2.jpeg", ct);
        var names = JsonSerializer.Deserialize<FakeNameList>(await fixture.Plain.GetStringAsync("fakeNames.json", ct), AWS.JsonOptions)!;
        // Replaces any earlier copy in the temp folder; the checks use the bytes in memory.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "opponents2.jpeg"), sheet);

        Assert.True(list.Count >= 30);
        Assert.Equal((0xFF, 0xD8), (sheet[0], sheet[1]));
        var (width, height) = JpegSize(sheet);
        // Eight pictures to a row, rounded up: 33 opponents need (33 + 7) / 8 = 5 rows.
        Assert.Equal((OpponentData.Columns * OpponentData.Cell, (list.Count + 7) / 8 * OpponentData.Cell), (width, height));
        Assert.All(list, o => Assert.True(o.x + o.width <= width && o.y + o.height <= height && !string.IsNullOrEmpty(o.name)));
        Assert.Contains(names.users, u => u.gender == "male");
        Assert.Contains(names.users, u => u.gender == "female");
    }

    // The frame header's height and width.
    private static (int, int) JpegSize(byte[] b)
    {
        // Starts after the two-byte opening marker. A segment's length counts its own two bytes
        // but not the marker, so a length of 16 at position 2 leads to position 20.
        for (int i = 2; i + 8 < b.Length;)
        {
            if (b[i] != 0xFF) break;
            int marker = b[i + 1], length = (b[i + 2] << 8) | b[i + 3];
            // The header stores height before width; they are returned the other way round.
            // Without a C0 frame the result is (0, 0), which fails the size check.
            if (marker == 0xC0) return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
            i += 2 + length;
        }
        return (0, 0);
    }
}
