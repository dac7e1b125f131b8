/*
 * Checks the lotto's rules one at a time, then runs its drum as a physics simulation. The rule
 * tests pass plain values to LottoLimits, BestLine, LottoCountdown and LottoPrizes and compare the
 * answers, with best lines judged against one shared prize table. The drum tests fill a seeded
 * simulation with 56 balls and step it at a fixed 0.02 s, setting the clip speed before each step.
 * Simulated time lives in the drum's world, so a later Run on the same drum carries on where the
 * last one stopped.
 */
using Glorantis.Engine.Physics;
using Xunit;

namespace Glorantis.Tests.Lotto
{
    /// <summary>The lotto's decisions as tables: the line limits, the interstitial, the best line, the count-down, the drum.</summary>
    public sealed class LottoRulesTests
    {
        /// <summary>
        /// The rows fix the order of the checks: a waiting outcome comes before the cap, the cap
        /// before the lines left, and only with none left does the just-added flag choose between
        /// the offer and the plain refusal. So 10 of 10 with an outcome waiting gives
        /// OutcomeWaiting, not CapReached.
        /// </summary>
        [Theory]
        // entered, cap, left, outcome waiting, just added
        [InlineData(3, 10, 2, false, false, LottoLimit.Open)]
        [InlineData(3, 10, 0, false, true, LottoLimit.MoreLinesOffer)]
        [InlineData(3, 10, 0, false, false, LottoLimit.NoLines)]
        [InlineData(10, 10, 3, false, false, LottoLimit.CapReached)] // the cap wins even with lines reported left
        [InlineData(11, 10, 0, false, true, LottoLimit.CapReached)]  // and holds past the cap
        [InlineData(10, 10, 0, true, false, LottoLimit.OutcomeWaiting)]
        [InlineData(2, 10, 0, true, true, LottoLimit.OutcomeWaiting)]
        public void TheLineLimits(int entered, int cap, int left, bool waiting, bool fromAdd, LottoLimit expected)
            => Assert.Equal(expected, LottoLimits.Decide(entered, cap, left, waiting, fromAdd));

        /// <summary>
        /// The count must be in the list 2, 5, 8 itself, so 3 shows nothing although it is past 2.
        /// The other two rows that show nothing each switch off one remaining condition.
        /// </summary>
        [Theory]
        [InlineData(true, 2, true, true)]
        [InlineData(true, 3, true, false)]
        [InlineData(false, 2, true, false)]
        [InlineData(true, 2, false, false)]
        [InlineData(true, 8, true, true)]
        public void TheInterstitialFollowsOnlyAListedCountWithAdvertsOnAndOneLoaded(bool showAds, int count, bool loaded, bool shown)
            => Assert.Equal(shown, LottoLimits.InterstitialAfterAdd(showAds, [2, 5, 8], count, () => loaded));

        /// <summary>
        /// Order matters, because the first tier of a pair is the one used: 4 + 1 pays 1000
        /// diamonds, not 9999 sats. The last tier matches a line with no hits but pays 0, so it
        /// must not make that line the best.
        /// </summary>
        private static readonly List<LottoPrize> Prizes =
        [
            new() { correctNumbers = 5, correctBonuses = 2, type = "cash", amountSats = 50000 },
            new() { correctNumbers = 4, correctBonuses = 2, type = "cash", amountSats = 500 },
            new() { correctNumbers = 4, correctBonuses = 1, type = "diamonds", amount = 1000 },
            new() { correctNumbers = 4, correctBonuses = 1, type = "cash", amountSats = 9999 }, // a later tier of the same pair does not count
            new() { correctNumbers = 3, correctBonuses = 0, type = "50:50", amount = 2 },
            new() { correctNumbers = 2, correctBonuses = 0, type = "diamonds", amount = 20 },
            new() { correctNumbers = 0, correctBonuses = 0, type = "diamonds", amount = 0 },
        ];

        /// <summary>
        /// Every line holds Paw and Tree unless the row names other symbols, so a row that draws
        /// either one also gives bonus hits to the lines left at the default.
        /// </summary>
        private static LineResponse L(int a, int b, int c, int d, int e, string x = "Paw", string y = "Tree") => new() { numbers = [a, b, c, d, e], bonus = [x, y] };

        public static TheoryData<string, LineResponse[], int[], string[], int, int, int> BestLines => new()
        {
            { "no tier reached", [L(40, 41, 42, 43, 44, "Car", "Bear")], [1, 2], ["Paw"], -1, 0, 0 },
            { "a lifeline tier is neither", [L(1, 2, 3, 40, 41, "Car", "Bear")], [1, 2, 3], [], -1, 0, 0 },
            { "a pair without a tier is no prize", [L(1, 2, 3, 40, 41)], [1, 2, 3], ["Paw"], -1, 0, 0 },
            { "diamonds when no sats", [L(40, 41, 42, 43, 44), L(1, 2, 40, 41, 42, "Car", "Bear")], [1, 2], [], 1, 0, 20 },
            { "sats beat more diamonds", [L(1, 2, 3, 4, 40, "Paw", "Car"), L(1, 2, 3, 4, 41)], [1, 2, 3, 4], ["Paw", "Tree"], 1, 500, 1000 },
            { "a tie keeps the earlier line", [L(1, 2, 40, 41, 42), L(1, 2, 43, 44, 45)], [1, 2], [], 0, 0, 20 },
            { "a value drawn twice counts once", [L(1, 2, 3, 4, 40)], [1, 1, 2, 2, 3, 4], ["Paw", "Paw"], 0, 0, 1000 },
            { "a line that is not 5 + 2 is skipped", [new LineResponse { numbers = [1, 2], bonus = ["Paw"] }, L(1, 2, 40, 41, 42, "Car", "Bear")], [1, 2], [], 1, 0, 20 },
        };

        [Theory]
        [MemberData(nameof(BestLines))]
        public void TheBestLine(string why, LineResponse[] lines, int[] numbers, string[] bonus, int best, int sats, int diamonds)
        {
            // Starting from None makes each row a single showing with nothing carried over from an
            // earlier draw.
            var state = BestLine.Refresh(BestLine.State.None, lines, numbers, bonus, Prizes);
            Assert.True((best, sats, diamonds) == (state.index, state.maxM, state.maxD), why + $": got {state.index}, {state.maxM}, {state.maxD}");
        }

        [Fact]
        public void ADiamondsLineNeverReplacesASatsBestLineLaterInTheShowing()
        {
            LineResponse[] lines = [L(1, 2, 3, 4, 40), L(10, 11, 12, 13, 41, "Car", "Bear")];
            var state = BestLine.Refresh(BestLine.State.None, lines, [1, 2, 3, 4], ["Paw", "Tree"], Prizes);
            Assert.Equal((0, 500), (state.index, state.maxM));
            state = BestLine.Refresh(state, lines, [1, 2, 3, 4, 10, 11, 12, 13], ["Car"], Prizes);
            Assert.Equal((0, 500), (state.index, state.maxM));
        }

        [Theory]
        [InlineData(30 * 3600.0, "30:00:00", true)]
        [InlineData(24 * 3600.0, "24:00:00", true)] // whole days do not end it
        [InlineData(61.5, "00:01:01", true)]
        [InlineData(0.4, "00:00:00", true)]         // over only once the span is gone
        [InlineData(0, "00:00:00", false)]
        [InlineData(-75, "00:00:00", false)]        // a past draw never shows negative fields
        public void TheCountdown(double seconds, string shown, bool running)
        {
            var span = TimeSpan.FromSeconds(seconds);
            // Text and running state are read from the same span but may differ: 0.4 s is cut to
            // 00:00:00 and still runs, and 61.5 s shows 61 whole seconds.
            Assert.Equal(("DRAWING IN\n" + shown, running),
                (LottoCountdown.Text(LottoController.DrawingInPrefix, LottoCountdown.ShownSeconds(span)), LottoCountdown.Running(span)));
        }

        /// <summary>
        /// The wait doubles from 5 s with each past reply, so the fourth gives 40. The fifth would
        /// give 80 and is held at 60, as is any row after it.
        /// </summary>
        [Theory]
        [InlineData(0, 0f)]
        [InlineData(1, 5f)]
        [InlineData(2, 10f)]
        [InlineData(4, 40f)]
        [InlineData(5, 60f)]
        [InlineData(30, 60f)]
        public void APastDrawTimeAsksAgainBackingOffFrom5To60Seconds(int pastReplies, float wait)
            => Assert.Equal(wait, LottoCountdown.RetrySeconds(pastReplies));

        /// <summary>
        /// The match is case-sensitive, and digits must not pass as an enum value the way
        /// Enum.Parse would let them.
        /// </summary>
        [Theory]
        [InlineData("Plane", BonusType.Plane)]
        [InlineData("plane", BonusType.Paw)]
        [InlineData("Unicorn", BonusType.Paw)]
        [InlineData("7", BonusType.Paw)]
        [InlineData(null, BonusType.Paw)]
        public void ASymbolNameIsExactOrElsePaw(string name, BonusType type) => Assert.Equal(type, LottoPrizes.BonusFrom(name));

        // The drum ----------------------------------------------------------------------------------------

        private const float Step = 0.02f;

        private static (DrumSimulation Drum, PhysicsBody[] Balls) Fill(int seed)
        {
            var drum = new DrumSimulation(seed);
            var balls = new PhysicsBody[56];
            // The seeded start positions are drawn one per ball in index order, so the same seed
            // puts the same ball in the same place.
            for (int i = 0; i < balls.Length; i++) balls[i] = drum.AddBall(drum.NextStart());
            return (drum, balls);
        }

        // The machine's clip speeds: the speed-up from 0.5 s, held at 0.6, the slow-down's peak from 17 s, then rest.
        private static float ClipSpeedAt(float t) => t < 0.5f ? 0 : t < 3.5f ? DrawAnimationController.SpeedUpSteps[Math.Min(5, (int)((t - 0.5f) / 0.5f))]
            : t < 17f ? 0.6f : t < 18.2f ? DrawAnimationController.SlowDownSteps[Math.Min(3, (int)((t - 17f) / 0.3f))] : 0f;

        private static void Run(DrumSimulation drum, float until, Action afterStep = null)
        {
            // Half a step of slack absorbs float rounding in the summed time, which could
            // otherwise add one step too many.
            while (drum.World.SimulatedTime < until - Step / 2)
            {
                // Set before the step, so the step runs at the speed of its starting time: at 1.7
                // s, 1.2 / 0.5 gives entry 2 of SpeedUpSteps.
                drum.SetClipSpeed(ClipSpeedAt(drum.World.SimulatedTime));
                drum.World.Step(Step);
                afterStep?.Invoke();
            }
        }

        /// <summary>
        /// Distance is measured from the origin, the drum's centre. Max throws on an empty
        /// sequence, so at least one ball must still be in play.
        /// </summary>
        private static float Furthest(PhysicsBody[] balls) => balls.Where(b => !b.Removed).Max(b => b.Position.Length());

        /// <summary>
        /// Compares each live pair once. Two centres 1.5 radii apart overlap by half a radius;
        /// pairs that do not touch leave the result at 0.
        /// </summary>
        private static float WorstOverlap(PhysicsBody[] balls)
        {
            float worst = 0;
            var live = balls.Where(b => !b.Removed).ToArray();
            for (int i = 0; i < live.Length; i++)
                for (int j = i + 1; j < live.Length; j++)
                    worst = MathF.Max(worst, 2 * DrumSimulation.BallRadius - System.Numerics.Vector2.Distance(live[i].Position, live[j].Position));
            return worst;
        }

        [Theory]
        [InlineData(1)]
        [InlineData(7)]
        [InlineData(2026)]
        public void BallsStayInsideTheDrumThroughAShowingAndSettleApart(int seed)
        {
            bool discrete = PhysicsWorld.ContinuousCollision;
            // The flag is static and shared with other tests, so its former value is put back in
            // the finally block even when an assertion fails.
            PhysicsWorld.ContinuousCollision = false;
            try
            {
                var (drum, balls) = Fill(seed);
                Run(drum, 3.5f); // the scatter overlaps; the solver separates it during the speed-up
                float furthest = 0;
                int k = 0;
                Run(drum, 20f, () =>
                {
                    furthest = MathF.Max(furthest, Furthest(balls));
                    // The drawn balls leave from 5 s, one every 2 s.
                    if (k < 7 && drum.World.SimulatedTime >= 5f + 2f * k) balls[k++].Remove();
                });
                // A ball touching the wall has its centre one radius inside it, so this allows it
                // to sink in by half a radius at most.
                Assert.True(furthest <= DrumSimulation.WallRadius - DrumSimulation.BallRadius * 0.5f, $"a ball reached {furthest}");
                // 56 balls less the 7 drawn leave 49; the other 3 bodies are the drum's own.
                Assert.Equal(3 + 49, drum.World.BodyCount);
                // The clip speed is 0 from 18.2 s, which gives the balls almost 5 s to settle
                // before the overlap is measured.
                Run(drum, 23f); // at rest
                Assert.True(WorstOverlap(balls) < DrumSimulation.BallRadius * 0.1f, $"overlap {WorstOverlap(balls)}");
            }
            finally { PhysicsWorld.ContinuousCollision = discrete; }
        }

        [Fact]
        public void TheSameSeedStagesTheSameTumble()
        {
            float[] After(int seed)
            {
                var (drum, balls) = Fill(seed);
                Run(drum, 8f);
                return [.. balls.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Rotation })];
            }
            // The floats are compared exactly, with no tolerance, so any step that depends on more
            // than the seed fails here. The second check shows that the seed really matters.
            Assert.Equal(After(5), After(5));
            Assert.NotEqual(After(5), After(6));
        }
    }
}
