/*
 * Tests three server functions that change or report a player's holdings: buying lifelines with
 * diamonds, completing offers for sats, and the winners' bonus. Expected prices and amounts come
 * from the default game rules and the offer wall's own list, so the checks follow those when they
 * change. Where money or stock moves, the reply is compared with the value read from the database.
 * Each test makes new players and needs no particular date.
 */
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Shop;

/// <summary>The shop's conversions, the offer wall's credits and the winners' bonus, through the signed calls.</summary>
public sealed class ShopTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string Convert = "Framework-ConvertCurrency", Wall = "OfferWall-Offers", Bonus = "GlorantisAndroid-claimBonusTickets";

    /// <summary>
    /// Throws if the default rules lack the id or hold it twice, so a renamed offer fails the test
    /// at once.
    /// </summary>
    private static ConversionData Offer(string id) =>
        GameRulesDocument.Default.Rules.currencyConversions.Single(o => o.id == id);

    private long DiamondsOf(string uid) => fixture.Db(db => Diamonds.Balance(db, uid));
    private int Stock(string uid, string lifeline) => fixture.Db(db => Lifelines.Stock(db, uid)).Single(l => l.id == lifeline).amount;
    private void SetDiamonds(string uid, long amount) =>
        fixture.Db(db => db.Execute("UPDATE players SET diamonds = $n WHERE uid = $uid", ("$n", amount), ("$uid", uid)));

    [Fact]
    public async Task AConversionTakesThePriceFromTheRulesAndAddsTheOffersAmount()
    {
        var uid = await fixture.NewPlayer();
        // An offer of more than one unit is chosen because adding just 1 would otherwise pass
        // unnoticed.
        var offer = GameRulesDocument.Default.Rules.currencyConversions.First(o => o.toAmount > 1);
        // The 7 left over proves that exactly the price was taken. It must stay below the price,
        // or the second purchase further down would succeed.
        SetDiamonds(uid, (long)offer.fromAmount + 7);
        int before = Stock(uid, offer.toProperty);

        var reply = await fixture.Call<WalletResponse>(Convert, new ConversionRequest { id = offer.id, UID = uid });
        Assert.Equal(7, reply.diamonds);
        Assert.Equal(7, DiamondsOf(uid));
        Assert.Equal(before + (int)offer.toAmount, Stock(uid, offer.toProperty));

        // Now the balance does not cover it: refused, nothing taken or given.
        Assert.Equal("Not enough diamonds", await fixture.Refused(Convert, new ConversionRequest { id = offer.id, UID = uid }));
        // Balance and stock are both read again, because a refusal must not leave half of the
        // exchange done.
        Assert.Equal(7, DiamondsOf(uid));
        Assert.Equal(before + (int)offer.toAmount, Stock(uid, offer.toProperty));
    }

    /// <summary>
    /// An empty id, one that only looks like an offer, and one holding SQL text all get the same
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("5050_x1000")]
    [InlineData("'; DROP TABLE players; --")]
    public async Task AnUnknownOfferIsRefused(string id)
    {
        var uid = await fixture.NewPlayer();
        var diamonds = DiamondsOf(uid);
        Assert.Equal("Unknown offer", await fixture.Refused(Convert, new ConversionRequest { id = id, UID = uid }));
        Assert.Equal(diamonds, DiamondsOf(uid));
    }

    [Fact]
    public async Task TwoConversionsAtOnceOnABalanceForOneBuyOnlyOne()
    {
        var uid = await fixture.NewPlayer();
        var offer = Offer("5050_x1");
        // The balance covers exactly one purchase. If both calls passed the balance check before
        // either one paid, a price of 10 would end at -10 or sell two for the price of one.
        SetDiamonds(uid, (long)offer.fromAmount);
        var tries = await Task.WhenAll(
            fixture.Attempt(Convert, new ConversionRequest { id = offer.id, UID = uid }),
            fixture.Attempt(Convert, new ConversionRequest { id = offer.id, UID = uid }));
        Assert.Single(tries, t => !t.Failed);
        Assert.Equal(0, DiamondsOf(uid));
    }

    [Fact]
    public async Task AnOfferWallCompletionPaysItsSatsOncePerPlayer()
    {
        var uid = await fixture.NewPlayer();
        var other = await fixture.NewPlayer();
        var offer = OfferWall.Offers[0];
        // Read before any completion, so the later check does not depend on what a new player
        // starts with.
        long sats = fixture.Db(db => Wallet.Balance(db, uid));

        var list = await fixture.Call<OfferWallResponse>(Wall, new OfferWallRequest { UID = uid, action = "list" });
        Assert.Equal(OfferWall.Offers.Count, list.offers.Count);
        Assert.DoesNotContain(list.offers, o => o.completed);

        var first = await fixture.Call<OfferWallResponse>(Wall, new OfferWallRequest { UID = uid, action = "complete", offerId = offer.Id });
        var again = await fixture.Call<OfferWallResponse>(Wall, new OfferWallRequest { UID = uid, action = "complete", offerId = offer.Id });
        // Completing an offer again is not refused: the call succeeds and credits 0, so a client
        // may safely repeat it.
        Assert.Equal((offer.Sats, 0), (first.satsCredited, again.satsCredited));
        Assert.True(again.offers.Single(o => o.id == offer.Id).completed);
        // The database must show a single credit after two completions; the reply alone would not
        // prove that.
        Assert.Equal(sats + offer.Sats, fixture.Db(db => Wallet.Balance(db, uid)));

        // Another player's completion of the same offer is theirs to be paid.
        var theirs = await fixture.Call<OfferWallResponse>(Wall, new OfferWallRequest { UID = other, action = "complete", offerId = offer.Id });
        Assert.Equal(offer.Sats, theirs.satsCredited);
        // An id outside the wall's list is refused, unlike a repeated one, which answers with 0.
        Assert.Equal("Unknown offer", await fixture.Refused(Wall, new OfferWallRequest { UID = uid, action = "complete", offerId = "made_up" }));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public async Task TheWinnersBonusAnswersWithItsMultiplier(bool multiplying, int multiplier)
    {
        var uid = await fixture.NewPlayer();
        // The 3 in the test data stands for this rule. Checking it first makes a changed rule fail
        // here, and not as a puzzling multiplier.
        Assert.Equal(3, GameRulesDocument.Default.Rules.bonusTicketsAmount);
        var reply = await fixture.Call<BonusTicketsResponse>(Bonus, new BonusTicketsRequest { UID = uid, ladder = "bronze", multiplying = multiplying });
        Assert.Equal(multiplier, reply.multiplier);
        // The ladder's name is checked by the server even though no multiplying is asked for.
        Assert.Equal("Unknown ladder", await fixture.Refused(Bonus, new BonusTicketsRequest { UID = uid, ladder = "nowhere" }));
    }
}
