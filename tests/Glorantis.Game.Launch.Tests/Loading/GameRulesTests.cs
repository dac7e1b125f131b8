/*
 * Tests how the game fetches its rules, retries and refreshes them, and how it looks up ladders in
 * them. FlakyRules answers on a local backend, fails on chosen call numbers and puts the call
 * number in its reply, so the value the game holds tells which call it came from.
 */
using Glorantis.Backend;
using Glorantis.Backend.Functions;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Loading
{
    public sealed class GameRulesTests
    {
        /// <summary>Answers the rules from the shipped document, failing the calls it is told to.</summary>
        private sealed class FlakyRules : IFunctionHandler
        {
            public int Calls;
            /// <summary>
            /// Call numbers start at 1, and failed calls are counted too.
            /// </summary>
            public HashSet<int> FailOn = new();
            public string Name => "GameSettings";
            public Task<FunctionResult> HandleAsync(FunctionContext ctx)
            {
                // Atomic, as requests may be handled on different threads. Call 3 answers with 10
                // + 3 = 13.
                int n = Interlocked.Increment(ref Calls);
                if (FailOn.Contains(n)) throw new FunctionError("rules unavailable");
                return Task.FromResult(FunctionResult.Raw("{\"timeRefreshBG\": 300, \"secondsToAnswerQuiz\": " + (10 + n) + "}"));
            }
        }

        [Fact]
        public async Task TwoFailuresAreRetriedAndALaterSingleFailureShowsThePopup()
        {
            // Calls 1 and 2 fail and are retried, call 3 delivers the rules, and call 4 is the
            // refresh that fails.
            var rules = new FlakyRules { FailOn = { 1, 2, 4 } };
            var backend = await LocalBackend.StartTemporaryAsync(extraHandlers: new[] { rules });
            try
            {
                await using var game = await GameHost.StartAsync(backend);
                var popups = new List<string>();
                PopupsManager.ErrorShown += (f, _) => popups.Add(f);
                int completes = 0;
                GameRules.OnRulesComplete += () => completes++;

                game.Until("rules arrived", () => GameRules.instance.rules != null);
                Assert.Equal((3, 13, 0), (rules.Calls, GameRules.instance.rules.secondsToAnswerQuiz, popups.Count));

                // The refresh comes after 1800 s of real time; it fails once and keeps the rules it had.
                game.Step(2, GameRules.RefreshSeconds / 2 + 1);
                game.Until("refresh answered", () => popups.Count > 0);
                Assert.Equal(new[] { "gameRulesFetchCallback" }, popups);
                // The failed refresh raises no completion, so the count stays at 1 and the value
                // is still call 3's 13.
                Assert.Equal((4, 13, 1), (rules.Calls, GameRules.instance.rules.secondsToAnswerQuiz, completes));

                // A reload starts the one timer again rather than adding another.
                GameRules.instance.FetchGameRules();
                game.Until("fetched", () => completes == 2);
                // Two frames of half the interval plus one second each: 2 × 901 = 1802 s, just
                // past the 1800.
                game.Step(2, GameRules.RefreshSeconds / 2 + 1);
                game.Until("refreshed once", () => completes == 3);
                // Extra frames in which a second timer's call would show. Expected are the four
                // calls so far, the reload and one refresh.
                game.Step(30);
                Assert.Equal(6, rules.Calls);
            }
            finally { await backend.DisposeAsync(); }
        }
    
        [Theory]
        // the id asked for; the index found in the older and the newer list (-1 none)
        [InlineData("ruby", 0, 1)]
        [InlineData("emerald", 1, -1)]
        [InlineData("Ruby", -1, -1)]
        [InlineData("gold", -1, 0)]
        public void LaddersAreFoundByExactIdFirstMatchFirst(string id, int older, int newer)
        {
            using var frames = new FrameStepper();
            var rules = new GameObject("Rules").AddComponent<GameRules>();
            var v1 = new List<RulesLadder> { new() { id = "ruby" }, new() { id = "emerald" }, new() { id = "ruby" } };
            // The null entry must be passed over: the search for "emerald" runs through the whole
            // list and finds nothing.
            var v2 = new List<RulesLadder_v2> { new() { id = "gold" }, new() { id = "ruby" }, null, new() { id = "ruby" } };
            // With no rules loaded yet, the look-up gives null and does not throw.
            Assert.Null(GameRules.GetLadder("ruby"));
            rules.rules = new GameRulesResponse { ladders = v1, laddersV2 = v2 };
            // Compares references, so it tells the first "ruby" from the later one with the same
            // id.
            Assert.Same(older < 0 ? null : v1[older], GameRules.GetLadder(id));
            Assert.Same(newer < 0 ? null : v2[newer], GameRules.GetLadderV2(id));
        }
}
}
