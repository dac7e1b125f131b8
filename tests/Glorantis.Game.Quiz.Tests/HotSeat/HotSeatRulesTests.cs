using Glorantis.Engine;
using Glorantis.Tests.Quiz;
using Xunit;

namespace Glorantis.Tests.HotSeat
{
    /// <summary>The hot seat's small rules: the lobby countdown, the ladder's scroll target, the lobby ladder's fan.</summary>
    public sealed class HotSeatRulesTests
    {
        public static TheoryData<TimeSpan, string, bool> Countdowns => new()
        {
            // Whole total hours: a wait of more than a day keeps its days in the hours.
            { new TimeSpan(1, 2, 3, 4), "26:03:04", true },
            // Exactly a day is still a day to wait.
            { TimeSpan.FromDays(1), "24:00:00", true },
            { TimeSpan.FromSeconds(0.4), "00:00:00", true },
            { TimeSpan.Zero, "00:00:00", false },
            { TimeSpan.FromMinutes(-3), "00:00:00", false },
        };

        [Theory]
        [MemberData(nameof(Countdowns))]
        public void TheLobbyCountdownShowsTotalHoursAndEndsOnlyAtOrBelowZero(TimeSpan span, string text, bool running)
        {
            Assert.Equal(text, HotSeatController.CountdownText(span));
            Assert.Equal(running, HotSeatController.CountdownRunning(span));
        }

        [Theory]
        [InlineData(3, 11, 0.2f)]
        [InlineData(5, 11, 0.5f)]
        [InlineData(1, 11, 0f)]
        [InlineData(11, 11, 1f)]
        [InlineData(12, 11, 1f)]
        [InlineData(1, 1, 0f)]
        public void TheLadderScrollsToTheLevelWithinItsEnds(int level, int levels, float target)
            => Assert.Equal(target, HotSeatController.ScrollTarget(level, levels), 4);

        [Theory]
        [InlineData(0, 10, 8f)]
        [InlineData(9, 10, 0f)]
        [InlineData(3, 4, 0f)]
        [InlineData(1, 3, 4f)]
        [InlineData(0, 1, 0f)]
        public void EachNotchsFanFactorComesFromItsIndex(int index, int count, float factor)
            => Assert.Equal(factor, LevelColumn<HotSeatLevelLobby>.Factor(index, count), 4);
    }

    /// <summary>Which runs end with an interstitial: every Nth of the app's life, when one is loaded.</summary>
    public sealed class HotSeatInterstitialTests
    {
        [Theory]
        [InlineData(0, true, new[] { 1, 2, 3, 4, 5, 6 }, new int[0])]
        [InlineData(3, true, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 3, 6 })]
        [InlineData(3, false, new[] { 3, 6 }, new int[0])]
        public void AnInterstitialFollowsEveryNthRunWhenOneIsLoaded(int every, bool loaded, int[] plays, int[] due)
        {
            using var frames = new FrameStepper();
            var systems = new GameObject("Systems");
            systems.AddComponent<GameRules>().rules = new GameRulesResponse { hotSeat = new global::Glorantis.HotSeat { interEveryXPlays = every } };
            systems.AddComponent<AdController>().interstitial = new QuizRig.Advert { loaded = loaded };
            var hot = systems.AddComponent<HotSeatController>();
            var shown = new List<int>();
            foreach (var n in plays)
            {
                hot.sessionPlays = n;
                if (hot.InterstitialDue()) shown.Add(n);
            }
            Assert.Equal(due, shown);
        }
    }
}
