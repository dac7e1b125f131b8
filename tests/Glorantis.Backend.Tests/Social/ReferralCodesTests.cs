/*
 * Drives the referral functions through the lobby fixture: a player gets a code from
 * Framework-GetCodes, a friend redeems it with Framework-Codes, and the owner's pay arrives with
 * the owner's next GetCodes. Asking for the code is thus also what collects the pay, so the order
 * of GetCodes and Redeem calls decides what a reply reports. The tests share one fixture, with its
 * clock and database, and the ones that depend on stamp card times set the clock to Noon first.
 * Expected amounts come from the default rules, so a change of those numbers does not break the
 * tests.
 */
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Social;

/// <summary>Referral codes between players: redeeming once, refusals, and the owner's pay at their next ask.</summary>
public sealed class ReferralCodesTests(LobbyFixture quiz) : IClassFixture<LobbyFixture>
{
    private static readonly CodesInfo Rules = GameRulesDocument.Default.Rules.codes;

    private Task<FriendCodeResponse> GetCodes(string uid) => quiz.Call<FriendCodeResponse>("Framework-GetCodes", new BasePayload { UID = uid });

    private Task<ReferralResponse> Redeem(string uid, string code) =>
        quiz.Call<ReferralResponse>("Framework-Codes", new CodeClaimPayload { UID = uid, code = code });

    private Task<string?> Refused(string uid, string code) => quiz.Refused("Framework-Codes", new CodeClaimPayload { UID = uid, code = code });

    /// <summary>
    /// Reads the balance straight from the database; asking through GetCodes instead would pay out
    /// waiting referrals and change the very number being measured.
    /// </summary>
    private long Diamonds(string uid) => quiz.Db(db => Game.Diamonds.Balance(db, uid));

    [Fact]
    public async Task AFriendIsPaidOnceAndTheOwnerAtTheirNextAskOnce()
    {
        quiz.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var owner = await quiz.NewPlayer();
        var first = await GetCodes(owner);
        Assert.Equal(Referrals.CodeLength, first.code.Length);
        Assert.Equal(first.code, (await GetCodes(owner)).code);
        // The refresh moment is null because no stamp has been earned yet: a card only gets its
        // moment with its first stamp.
        Assert.Equal((Rules.maxReferrals, 0, 0, null), (first.totalReferralsRemaining, first.referralReward, first.newReferrals, first.nextStampRefresh));

        var friend = await quiz.NewPlayer();
        var before = Diamonds(friend);
        // Typed by hand: case and spaces around do not matter.
        var redeemed = await Redeem(friend, " " + first.code.ToLowerInvariant() + " ");
        Assert.Equal(before + Rules.referredReward, redeemed.diamonds);
        Assert.Equal(Rules.referredReward.ToString(System.Globalization.CultureInfo.InvariantCulture), redeemed.rewards.Single().rewardAmount);
        Assert.StartsWith("player-", redeemed.refererUID, StringComparison.Ordinal);
        Assert.Equal(Referrals.AlreadyUsed, await Refused(friend, first.code));
        Assert.Equal(before + Rules.referredReward, Diamonds(friend));

        // Taken before GetCodes, since that call does the paying; the difference between the two
        // balances is the referral reward alone.
        var ownerBefore = Diamonds(owner);
        var paid = await GetCodes(owner);
        Assert.Equal((1, Rules.firstReferralReward, 1, 1, Rules.maxReferrals - 1),
            (paid.newReferrals, paid.referralReward, paid.stampProgress, paid.newStampProgress, paid.totalReferralsRemaining));
        Assert.Equal(ownerBefore + Rules.firstReferralReward, paid.diamonds);
        // A range holds whether or not the clock moves during the calls: the card may have started
        // at any point from Noon to now.
        Assert.InRange(paid.nextStampRefresh!.Value, LobbyFixture.Noon.Add(Referrals.CardRuns).ToUnixTimeMilliseconds(), quiz.Now.Add(Referrals.CardRuns).ToUnixTimeMilliseconds());

        // The new counts fall back to 0 once reported, while stampProgress keeps the stamp already
        // on the card.
        var again = await GetCodes(owner);
        Assert.Equal((0, 0, 0, 1), (again.newReferrals, again.referralReward, again.newStampProgress, again.stampProgress));
        Assert.Equal(paid.diamonds, again.diamonds);
    }

    [Fact]
    public async Task TwoRedemptionsAtOnceByOneFriendPayOnce()
    {
        var owner = await quiz.NewPlayer();
        var friend = await quiz.NewPlayer();
        var code = (await GetCodes(owner)).code;
        // With the balance at zero, the final balance is exactly what the redemptions paid: one
        // reward if the rule holds, two if both got through.
        quiz.Db(db => db.Execute("UPDATE players SET diamonds = 0 WHERE uid = $uid", ("$uid", friend)));
        var redeem = new CodeClaimPayload { UID = friend, code = code };
        var tries = await Task.WhenAll(quiz.Attempt("Framework-Codes", redeem), quiz.Attempt("Framework-Codes", redeem));
        Assert.Single(tries, t => !t.Failed);
        Assert.Equal(Rules.referredReward, Diamonds(friend));
    }

    [Fact]
    public async Task UnknownAndOwnCodesAreRefusedAndCodesAreOnlyData()
    {
        var owner = await quiz.NewPlayer();
        var code = (await GetCodes(owner)).code;
        Assert.Equal(Referrals.OwnCode, await Refused(owner, code));
        // The SQL text would match rows if it were spliced into a query; treated as plain data it
        // is just another unknown code.
        foreach (var bad in new[] { "", "NOPE000", "' OR 1=1 --", "../../etc/passwd", new string('A', 5000) })
            Assert.Equal(Referrals.UnknownCode, await Refused(owner, bad));
    }

    [Fact]
    public async Task AFullCardPaysItsBonusOnceAndResetsAtItsMoment()
    {
        quiz.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var owner = await quiz.NewPlayer();
        var code = (await GetCodes(owner)).code;
        // One redemption more than the card has stamps, each by a new player because a friend can
        // redeem only once. With 5 stamps that makes 6: the first pays firstReferralReward and the
        // other 5 the base reward.
        for (var i = 0; i < Rules.stampsForReward + 1; i++) await Redeem(await quiz.NewPlayer(), code);

        var paid = await GetCodes(owner);
        var referrals = Rules.firstReferralReward + Rules.stampsForReward * Rules.baseReferralReward;
        // All the referrals are counted and paid, but the card's progress stops at
        // stampsForReward, so the extra one adds no stamp.
        Assert.Equal((Rules.stampsForReward + 1, referrals, Rules.stampCompletedReward, Rules.stampsForReward, Rules.stampsForReward),
            (paid.newReferrals, paid.referralReward, paid.stampReward, paid.stampProgress, paid.newStampProgress));

        // Past the moment the card is empty again and no moment is pending.
        quiz.Backend.Clock.SetUtcNow(DateTimeOffset.FromUnixTimeMilliseconds(paid.nextStampRefresh!.Value));
        // The clock stands exactly on the refresh moment, so the boundary itself already counts as
        // expired.
        var reset = await GetCodes(owner);
        Assert.Equal((0, 0, (long?)null), (reset.stampProgress, reset.stampReward, reset.nextStampRefresh));
        await Redeem(await quiz.NewPlayer(), code);
        var next = await GetCodes(owner);
        // A new card does not bring back the first-referral reward: this owner has had it, so the
        // base reward applies.
        Assert.Equal((1, 1, Rules.baseReferralReward), (next.stampProgress, next.newStampProgress, next.referralReward));
        Assert.True(next.nextStampRefresh > quiz.Backend.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        // The fixture's clock outlives this test, so it goes back to Noon for the others.
        quiz.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
    }
}
