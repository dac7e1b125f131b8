using Xunit;

namespace Glorantis.Tests.RewardsTab
{
    /// <summary>The one countdown text, fed in each reply's own unit.</summary>
    public sealed class CountdownTests
    {
        private static readonly DateTime Now = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
        private static readonly long NowSeconds = new DateTimeOffset(Now).ToUnixTimeSeconds();

        public static TheoryData<string, long, string> Cases => new()
        {
            { "s", NowSeconds + 59, "00:00:59" },
            { "s", NowSeconds + 3600 + 61, "01:01:01" },
            { "s", NowSeconds + 47 * 3600 + 59 * 60 + 59, "47:59:59" },   // total hours, never folded into days
            { "s", NowSeconds - 5, "00:00:00" },                          // a passed moment stops at zero
            { "ms", NowSeconds * 1000 + 1500, "00:00:02" },               // a part second still to go counts
            { "ms", NowSeconds * 1000 + 90 * 60 * 1000, "01:30:00" },
            { "ms", long.MinValue, "00:00:00" },                          // garbled: far in the past
            { "span", 26 * 3600 + 5, "26:00:05" },                        // the device clock's own span, in seconds
        };

        [Theory]
        [MemberData(nameof(Cases))]
        public void TheTextShowsTotalHoursMinutesAndSeconds(string unit, long value, string shown)
        {
            var left = unit switch
            {
                "s" => Countdown.UntilUnixSeconds(value, Now),
                "ms" => Countdown.UntilUnixMilliseconds(value, Now),
                _ => TimeSpan.FromSeconds(value),
            };
            Assert.Equal(shown, Countdown.Text(left));
        }
    }
}
