/*
 * Checks that a lotto draw puts a sats win, and not a diamonds-only win, into the winners list.
 * The test works out the coming draw from a fixed seed, buys lines built around it for two
 * players, then moves the clock, reseeds the backend and lets a lotto "get" settle the draw. The
 * list is read last, because it has nothing to show before that.
 */
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Prizes;

/// <summary>Lotto sats in the winners list, on a backend of its own, since the seeded draw runs here.</summary>
public sealed class LottoWinnersTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const int DrawSeed = 31;

    [Fact]
    public async Task ADrawsSatsWinnersJoinTheListAndDiamondWinsDoNot()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        // Picks from the first fork of a source with the same seed that the backend is given
        // below, so the winning numbers are known before a line is bought.
        var (w, s) = LottoDraws.Pick(new RandomSource(DrawSeed).Fork());
        var missNumbers = Enumerable.Range(1, 48).Where(n => !w.Contains(n)).ToArray();
        var missSymbols = LottoLines.Symbols.Where(x => !s.Contains(x)).ToArray();
        var sats = await fixture.NewPlayer();
        var diamonds = await fixture.NewPlayer();
        // Two lines of 4 + 2 sum into one win of 1,000; 4 + 1 is diamonds only.
        await fixture.Lotto(sats, "add", [w[0], w[1], w[2], w[3], missNumbers[0]], [s[0], s[1]]);
        await fixture.Lotto(sats, "add", [w[0], w[1], w[2], w[4], missNumbers[0]], [s[0], s[1]]);
        await fixture.Lotto(diamonds, "add", [w[0], w[1], w[2], w[3], missNumbers[0]], [s[0], missSymbols[0]]);

        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon.AddMinutes(6));
        // Must come after the purchases and right before the "get": random values used in between
        // could shift the draw away from the predicted one.
        fixture.Backend.Random.Reseed(DrawSeed);
        Assert.Equal(1000, (await fixture.Lotto(sats, "get")).results!.satsWon);

        var list = await fixture.Call<WinActivityWrapper>("GlorantisAndroid-GetWinners",
            new GetActivityPayload { UID = diamonds, count = 3000, activity = "winners", searchRange = (long)TimeSpan.FromHours(1).TotalMilliseconds });
        // The list names a player by "player-" and the row's dbid, not by uid, so the ids are
        // looked up for the comparison.
        var dbids = fixture.Db(db => (Sats: db.Scalar<long>("SELECT dbid FROM players WHERE uid = $u", ("$u", sats)),
            Diamonds: db.Scalar<long>("SELECT dbid FROM players WHERE uid = $u", ("$u", diamonds))));
        var win = Assert.Single(list.activity, a => a.context == Winners.LottoContext);
        Assert.Equal(("player-" + dbids.Sats, 1000f, Winners.CashWin), (win.UID, win.amount, win.winType));
        Assert.DoesNotContain(list.activity, a => a.UID == "player-" + dbids.Diamonds);
    }
}
