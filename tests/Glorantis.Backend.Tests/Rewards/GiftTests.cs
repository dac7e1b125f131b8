/*
 * Follows a player's gift list from the welcome gift through the daily ones, listing and claiming
 * through one server function. A claim names its gift by position in the list, so the order of the
 * list matters as much as its content. The tests share the fixture's clock: each sets the date
 * before making its player, and those that move it on put it back to Noon.
 */
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Rewards;

public sealed class GiftTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string Function = "GlorantisAndroid-UserGifts";

    private Task<UserGiftSettings> List(string uid) =>
        fixture.Call<UserGiftSettings>(Function, new GetGiftPayload { UID = uid });

    private Task<WalletAndLifelinesResponse> Claim(string uid, int index, bool multiplying = false) =>
        fixture.Call<WalletAndLifelinesResponse>(Function, new RecieveGiftPayload { UID = uid, index = index, multiplying = multiplying });

    /// <summary>
    /// The method's name hides the Diamonds class inside this class, so the class is reached as
    /// Game.Diamonds.
    /// </summary>
    private long Diamonds(string uid) => fixture.Backend.Store.Read(db => Game.Diamonds.Balance(db, uid));

    [Fact]
    public async Task AWelcomeGiftAndOneADayKeepTheirPlacesAndEachIsClaimedOnce()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var first = await List(uid);
        Assert.True(first.showNotifcation);
        Assert.Equal([(UserGifts.Welcome.Prop, UserGifts.Welcome.Amount), (UserGifts.DailyFor(fixture.Now).Prop, UserGifts.DailyFor(fixture.Now).Amount)],
            first.giftsAvailable.Select(g => (g.prop, g.amount)));
        // Listing twice on one day must not add a second daily gift.
        Assert.Equal(2, (await List(uid)).giftsAvailable.Count);

        // The next day's gift goes to the end: the places the player holds still name the same gifts.
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon.AddDays(1));
        var before = Diamonds(uid);
        await Claim(uid, 0);
        Assert.Equal(before + UserGifts.Welcome.Amount, Diamonds(uid));
        var left = await List(uid);
        // The new gift's index is taken from the reply itself, so this proves that the older gifts
        // keep their indexes and that just one gift was added, not which index the new one got.
        Assert.Equal(first.giftsAvailable.Skip(1).Select(g => g.index).Append(left.giftsAvailable[^1].index), left.giftsAvailable.Select(g => g.index));
        Assert.Equal(UserGifts.DailyFor(fixture.Now).Prop, left.giftsAvailable[^1].prop);

        // Two gifts are left, at positions 0 and 1, so 2 is the first position past the end.
        Assert.Equal("There is no gift at that place", await fixture.Refused(Function, new RecieveGiftPayload { UID = uid, index = 2 }));
        Assert.Equal("There is no gift at that place", await fixture.Refused(Function, new RecieveGiftPayload { UID = uid, index = -1 }));
        // An index sent without a multiplying field fits neither the list payload nor the claim
        // payload, and is refused instead of being taken for one of them.
        Assert.Equal("Unknown function; expected GetGifts, ClaimGift", await fixture.Refused(Function, new { UID = uid, index = 0 }));
        Assert.Equal(2, (await List(uid)).giftsAvailable.Count);
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public async Task AGiftIsMultipliedOnlyWhenAskedAndOffered(bool multiplying, int times)
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var gifts = (await List(uid)).giftsAvailable;
        Assert.True(gifts[0].canMultiplyWithRV);
        var before = Diamonds(uid);
        Assert.Equal(before + gifts[0].amount * times, (await Claim(uid, 0, multiplying)).diamonds);
    }

    [Fact]
    public async Task AGiftNotOfferedMultipliedIsPaidOnceWhenAskedToMultiply()
    {
        // The first day from noon whose gift is a lifeline, which is not offered multiplied.
        var day = LobbyFixture.Noon;
        while (UserGifts.DailyFor(day).Multiply) day = day.AddDays(1);
        // Set before the player is made, so that the gift found above is the daily one listed
        // second, after the welcome gift.
        fixture.Backend.Clock.SetUtcNow(day);
        var uid = await fixture.NewPlayer();
        var gift = (await List(uid)).giftsAvailable[1];
        Assert.False(gift.canMultiplyWithRV);
        var before = fixture.Backend.Store.Read(db => Lifelines.Stock(db, uid)).Single(l => l.id == gift.prop).amount;
        var after = (await Claim(uid, 1, multiplying: true)).lifelines.Single(l => l.id == gift.prop).amount;
        Assert.Equal(gift.amount, after - before);
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
    }
}
