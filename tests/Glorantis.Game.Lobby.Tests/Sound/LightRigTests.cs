/*
 * Checks the light rig's wave and pulse sequences on three bulbs, frame by frame. The constructor
 * builds the rig inactive, so a test can put in its sequence before switching the rig on. Alphas
 * then turns the bulbs' brightness into a short string that can be compared with the expected
 * pattern.
 */
using Glorantis.Engine;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Sound
{
    public sealed class LightRigTests : IDisposable
    {
        private readonly FrameStepper _game = new();
        private readonly GameObject _rig;
        private readonly LightManager _lights;

        public LightRigTests()
        {
            _rig = new GameObject("Rig");
            _rig.SetActive(false);
            _lights = _rig.AddComponent<LightManager>();
            for (int i = 0; i < 3; i++)
            {
                var bulb = new GameObject("Bulb" + i, _rig);
                var b = bulb.AddComponent<Lightbulb>();
                b._glow = bulb.AddComponent<CanvasGroup>();
                _lights._lights.Add(b);
            }
        }

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// One character a bulb in list order: 1 for fully lit, 0 for dark, ~ for between.
        /// </summary>
        private string Alphas() => string.Join("", _lights._lights.Select(b => b.alpha >= 1f ? "1" : b.alpha <= 0f ? "0" : "~"));

        [Fact]
        public void AWaveOfTwoLoopsSwitchesOnAndOffOnceThenEnds()
        {
            var wave = new LightSequence_Wave { _loops = 2 };
            _lights._prizeSelectedSequence = wave;
            _rig.SetActive(true);
            _lights.DoPrizeSelectedSequence();
            var seen = new List<string> { Alphas() };
            for (int i = 0; i < 8; i++) { _game.Step(); seen.Add(Alphas()); }
            // The first entry is read before a frame has passed. The first loop lights the bulbs
            // from the left (100, 110, 111), the second darkens them in the same order (011, 001,
            // 000), and then nothing changes.
            Assert.Equal(["100", "110", "111", "011", "001", "000", "000", "000", "000"], seen);
            Assert.Equal(2, wave._loopsMade);
        }

        [Fact]
        public void AWaveOfOneLoopNeverEnds()
        {
            var wave = new LightSequence_Wave { _loops = 1 };
            _lights._prizeSelectedSequence = wave;
            _rig.SetActive(true);
            _lights.DoPrizeSelectedSequence();
            _game.Step(60);
            // A count of one does not end the wave; the loop counter simply runs on past it.
            Assert.True(wave._loopsMade > 10);
        }

        [Fact]
        public void APulseRisesAndFallsAStepAFrameForItsLoops()
        {
            var pulse = new LightSequence_Pulse { _timeOneWay = 0.1f, _loops = 1 };
            _lights._pulseSequence = pulse;
            _rig.SetActive(true);
            // The pulse starts when the rig is switched on, without a call. Three frames in, the
            // bulbs are still on their way.
            _game.Step(3);
            Assert.Equal("~~~", Alphas());
            _game.Step(20);
            Assert.Equal(1, pulse._loopsDone);
            Assert.All(_lights._lights, b => Assert.True(b.alpha <= 0f));
        }
    }
}
