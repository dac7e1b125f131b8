/*
 * Follows reward icons and boxes through their timeline, frame by frame, on a JuiceRig: they
 * appear at the origin, rest on a scatter point, fly to a target, fade out and report back once
 * per burst. The tests step game time and compare positions, opacity and the spawner's counters at
 * chosen moments, so the steps within a test add up and their order matters. Later tests cover
 * tinted icons, highlighted lobby buttons, the reward box, the scratch prize and the memory used
 * once the pool is filled.
 */
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Juice
{
    public sealed class JuiceSpawnerTests : IDisposable
    {
        private const float Frame = FrameStepper.FrameSeconds;
        /// <summary>
        /// The test framework makes a new instance of the class for each case, so each one starts
        /// with an empty pool and with the spawner's counters at zero.
        /// </summary>
        private readonly JuiceRig _rig = new();
        private JuiceSpawner Spawner => _rig.Spawner;

        public void Dispose() => _rig.Dispose();

        private static void Near(Vector2 expected, Vector2 actual, float within = 0.5f)
            => Assert.True(Vector2.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

        [Theory]
        [InlineData(1)]
        [InlineData(5)]
        [InlineData(12)]
        public void ABurstStartsOneIconAFrameAndEachArrivesAtTheCounter(int amount)
        {
            int calls = 0;
            Spawner.spawnDiamonds(amount, _rig.Origin, () => calls++);
            // The first icon leaves inside the call itself; each further one needs a frame, so one
            // step later there are two, or still one when only one was asked for.
            Assert.Equal(1, Spawner.inFlight);
            _rig.Game.Step();
            Assert.Equal(Math.Min(2, amount), Spawner.inFlight);
            _rig.Game.Step(amount);
            Assert.Equal(amount, Spawner.inFlight);
            var icons = _rig.Flying;
            Assert.All(icons, i => Assert.Same(GemArt.Diamond, i.image.sprite));

            // The first icon starts its fade just after 1.4 s; by then the others are close behind.
            _rig.Run(JuiceItem.FadeAt + 0.02f - (amount + 1) * Frame);
            // The run above takes off the amount + 1 frames already stepped, so the clock stands
            // 0.02 s past the first icon's FadeAt whatever the amount; for 5 icons, 6 frames are
            // taken off.
            Near(JuiceRig.At(_rig.Diamonds), JuiceRig.At(icons[0].transform));
            Assert.Equal(0, calls);

            _rig.Run(JuiceItem.FadeSeconds + amount * Frame + 0.05f);
            // The callback belongs to the burst, not to an icon: 12 icons still give one call, and
            // it has come by the time the last one is down.
            Assert.Equal(1, calls);
            Assert.Equal(0, Spawner.inFlight);
            Assert.All(icons, i => Near(JuiceRig.At(_rig.Diamonds), JuiceRig.At(i.transform)));
            Assert.All(icons, i => Assert.Equal(0f, i.group.alpha));
            // A further second would bring out a late or repeated callback.
            _rig.Run(1f);
            Assert.Equal(1, calls);

            // A second burst flies the same icons again.
            Spawner.spawnSats(amount, _rig.Origin, () => calls++);
            _rig.Run(2f);
            Assert.Equal(2, calls);
            // The total created stays at the first burst's amount because landed icons are reused,
            // with their sprite replaced.
            Assert.Equal(amount, Spawner.created);
            Assert.All(icons, i => Assert.Same(GemArt.Sats, i.image.sprite));
        }

        [Fact]
        public void NothingIsSpawnedForNoIcons()
        {
            int calls = 0;
            Spawner.spawnDiamonds(0, _rig.Origin, () => calls++);
            Spawner.spawnSats(-3, _rig.Origin);
            _rig.Run(0.5f);
            Assert.Equal(0, Spawner.created);
            Assert.Equal(0, Spawner.inFlight);
            // An amount of zero still calls back, so a caller waiting for the burst goes on. The
            // negative amount was given no callback, hence one call and not two.
            Assert.Equal(1, calls);
        }

        [Theory]
        [InlineData(1f)]
        [InlineData(2.5f)]
        public void EveryIconScattersAtLeastHalfAUnitOnBothAxes(float multiplier)
        {
            Spawner.spawnAndMove(40, GemArt.Sats, _rig.Origin, _rig.Sats, multiplier);
            // Forty frames bring out all forty icons while the first are still flying; Flying
            // would leave out any that had landed.
            _rig.Game.Step(40);
            var origin = JuiceRig.At(_rig.Origin);
            float unit = JuiceSpawner.WorldUnit * multiplier;
            foreach (var icon in _rig.Flying)
            {
                // The scatter point is stored on the icon, so it can be checked whichever stage of
                // its path the icon has reached.
                var d = icon.scatterPoint - origin;
                // Each axis is offset by between half a unit and a whole one, to either side. At a
                // multiplier of 2.5 that is 1.25 to 2.5 times WorldUnit; the 0.01 absorbs float
                // rounding.
                Assert.InRange(MathF.Abs(d.X), unit * 0.5f - 0.01f, unit + 0.01f);
                Assert.InRange(MathF.Abs(d.Y), unit * 0.5f - 0.01f, unit + 0.01f);
            }
            // All four quarters get icons.
            Assert.Equal(4, _rig.Flying.Select(i => (i.scatterPoint.X > origin.X, i.scatterPoint.Y > origin.Y)).Distinct().Count());
        }

        [Fact]
        public void AnIconRestsOnItsScatterPointBeforeFlying()
        {
            Spawner.spawnDiamonds(1, _rig.Origin);
            var icon = _rig.Flying.Single();
            Near(JuiceRig.At(_rig.Origin), JuiceRig.At(icon.transform));
            // An icon starts fully transparent and has faded in by the time it rests on its
            // scatter point, half a second later.
            Assert.Equal(0f, icon.image.color.a);
            _rig.Run(0.5f);
            Near(icon.scatterPoint, JuiceRig.At(icon.transform));
            Assert.Equal(1f, icon.image.color.a);
        }

        /// <summary>
        /// The target is moved once before the flight begins, at 0.3 s, and once during it, at 0.9
        /// s. Only the early move changes where the icon lands, since the flight keeps the position
        /// it read at its start.
        /// </summary>
        [Theory]
        [InlineData(0.3f, true)]
        [InlineData(0.9f, false)]
        public void TheTargetIsReadOnceAsTheFlightStarts(float moveAt, bool followed)
        {
            var before = JuiceRig.At(_rig.Diamonds);
            Spawner.spawnDiamonds(1, _rig.Origin);
            var icon = _rig.Flying.Single();
            _rig.Run(moveAt);
            _rig.Diamonds.anchoredPosition += new Vector2(-200, -300);
            var after = JuiceRig.At(_rig.Diamonds);
            // Taking off moveAt puts both rows at the same moment, 0.05 s after FadeAt: the first
            // runs 0.3 s and then the rest, the second 0.9 s and then the rest.
            _rig.Run(JuiceItem.FadeAt + 0.05f - moveAt);
            Near(followed ? after : before, JuiceRig.At(icon.transform));
        }

        [Theory]
        [InlineData("", "gold")]
        [InlineData("silver", "silver")]
        public void TicketsOfNoDrawAreTheLadderBeingPlayed(string draw, string shown)
        {
            var hub = _rig.Systems.AddComponent<GameController>();
            // An empty draw falls back to this ladder, while a named draw such as silver wins over
            // it.
            hub.currentLadder = "gold";
            Spawner.spawnTickets(2, _rig.Origin, draw);
            // Two tickets were asked for, but before the first frame step only one is out, so
            // Single holds.
            Assert.Same(LadderAssets.instance.getTicket(shown), _rig.Flying.Single().image.sprite);
            _rig.Run(JuiceItem.FadeAt);
            Near(JuiceRig.At(_rig.Ticket), JuiceRig.At(_rig.Flying[0].transform));
        }

        [Fact]
        public void TintedIconsTakeTheColourAndStillFadeIn()
        {
            var red = new Color(0.9f, 0.1f, 0.2f, 1f);
            Spawner.spawnAndMoveWithColor(2, GemArt.Diamond, _rig.Origin, _rig.Sats, red, 1f);
            var icon = _rig.Flying.Single();
            // The tint arrives with its alpha set to zero so that the fade-in still works, and the
            // tint's own alpha is reached at the end of the fade.
            Assert.Equal(red with { a = 0f }, icon.image.color);
            _rig.Run(0.5f);
            Assert.Equal(red, icon.image.color);
            // Plain icons after it are white again.
            _rig.Run(2f);
            // By now both tinted icons have landed and are free for reuse, so the colour has to be
            // set again on each spawn or the tint would carry over.
            Spawner.spawnDiamonds(1, _rig.Origin);
            Assert.Equal(Color.white with { a = 0f }, _rig.Flying.Single().image.color);
        }

        public static TheoryData<string> LobbyKinds => new() { "lifelines", "draws", "lotto", "scratchers" };

        [Theory]
        [MemberData(nameof(LobbyKinds))]
        public void LobbyRewardsFlyToTheirButtonWhichComesUpOnTop(string kind)
        {
            RectTransform button;
            Sprite picture;
            switch (kind)
            {
                case "lifelines": Spawner.spawnLifelinesToLobby("ExtraTime", 3, _rig.Origin); button = _rig.Lifelines; picture = LifelineArt.ExtraTime; break;
                case "draws": Spawner.spawnTicketsToLobby("all", 3, _rig.Origin); button = _rig.Draws; picture = LadderAssets.instance.getTicket("all"); break;
                case "lotto": Spawner.spawnLottoToLobby(3, _rig.Origin); button = _rig.Lotto; picture = CollectableArt.LottoBall; break;
                default: Spawner.spawnScratchersToLobby(3, _rig.Origin); button = _rig.Scratchers; picture = CollectableArt.ScratchCard; break;
            }
            Assert.Same(picture, _rig.Flying[0].image.sprite);
            var go = button.gameObject;
            // Remembered because the highlight lifts the button to the end of its row and must put
            // it back. The scratchers button is already last, so in that case only the change in
            // alpha shows the highlight.
            int index = go.siblingIndex;
            // The checks fall at 0.6 s (button untouched), 0.75 s (on top and faded down), 1.15 s
            // (opaque, still on top), 1.45 s (first icon home) and 1.95 s (back in its old place).
            _rig.Run(0.6f);
            Assert.Equal(index, go.siblingIndex);
            Assert.Equal(1f, go.GetComponent<CanvasGroup>().alpha);
            _rig.Run(0.15f);
            Assert.Equal(_rig.Buttons.childCount - 1, go.siblingIndex);
            Assert.InRange(go.GetComponent<CanvasGroup>().alpha, 0f, 0.6f);
            // Held by reference, since Flying drops an icon once it has landed.
            var first = _rig.Flying[0];
            _rig.Run(0.4f);
            Assert.Equal(1f, go.GetComponent<CanvasGroup>().alpha);
            Assert.Equal(_rig.Buttons.childCount - 1, go.siblingIndex);
            _rig.Run(0.3f);
            Near(JuiceRig.At(button), JuiceRig.At(first.transform));
            _rig.Run(0.5f);
            Assert.Equal(index, go.siblingIndex);
            Assert.Equal(0, Spawner.highlightsRunning);
        }

        [Fact]
        public void TheRewardBoxGrowsInItsLevelsColourOnTheWayToTheMysteryBox()
        {
            int calls = 0;
            Spawner.spawnRewardsBox(3, _rig.Origin, () => calls++);
            var box = _rig.Boxes.Single();
            Assert.Equal(BoxArt.ColourOf(3), box.image.color);
            Assert.Equal(0f, box.group.alpha);
            // At 0.2 s the box is opaque and enlarged; at 0.65 s it has landed, shrunk to
            // EndScale, faded out and called back.
            _rig.Run(0.2f);
            Assert.Equal(1f, box.group.alpha);
            Assert.InRange(box.transform.localScale.X, 1.5f, 4.1f);
            _rig.Run(0.45f);
            Assert.Equal(1, calls);
            Assert.False(box.flying);
            Assert.Equal(0f, box.group.alpha);
            Assert.Equal(JuiceBox.EndScale, box.transform.localScale.X, 3);
            Near(JuiceRig.At(_rig.MysteryBox), JuiceRig.At(box.transform));

            // Level 9 has no colour of its own here and takes that of level 1. The landed box is
            // used again, so there is still just one.
            Spawner.spawnRewardsBox(9, _rig.Origin);
            Assert.Same(box, _rig.Boxes.Single());
            Assert.Equal(BoxArt.ColourOf(1), box.image.color);
        }

        [Fact]
        public void TheScratchPrizeShowsWhereItWasWonThenFlies()
        {
            int calls = 0;
            Spawner.spawnScratchCardPrize(CollectableArt.ScratchCard, _rig.Origin, _rig.Sats, () => calls++);
            var prize = _rig.Flying.Single();
            // The prize has its own size, which a reused icon must be given on spawning.
            Assert.Equal(JuiceBuilder.ScratchPrizeSize, prize.transform.sizeDelta);
            // At 0.2 s the prize is still fading in where it was won, at 1.05 s it is on its
            // target without having called back, and by 1.25 s the callback has come.
            _rig.Run(0.2f);
            Near(JuiceRig.At(_rig.Origin), JuiceRig.At(prize.transform));
            Assert.InRange(prize.image.color.a, 0.3f, 0.99f);
            _rig.Run(0.85f);
            Near(JuiceRig.At(_rig.Sats), JuiceRig.At(prize.transform));
            Assert.Equal(0, calls);
            _rig.Run(0.2f);
            Assert.Equal(1, calls);
        }

        [Fact]
        public void ACallerCanRunTheBurstAsItsOwnRoutine()
        {
            // SpawnAndMove only returns the routine; nothing flies until the caller starts it. The
            // icons count in inFlight just as those of the spawn methods do.
            Spawner.StartCoroutine(Spawner.SpawnAndMove(4, GemArt.Sats, _rig.Origin, _rig.Sats, 1f));
            _rig.Game.Step(4);
            Assert.Equal(4, Spawner.inFlight);
            _rig.Run(1.7f);
            Assert.Equal(0, Spawner.inFlight);
        }

        [Fact]
        public void FlightsAllocateNothingOnceThePoolIsWarm()
        {
            int calls = 0;
            // Made once outside the rounds, so that creating the delegate is not counted as an
            // allocation of the flights.
            Action done = () => calls++;
            void Round()
            {
                Spawner.spawnDiamonds(8, _rig.Origin, done);
                Spawner.spawnLottoToLobby(3, _rig.Origin, done);
                Spawner.spawnRewardsBox(2, _rig.Origin, done);
                // Long enough for all three bursts to land, so the next round finds their icons
                // and boxes free.
                _rig.Run(2.2f);
            }
            // Two rounds fill the pool and any first-use caches before the third is measured.
            Round();
            Round();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Three bursts in each of three rounds give nine callbacks, which shows that the
            // measured round really flew to its end.
            Assert.Equal(9, calls);
            // The idle frame loop on its own, for comparison.
            before = GC.GetAllocatedBytesForCurrentThread();
            // The same number of frames without flights, so that whatever the frame loop allocates
            // by itself is not blamed on the spawner.
            _rig.Run(2.2f);
            long idle = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated <= idle, $"{allocated} bytes in a round of flights, {idle} idle");
        }
    }
}
