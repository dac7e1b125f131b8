/*
 * Checks the social features' rules by calling their methods directly with small inputs and
 * comparing the results. Components are created on bare game objects because their methods need an
 * instance, but no frame is run. The feed cases are written as short strings that the test expands
 * into wins and folds back into "uid=wins" for comparison. Tests that touch static state, such as
 * the account's currency or the referral event, undo it in a finally block so that later cases
 * start unchanged.
 */
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Social
{
    /// <summary>The social features' rules that need no scene: feed grouping, link reading, texts and file names.</summary>
    public sealed class SocialPureTests : IDisposable
    {
        // Components live in a scene; nothing here steps it.
        private readonly FrameStepper _frames = new();

        public void Dispose() => _frames.Dispose();

        /// <summary>
        /// The name falls back to the uid, and the picture address is filled in by default because
        /// a win without one is left out of the feed.
        /// </summary>
        private static SocialActivity Win(string uid, string url = "http://x/p.png", int type = 1, float amount = 5, string name = null) =>
            new() { UID = uid, profileUrl = url, winType = type, amount = amount, name = name ?? uid, context = "hotseat" };

        private static SocialController Feed() => new GameObject("Feed").AddComponent<SocialController>();

        /// <summary>
        /// Under the Cash filter "a:0 b:1 a:1" gives "b=1 a=1": the win of type 0 is dropped first,
        /// so a is first seen after b. The Diamonds filter keeps that type 0 win instead.
        /// </summary>
        public static TheoryData<string, SocialController.WinFilter, string> Groupings => new()
        {
            // wins (uid:type[:nourl]), filter, profiles as uid=wins
            { "a:1 b:1 a:1", SocialController.WinFilter.All, "a=2 b=1" },
            { "a:1:nourl b:1", SocialController.WinFilter.All, "b=1" },
            { "a:0 b:1 a:1", SocialController.WinFilter.Cash, "b=1 a=1" },
            { "a:0 b:1 a:1", SocialController.WinFilter.Diamonds, "a=1" },
            { "a:0 b:1", SocialController.WinFilter.None, "" },
            { "", SocialController.WinFilter.All, "" },
            { "shown:1 c:1 shown:1", SocialController.WinFilter.All, "c=1" },
        };

        [Theory]
        [MemberData(nameof(Groupings))]
        public void TheFeedKeepsShowableWinsGroupedByPlayerInFirstSeenOrder(string wins, SocialController.WinFilter filter, string expected)
        {
            var activity = wins.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w =>
            {
                var p = w.Split(':');
                // Any third field blanks the picture address, so "a:1:nourl" becomes a win that
                // cannot be shown.
                return Win(p[0], p.Length > 2 ? "" : "http://x/" + p[0] + ".png", int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            }).ToList();
            var bubble = new GameObject("Bubble").AddComponent<SocialPlayerIcon>();
            // A player already on a bubble is excluded, which is why both "shown" wins vanish from
            // the last case.
            bubble._currentProfile = new SocialProfile { UID = "shown" };
            var profiles = Feed().BuildProfiles(activity, [bubble], filter);
            Assert.Equal(expected, string.Join(" ", profiles.Select(p => p.UID + "=" + p.Wins.Count)));
        }

        [Fact]
        public void ANullListIsEmptyAndMissingAmountsAreDrawnFromTheirTables()
        {
            var feed = Feed();
            Assert.Empty(feed.BuildProfiles(null, [], SocialController.WinFilter.All));
            // An amount of zero counts as missing and is replaced from the table for its type:
            // type 1 from the gem amounts, type 0 from the token amounts. The 7.5 is kept as it
            // is.
            var profiles = feed.BuildProfiles([Win("a", amount: 0, type: 1), Win("a", amount: 0, type: 0), Win("a", amount: 7.5f)], [], SocialController.WinFilter.All);
            var wins = profiles.Single().Wins;
            Assert.Contains((int)wins[0].Amount, feed.possibleGemAmount);
            Assert.Contains((int)wins[1].Amount, feed.possibleTokenAmount);
            Assert.Equal(7.5f, wins[2].Amount);
            Assert.All(wins, w => Assert.InRange(w.WaitInterval, 1f, 5f));
        }

        /// <summary>
        /// Cash has two decimals and the currency's symbol, without thousands grouping in the last
        /// case. Diamonds ignore the currency and are grouped, so 12500 reads "12,500".
        /// </summary>
        [Theory]
        [InlineData(SocialProfile.WinType.Cash, 5f, "GBP", "£", "£5.00")]
        [InlineData(SocialProfile.WinType.Diamonds, 12500f, "GBP", "£", "12,500")]
        [InlineData(SocialProfile.WinType.Cash, 2500f, null, null, "2500.00")]
        public void BubbleAmountsReadInTheDisplayCurrency(SocialProfile.WinType type, float amount, string code, string symbol, string text)
        {
            Account.Currency = code == null ? Currency.Default : new Currency { code = code, symbol = symbol };
            try { Assert.Equal(text, SocialPlayerIcon.AmountText(new SocialWin { WinType = type, Amount = amount })); }
            finally { Account.Currency = Currency.Default; }
        }

        /// <summary>
        /// Empty pieces and pieces without "=" are skipped, and a value ends at a second "=", so
        /// "A=B" gives "A". The later of two codes is the one left, and "%20" is not decoded. Null
        /// means the event was not raised.
        /// </summary>
        [Theory]
        [InlineData("utm_source=referral&utm_content=ABC", "ABC")]
        [InlineData("utm_content=ABC", "ABC")]
        [InlineData("utm_source=referral", null)]
        [InlineData("&&x&utm_content=A=B&", "A")]
        [InlineData("utm_content=OLD&utm_content=NEW", "NEW")]
        [InlineData("ref=XYZ", "XYZ")]
        [InlineData("ref=XYZ&utm_content=ABC", "ABC")]
        [InlineData("utm_content=a%20b", "a%20b")]
        [InlineData("", null)]
        public void LinkParametersRaiseTheReferralCode(string query, string code)
        {
            string raised = null;
            void Heard(string c) => raised = c;
            // The event is static, so the handler is removed again even when the assertion fails.
            DeepLinkProcessor.OnOpenWithReferral += Heard;
            try
            {
                DeepLinkProcessor.ReadParameters(query);
                Assert.Equal(code, raised);
            }
            finally { DeepLinkProcessor.OnOpenWithReferral -= Heard; }
        }

        /// <summary>
        /// Whitespace around a link is trimmed, but a line break inside it rejects the whole link
        /// instead of cutting it at the break.
        /// </summary>
        [Theory]
        [InlineData("https://h/glorantisandroid?ref=A", "https://h/glorantisandroid?ref=A")]
        [InlineData("  https://h/x?ref=A \n", "https://h/x?ref=A")]
        [InlineData("https://h/x?ref=A\n; rm -rf ~", null)]
        [InlineData("", null)]
        public void LinksAreOneLineOfTextOrNothing(string link, string kept) => Assert.Equal(kept, DeepLinks.Clean(link));

        /// <summary>
        /// The prefix alone puts this link over the limit, as the code already has MaxLength
        /// characters.
        /// </summary>
        [Fact]
        public void AnOverlongLinkIsDropped() => Assert.Null(DeepLinks.Clean("https://h/?ref=" + new string('A', DeepLinks.MaxLength)));

        /// <summary>
        /// 2 * 1440 + 5 * 60 + 7 minutes split into 2 days, 5 hours and 7 minutes. Days are not
        /// capped, and negative time reads as zero.
        /// </summary>
        [Theory]
        [InlineData(2 * 1440 + 5 * 60 + 7, "2D 5H 7M")]
        [InlineData(59, "0D 0H 59M")]
        [InlineData(-30, "0D 0H 0M")]
        [InlineData(40 * 1440, "40D 0H 0M")]
        public void TheWeeksCountdownIsClampedAtZero(int minutes, string text) =>
            Assert.Equal(text, LeaderBoardController.Countdown(TimeSpan.FromMinutes(minutes)));

        /// <summary>
        /// The largest unit that fits is used and rounded up: 90 minutes read "2h" and 25 hours
        /// "2d", while exactly 24 hours stay "1d".
        /// </summary>
        [Theory]
        [InlineData(90 * 60, "2h")]
        [InlineData(25 * 3600, "2d")]
        [InlineData(30, "1m")]
        [InlineData(24 * 3600, "1d")]
        [InlineData(-5, "0m")]
        public void TheStampRefreshRoundsUp(int seconds, string text) =>
            Assert.Equal(text, MemberGetMemberController.RefreshLeft(TimeSpan.FromSeconds(seconds)));

        /// <summary>
        /// A thousands separator and a zero fraction are accepted, a real fraction is not. The null
        /// case sends a reply with no rewards at all, unlike the empty text, which sits in a
        /// reward.
        /// </summary>
        [Theory]
        [InlineData("250", 250)]
        [InlineData("250.0", 250)]
        [InlineData("1,000", 1000)]
        [InlineData("12.5", null)]
        [InlineData("abc", null)]
        [InlineData("", null)]
        [InlineData(null, null)]
        public void ARewardAmountIsAWholeInvariantNumberOrNone(string amount, int? expected)
        {
            var reply = new ReferralResponse { rewards = amount == null ? [] : [new ReferralReward { rewardAmount = amount }] };
            Assert.Equal(expected, MemberGetMemberController.RewardAmount(reply));
        }

        /// <summary>
        /// The ending alone is not enough: "avatar_screenshot.png" has no date in front, and the
        /// form with colons does not match the dated format.
        /// </summary>
        [Theory]
        [InlineData("screenshot.png", true)]
        [InlineData("27-12-2026_21-30-05_screenshot.png", true)]
        [InlineData("27-12-2026_21:30:05_screenshot.png", false)]
        [InlineData("holiday.png", false)]
        [InlineData("avatar_screenshot.png", false)]
        public void TheCleanUpKnowsOurScreenshotsOnly(string file, bool ours) =>
            Assert.Equal(ours, new GameObject("Share").AddComponent<ShareScript>().IsOurs(file));
    }
}
