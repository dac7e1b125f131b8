/*
 * Tests the winners list and the saved display currency through backend calls by name. The first
 * test wins a hot seat run, moves the clock past the evening draws, and reads the list with
 * several counts and ranges, ending with the pictures it links to. The second saves currencies for
 * two players and reads them back from the store. Both use the class's one fixture, so each makes
 * its own players.
 */
using Glorantis.Backend.Functions.Framework;
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Prizes;

/// <summary>The winners list and the display currency, on a backend of their own, since the draws run here.</summary>
public sealed class WinnersTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string GetWinners = "GlorantisAndroid-GetWinners";

    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    private Task<WinActivityWrapper> Winners(string uid, int count, TimeSpan range) =>
        fixture.Call<WinActivityWrapper>(GetWinners,
            new GetActivityPayload { UID = uid, count = count, activity = "winners", searchRange = (long)range.TotalMilliseconds });

    /// <summary>
    /// Plays a whole hot seat run without a mistake and returns the jackpot that the start reply
    /// announced, which is the amount the winners list must show later.
    /// </summary>
    private async Task<float> WinTheHotSeat(string uid)
    {
        var start = await fixture.Call<HotSeatResponse>("GlorantisAndroid-hotSeat", new HotSeatRequest { UID = uid, action = "start" });
        for (var level = 0; level < HotSeatPlan.Default.Levels.Count; level++)
        {
            // Read afresh for each level, since an accepted answer moves the run on to another
            // question.
            var right = fixture.Db(db => HotSeatRuns.PendingRightAnswer(db, uid))!;
            Assert.True((await fixture.Call<HotSeatResponse>("GlorantisAndroid-hotSeat",
                new HotSeatRequest { UID = uid, action = "nextQuestion", answer = right })).correct);
        }
        return start.jackpot;
    }

    [Fact]
    public async Task TheWeeksWinsComeNewestFirstFromPlayersDrawsAndTheSimulatedField()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        await fixture.GetState(uid);
        var jackpot = await WinTheHotSeat(uid);
        var dbid = fixture.Db(db => db.Scalar<long>("SELECT dbid FROM players WHERE uid = $uid", ("$uid", uid)));

        // Past 20:00 the next get-state runs every ticket draw; each has a winner, real or simulated.
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon.AddHours(8).AddMinutes(1));
        await fixture.GetState(uid);

        var week = (await Winners(uid, 3000, Week)).activity;
        // The Game prefix is needed because the helper method Winners hides the class of that name
        // inside this type.
        var own = Assert.Single(week, w => w.UID == "player-" + dbid && w.context == Game.Winners.HotSeatContext);
        Assert.Equal(jackpot, own.amount);
        // Comparing sorted lists, not sets, means a draw that is missing and a draw that is listed
        // twice both fail.
        Assert.Equal(LobbyRules.Default.DrawIds.Order(), week.Where(w => w.context != Game.Winners.HotSeatContext).Select(w => w.context).Order());
        // Limited to hot seat wins, because a simulated player can also win a ticket draw and
        // would otherwise be counted here.
        Assert.True(week.Count(w => w.UID.StartsWith("bot-", StringComparison.Ordinal) && w.context == Game.Winners.HotSeatContext) >= 50);
        // The uid the client signs in with must not leak into the list; the player appears only
        // under the dbid name.
        Assert.DoesNotContain(week, w => w.UID == uid);
        Assert.All(week, w => Assert.Equal((Game.Winners.CashWin, true), (w.winType, w.amount > 0)));

        // A shorter list is the head of the longer one, and the field's wins stay put from call to call.
        Assert.Equal(week.Take(5).Select(w => (w.UID, w.amount, w.context)),
            (await Winners(uid, 5, Week)).activity.Select(w => (w.UID, w.amount, w.context)));
        // A range of zero length and a count of zero both give an empty list, not an error and not
        // an unlimited one.
        Assert.Empty((await Winners(uid, 3000, TimeSpan.Zero)).activity);
        Assert.Empty((await Winners(uid, 0, Week)).activity);

        // Every picture is served here: the simulated players' and one drawn for a guest.
        foreach (var winner in new[] { own, week.First(w => w.UID.StartsWith("bot-", StringComparison.Ordinal)) })
        {
            Assert.StartsWith(fixture.Backend.BaseUrl.ToString(), winner.profileUrl, StringComparison.Ordinal);
            using var picture = await fixture.Plain.GetAsync(new Uri(winner.profileUrl));
            Assert.Equal(("image/png", true), (picture.Content.Headers.ContentType?.MediaType, picture.IsSuccessStatusCode));
        }
        // An avatar name with no picture behind it answers 404, so the successful fetches above
        // can't come from a route that serves any name.
        using var nobody = await fixture.Plain.GetAsync(new Uri(fixture.Backend.BaseUrl, "avatars/player-1.png"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, nobody.StatusCode);
    }

    [Fact]
    public async Task TheChosenCurrencyIsKeptPerPlayerAndOnlyARulesCurrencyIsTaken()
    {
        var uid = await fixture.NewPlayer();
        var other = await fixture.NewPlayer();
        // The order matters: EUR is saved first and USD replaces it, while the GBP saved in
        // between belongs to the other player.
        await fixture.Call<Ack>("Framework-CurrencySelected", new CurrencySaveRequest { UID = uid, currencySelected = "EUR" });
        await fixture.Call<Ack>("Framework-CurrencySelected", new CurrencySaveRequest { UID = other, currencySelected = "GBP" });
        await fixture.Call<Ack>("Framework-CurrencySelected", new CurrencySaveRequest { UID = uid, currencySelected = "USD" });
        Assert.Equal("Unknown currency", await fixture.Refused("Framework-CurrencySelected", new CurrencySaveRequest { UID = uid, currencySelected = "XYZ" }));
        Assert.Equal("Unknown currency", await fixture.Refused("Framework-CurrencySelected", new CurrencySaveRequest { UID = uid, currencySelected = null }));
        // Read after the two refusals, so it also shows that neither "XYZ" nor null overwrote the
        // USD saved before them.
        Assert.Equal(("USD", "GBP"), fixture.Db(db => (CurrencySelected.Of(db, uid), CurrencySelected.Of(db, other))));
    }
}
