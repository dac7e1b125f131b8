/*
 * Builds the draws page without a backend and steps it at 60 frames a second. Tests put states or
 * results into the static GameController lists, open the page through the Rig, then run it for
 * sums of the page's own timing fields so that each check falls at a known stage of the animation.
 * Opening takes the results out of the static list and stacks them as cards; all but the last are
 * dealt away, and closing or leaving clears them.
 */
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Draws
{
    /// <summary>The draws page headless: its cards kept to the hub's states, and finished draws dealt off a stack.</summary>
    public sealed class DrawsPageTests
    {
        /// <summary>
        /// Owns the frame stepper and one page for a single test. The GameController lists are
        /// static and outlive it, so a test sets the list it needs before calling Open.
        /// </summary>
        private sealed class Rig : IDisposable
        {
            public readonly FrameStepper Game = new();
            public readonly DrawsPageController Page;

            public Rig()
            {
                // Built switched off, as the scene is, so the page wakes with its references set.
                var canvas = new GameObject("Canvas");
                canvas.transform.Stretch();
                canvas.SetActive(false);
                Page = DrawsPageBuilder.Build(canvas);
                canvas.SetActive(true);
                // One frame lets the objects wake before a test touches the page.
                Game.Step();
            }

            public void Open()
            {
                Page.gameObject.SetActive(true);
                Game.Step();
            }

            /// <summary>
            /// Rounds up, so the run is not cut short of the time asked for: 0.51 s is 30.6 frames
            /// and becomes 31.
            /// </summary>
            public void Run(float seconds) => Game.Step((int)MathF.Ceiling(seconds * 60));

            /// <summary>
            /// Single throws when an id is missing or appears twice, so each lookup also checks
            /// that the draw has exactly one card.
            /// </summary>
            public DrawItemController Card(string id) => Page.draws.Single(d => d.id == id);

            public void Dispose() => Game.Dispose();
        }

        private static LadderState State(string id, int jackpot, int tickets, long at) => new() { id = id, jackpot = jackpot, tickets = tickets, nextRefresh = at };
        private static DrawResults Result(string ladder, int amount, string name) => new() { ladder = ladder, amount = amount, name = name };

        private const long Noon = 1_798_372_800_000; // 2026-12-27 12:00 UTC

        /// <summary>
        /// Hours are not wrapped into days: 26 * 3600 + 5 * 60 = 93,900 s shows 26:05:00, and 100
        /// hours takes three digits. A time already past, such as -90 s, shows zero and not a
        /// negative time.
        /// </summary>
        [Theory]
        [InlineData(26 * 3600 + 5 * 60, "Draw in 26:05:00")]
        [InlineData(24 * 3600, "Draw in 24:00:00")]
        [InlineData(100 * 3600 + 9, "Draw in 100:00:09")]
        [InlineData(3600 + 40 * 60 + 59, "Draw in 01:40:59")]
        [InlineData(0, "Draw in 00:00:00")]
        [InlineData(-90, "Draw in 00:00:00")]
        public void TheCountdownShowsWholeHoursAndStopsAtZero(long seconds, string shown)
        {
            Assert.Equal(shown, DrawItemController.Countdown(DrawItemController.DefaultTimeFormat, seconds));
            // Another format from the scene is filled in the same way.
            Assert.Equal(shown["Draw in ".Length..], DrawItemController.Countdown("{0:00}:{1:00}:{2:00}", seconds));
        }

        [Fact]
        public void EachNewStateUpdatesJackpotTicketsAndTimeAndANewDrawGetsACard()
        {
            using var rig = new Rig();
            GameController.drawStates = [State("bronze", 100, 2, Noon), State("all", 5000, 0, Noon)];
            rig.Open();
            var bronze = rig.Card("bronze");
            Assert.Equal(("Bronze Draw", "<sprite=1>100", "x2 Entered"), (bronze.title.text, bronze.prize.text, bronze.tickets.text));
            Assert.Equal(DrawAssets.Default.getDrawPanel("bronze", DrawAssets.drawPanelType.list), bronze.background.sprite);

            // A reply while the page shows: the hub hands over a new list.
            GameController.drawStates = [State("bronze", 1250, 7, Noon + 86_400_000), State("all", 5000, 0, Noon), State("mystery", 42, 1, Noon)];
            rig.Game.Step();
            // The card is found again by its id and updated in place, so references to it stay
            // good across replies.
            Assert.Same(bronze, rig.Card("bronze"));
            Assert.Equal(("<sprite=1>1,250", "x7 Entered"), (bronze.prize.text, bronze.tickets.text));
            // 86,400,000 ms is one day, so the end time must follow the new state to noon of the
            // next day.
            Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(Noon + 86_400_000).UtcDateTime, bronze._drawEndTime);

            // An id without a look of its own takes the default one.
            var mystery = rig.Card("mystery");
            Assert.Equal("Mystery Draw", mystery.title.text);
            Assert.Equal(DrawAssets.Default.getDrawPanel("all", DrawAssets.drawPanelType.list), mystery.background.sprite);
            Assert.Equal(DrawAssets.Default.GetDrawColor("all"), mystery.title.color);
            // Two cards kept and one added; four or more would mean that known ids had been given
            // new cards.
            Assert.Equal(3, rig.Page.draws.Count);
        }

        /// <summary>Until the cards are on the table and scaled in: start, dim, words and scale, with a frame's slack for each wait.</summary>
        private static float ScaledIn(DrawsPageController p) => p._startDelayTime + p._gbFadeTime + 0.02f + p._wordsfadeTime + p._resultsScaleTime + 0.08f;

        /// <summary>
        /// Rounds the height to one decimal and the scale to three, so that positions reached by
        /// animation can be compared exactly as pairs.
        /// </summary>
        private static (float y, float scale) Place(DrawResultsUI card) => (MathF.Round(card.transform.anchoredPosition.Y, 1), MathF.Round(card.transform.localScale.X, 3));

        [Fact]
        public void ThreeResultsAreStackedThenDealtOneByOneAndTheLastStays()
        {
            using var rig = new Rig();
            GameController.drawResults = [Result("gold", 500, "Ana"), Result("ruby", 9000, "Bo"), Result("all", 20000, "Cy")];
            rig.Open();
            var p = rig.Page;
            // Copied because the page empties its own list on closing, and the cards are checked
            // after that.
            var cards = p.drawResultsGo.ToArray();
            Assert.Empty(GameController.drawResults);
            // Each place further back lies 30 lower and is 0.05 smaller, so the third card sits at
            // -60 with scale 0.9.
            Assert.Equal(new[] { (0f, 1f), (-30f, 0.95f), (-60f, 0.9f) }, cards.Select(Place));
            // Earlier results lie on top: the first result is drawn last.
            Assert.Equal(new[] { "all", "ruby", "gold" }, p.drawResultsHolder.gameObject.children.Where(c => c.GetComponent<DrawResultsUI>() != null).Select(c => c.name));
            Assert.Equal(("Gold Draw", "<sprite=1>500", "Ana"), (cards[0].title.text, cards[0].prize.text, cards[0].winnerName.text));

            rig.Run(ScaledIn(p));
            // Scaling in is only the first stage; the page still counts as animating because two
            // cards are waiting to be dealt.
            Assert.True(p.animating);
            Assert.Equal(1f, p.drawResultsHolder.localScale.X, 2);
            // One delay and one move deal the first card. The others each step up a place
            // meanwhile: -30 at 0.95 becomes 0 at 1, and -60 at 0.9 becomes -30 at 0.95.
            rig.Run(p._resultsDelayTime + p._resultsMoveTime);
            Assert.Equal(p.cardEndPosition.anchoredPosition, cards[0].transform.anchoredPosition);
            Assert.Equal(new[] { (0f, 1f), (-30f, 0.95f) }, cards.Skip(1).Select(Place));

            // Covers the second deal and one more delay, after which animating ends with the last
            // card at the front. The extra 0.2 s is slack for frames lost between the waits.
            rig.Run(p._resultsDelayTime + p._resultsMoveTime + p._resultsDelayTime + 0.2f);
            Assert.False(p.animating);
            Assert.Equal(p.cardEndPosition.anchoredPosition, cards[1].transform.anchoredPosition);
            Assert.Equal((0f, 1f), Place(cards[2]));

            // Closing moves the last card away too, fades, and clears.
            p.closeResultsButton.onClick.Invoke();
            // The move and the fade run one after the other, so their times are added, with three
            // frames of slack.
            rig.Run(p._resultsMoveTime + DrawsPageController.FadeOutSeconds + 0.05f);
            Assert.False(p.resultsScreen.activeSelf);
            Assert.Empty(p.drawResultsGo);
            Assert.True(cards.All(c => c.destroyed));
        }

        [Fact]
        public void OneResultScalesInAndStaysUntilClosed()
        {
            using var rig = new Rig();
            GameController.drawResults = [Result("silver", 250, "Dee")];
            rig.Open();
            var p = rig.Page;
            var card = p.drawResultsGo.Single();
            // With one card there is nothing to deal away, and the 3 s on top show that it does
            // not leave by itself.
            rig.Run(ScaledIn(p) + p._resultsDelayTime + 3f);
            Assert.False(p.animating);
            Assert.Equal((0f, 1f), Place(card));
            Assert.True(p.resultsScreen.activeSelf);
            Assert.Equal(1f, p.resultsGroup.alpha, 3);
            Assert.Equal(DrawsPageController.BackgroundAlpha, p.resultsBackground.color.a, 3);

            p.FinishSeeingResults();
            // Stops between the two closing stages: the card has reached its end position, but the
            // screen is still on until the fade has run.
            rig.Run(p._resultsMoveTime);
            Assert.Equal(p.cardEndPosition.anchoredPosition, card.transform.anchoredPosition);
            Assert.True(p.resultsScreen.activeSelf, "the group fades after the card has gone");
            rig.Run(DrawsPageController.FadeOutSeconds + 0.05f);
            Assert.False(p.resultsScreen.activeSelf);
        }

        [Fact]
        public void ClosingDuringTheScaleInStopsTheDealAndFadesOut()
        {
            using var rig = new Rig();
            GameController.drawResults = [Result("gold", 500, "Ana"), Result("ruby", 9000, "Bo")];
            rig.Open();
            var p = rig.Page;
            // Held from here because the page's list no longer has the card once the results are
            // closed.
            var first = p.drawResultsGo[0];
            // Stops about 0.1 s into the scaling, before the time in _resultsScaleTime is up, so
            // the close comes in the middle of that stage.
            rig.Run(p._startDelayTime + p._gbFadeTime + p._wordsfadeTime + 0.1f);
            Assert.True(p.animating);
            p.FinishSeeingResults();
            // Runs past the fade by a further delay and move, which is enough for a deal that had
            // not been stopped to shift the first card.
            rig.Run(DrawsPageController.FadeOutSeconds + p._resultsDelayTime + p._resultsMoveTime + 0.1f);
            Assert.False(p.resultsScreen.activeSelf);
            Assert.True(first.destroyed);
            Assert.Equal(Vector2.Zero, first.transform.anchoredPosition); // the deal never started
        }

        [Fact]
        public void LeavingThePageWhileResultsShowCountsThemAsSeen()
        {
            using var rig = new Rig();
            GameController.drawResults = [Result("gold", 500, "Ana")];
            rig.Open();
            rig.Run(1f);
            // Switching the page off must clear the cards without the close button. The static
            // list was already emptied on opening, so the second visit has nothing to deal.
            rig.Page.gameObject.SetActive(false);
            Assert.Empty(rig.Page.drawResultsGo);

            rig.Open();
            Assert.False(rig.Page.resultsScreen.activeSelf);
        }

        [Fact]
        public void AWinnersNameIsShownAsWrittenNotAsMarkup()
        {
            using var rig = new Rig();
            const string Name = "<color=#ff0000><size=90>Eve</size></color>";
            GameController.drawResults = [Result("gold", 500, Name)];
            rig.Open();
            var name = rig.Page.drawResultsGo.Single().winnerName;
            // The visible text must equal the whole name, tags included; had they been read as
            // markup, only "Eve" would be left.
            Assert.Equal(Name, name.visibleText);
        }
    }
}
