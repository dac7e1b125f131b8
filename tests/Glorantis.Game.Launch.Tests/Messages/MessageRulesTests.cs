/*
 * Checks the rules that decide whether a message may show, on plain Message objects without a game
 * or backend. Location rules compare a transition with a list of from and to names. Recurring
 * rules turn a start and a step into one current threshold, which StatCrossed marks as met and
 * IncrementRecurringSeenCount replaces after a showing. One-off conditions and filters are checked
 * at the end.
 */
using Xunit;

namespace Glorantis.Tests.Messages
{
    /// <summary>When one message may show: transitions, one-off and recurring conditions, crossings.</summary>
    public sealed class MessageRulesTests
    {
        /// <summary>
        /// Called with no arguments it gives an empty list, which matches nowhere. A Message
        /// without any list matches everywhere, so the two must not be confused.
        /// </summary>
        private static Message At(params (string from, string to)[] locations) =>
            new() { locations = locations?.Select(l => new MessageShowLocation { from = l.from, to = l.to }).ToList() };

        /// <summary>
        /// The two names in a row are the destination and then the origin, the reverse of the
        /// (from, to) pairs given to At. In the third row the move is from Quiz to Lobby.
        /// </summary>
        public static TheoryData<string, Message, string, string, bool> Transitions => new()
        {
            { "no locations: everywhere", new Message(), "Rewards", "Lobby", true },
            { "an empty list: nowhere", At(), "Lobby", "Rewards", false },
            { "any into a screen", At(("any", "Lobby")), "Lobby", "Quiz", true },
            { "any into a screen, elsewhere", At(("any", "Lobby")), "Rewards", "Lobby", false },
            { "right after set-up", At(("init", "any")), "Lobby", "init", true },
            { "init is not a real transition", At(("init", "any")), "Lobby", "Rewards", false },
            { "names compare exactly", At(("Quiz", "Lobby")), "lobby", "Quiz", false },
            { "the second location matches", At(("Quiz", "Lobby"), ("Lobby", "Rewards")), "Rewards", "Lobby", true },
        };

        /// <summary>
        /// The row's name is passed as the assertion message, so a failure tells which row broke.
        /// </summary>
        [Theory]
        [MemberData(nameof(Transitions))]
        public void ALocationMatchesItsTransitions(string name, Message message, string to, string from, bool shows)
            => Assert.True(shows == message.CanShowAtTransition(to, from), name);

        /// <summary>
        /// Builds a message with a single rule whose thresholds run from startsOn in steps of
        /// repeatsEvery: 5, 5 and a maximum of 3 give 5, 10 and 15.
        /// </summary>
        private static Message Recurring(string prop, float startsOn, float repeatsEvery, int max, int seen = 0) => new()
        {
            guid = "m",
            recurringConditions = new RecurringMessageCondition
            {
                seen = seen, maxTimesToShow = max,
                conditions = [new RecurringMessageConditionRule { prop = prop, startsOn = startsOn, repeatsEvery = repeatsEvery }],
            },
        };

        /// <summary>
        /// Answers the same value whatever property is asked for.
        /// </summary>
        private static Func<string, float> Stats(float value) => _ => value;

        [Fact]
        public void ALifetimeRuleWaitsForTheFirstThresholdAboveTheValueAndMovesOnAfterEachShowing()
        {
            var message = Recurring("totalLaddersCompleted", 5, 5, max: 3);
            Assert.False(message.SetRecurringConditions("session", Stats(7), out var log));
            // At 7 the threshold 5 has already gone by, so the rule waits for 10 instead of
            // showing at once.
            Assert.Equal(10, Assert.Single(message.currentRecurringConditions).value);
            Assert.Equal("Setting up message: m\nsetting totalLaddersCompleted next threshold to 10 (7)\n", log);
            Assert.False(message.ConditionsMet);

            message.StatCrossed("totalLaddersCompleted", 7, 10);
            Assert.True(message.ConditionsMet);
            message.IncrementRecurringSeenCount("session", Stats(10), out _);
            Assert.Equal(1, message.recurringConditions.seen);
            // The next threshold must lie strictly above the current value: at 10 it is 15, not 10
            // again.
            Assert.Equal(15, Assert.Single(message.currentRecurringConditions).value);
            // One showing out of three has been used, so the message stays.
            Assert.False(message.LeavesAfterShowing);
        }

        [Fact]
        public void ALifetimeValuePastTheLastThresholdFinishesTheBlockAtOnce()
        {
            var message = Recurring("totalLaddersCompleted", 5, 5, max: 3);
            // The limit is 5 + (5 * 3 - 1) = 19, one below what would be a fourth threshold at 20.
            // A value of 19 reaches it, so the method returns true, sets seen to the maximum and
            // writes no log.
            Assert.True(message.SetRecurringConditions("session", Stats(19), out var log));
            Assert.Null(log);
            Assert.Equal(3, message.recurringConditions.seen);
        }

        [Fact]
        public void ARuleThatNeverGrowsStillEnds()
        {
            var message = Recurring("totalLaddersCompleted", 0, 0, max: 3);
            // 0 + (0 * 3 - 1) = -1 is passed by any value: the block is finished rather than raised for ever.
            Assert.True(message.SetRecurringConditions("session", Stats(5), out _));
            Assert.Equal(3, message.recurringConditions.seen);
        }

        [Fact]
        public void ASessionRuleIsMetAtLevelZeroAndThenWaitsForACrossing()
        {
            // A session rule ignores the value of 50 that the stats report. Its first threshold,
            // 0, is met immediately, and the next is 0 + 3 = 3, where a lifetime rule would look
            // for one above 50.
            var message = Recurring("sessionLaddersStarted", 0, 3, max: 3);
            message.SetRecurringConditions("session", Stats(50), out _);
            Assert.True(message.ConditionsMet);
            message.IncrementRecurringSeenCount("session", Stats(50), out _);
            var next = Assert.Single(message.currentRecurringConditions);
            Assert.Equal((3f, false), (next.value, next.ConditionMet));
        }

        [Fact]
        public void AMessageThatArrivesFullySeenShowsOnceMoreAndLeaves()
        {
            var message = Recurring("totalLaddersCompleted", 5, 5, max: 3, seen: 3);
            // Already at its maximum on arrival, yet not reported as finished. No threshold is set
            // up, so nothing holds the message back, and it leaves only after one more showing.
            Assert.False(message.SetRecurringConditions("session", Stats(0), out _));
            Assert.Null(message.currentRecurringConditions);
            Assert.True(message.ConditionsMet && !message.SeenMaxTimes);
            message.IncrementRecurringSeenCount("session", Stats(0), out _);
            Assert.True(message.LeavesAfterShowing);
        }

        /// <summary>
        /// The lower end is excluded and the upper end included: going from 4 to 6 meets 5 and 6,
        /// but neither 4 nor 7.
        /// </summary>
        [Theory]
        [InlineData(4f, false)]
        [InlineData(5f, true)]
        [InlineData(6f, true)]
        [InlineData(7f, false)]
        public void AnIncreaseFromFourToSixMeetsOnlyTheThresholdsItCrosses(float threshold, bool met)
        {
            var message = new Message { conditions = [new MessageShowCondition { prop = "totalQuestionsCorrect", value = threshold }] };
            message.StatCrossed("totalQuestionsCorrect", 4, 6);
            // This range spans all four thresholds but belongs to another property, so it must not
            // meet any of them.
            message.StatCrossed("totalLaddersCompleted", 0, 100);
            Assert.Equal(met, message.ConditionsMet);
        }

        /// <summary>
        /// A filter without an operator fails even where the values would be equal, as the first
        /// two rows show.
        /// </summary>
        [Theory]
        [InlineData("meanSpend", "=", 0f, true)]
        [InlineData("meanSpend", null, 0f, false)]
        [InlineData("totalQuestionsCorrect", ">=", 10f, false)]
        public void FiltersCompareTheCurrentValue(string prop, string op, float value, bool passes)
            => Assert.Equal(passes, Halvo.Messaging.IsValid(new MessageFilters { prop = prop, op = op, value = value }));
    }
}
