using System.Collections;
using Glorantis;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A light sequence (a settings asset): what a rig of bulbs does over time.</summary>
    public class LightSequence
    {
        /// <summary>Starts the sequence as a routine on <paramref name="runner"/> and returns it.</summary>
        public virtual Coroutine Play(List<Halvo.Lightbulb> lights, Behaviour runner)
            => runner != null && runner.isActiveAndEnabled ? runner.StartCoroutine(PlaySequence(lights)) : null;

        public virtual IEnumerator PlaySequence(List<Halvo.Lightbulb> lights)
        {
            yield return null;
        }
    }
}

namespace Halvo
{
    /// <summary>One bulb of a light rig: its glow is a group alpha.</summary>
    public sealed class Lightbulb : Behaviour
    {
        public CanvasGroup _glow;

        public float alpha => _glow != null ? _glow.alpha : 0f;

        public void SetAlpha(float a)
        {
            if (_glow != null) _glow.alpha = a;
        }
    }

    /// <summary>
    /// The framework's light-bulb rig: runs its pulse from the moment it is shown, and on request a prize
    /// sequence on top. Placed and started by the scene; nothing in the game calls it.
    /// </summary>
    public sealed class LightManager : Behaviour
    {
        public List<Lightbulb> _lights = new();
        public LightSequence _prizeSelectedSequence;
        public LightSequence _pulseSequence;
        public LightSequence _testSequence;
        public Coroutine _currentSequence;
        /// <summary>Seconds before the pulse starts, so two rigs can pulse in turn.</summary>
        public float _startDelay;

        private readonly ReusableWait _delay = new();

        // Routines stop while the lobby is hidden, so the rig starts again each time it is shown.
        protected override void OnEnable() => Reset();

        public void Reset()
        {
            LightsOff();
            if (_pulseSequence == null || !isActiveAndEnabled) return;
            _currentSequence = _startDelay > 0f ? StartCoroutine(DelayedPulse()) : _pulseSequence.Play(_lights, this);
        }

        private IEnumerator DelayedPulse()
        {
            yield return _delay.For(_startDelay);
            yield return _pulseSequence.PlaySequence(_lights);
        }

        public void LightsOff()
        {
            StopAllCoroutines();
            _currentSequence = null;
            foreach (var b in _lights) b?.SetAlpha(0f);
        }

        public void LightsOn()
        {
            foreach (var b in _lights) b?.SetAlpha(1f);
        }

        public void Stop()
        {
            StopAllCoroutines();
            _currentSequence = null;
        }

        public void DoPrizeSelectedSequence() => _prizeSelectedSequence?.Play(_lights, this);

        public void Test()
        {
            if (!isActiveAndEnabled)
            {
                Glorantis.Engine.Log.Message("Cannot run sequence in edit mode");
                return;
            }
            if (_lights.Count == 0 || _testSequence == null)
            {
                Glorantis.Engine.Log.Error("Test Sequence failed. Lights and a test sequence required");
                return;
            }
            _testSequence.Play(_lights, this);
        }
    }

    /// <summary>Every bulb fades up and down together, a fixed step per frame (its speed is set for 60 frames a second).</summary>
    public sealed class LightSequence_Pulse : LightSequence
    {
        public float _timeOneWay = 1f;
        /// <summary>Up-and-down cycles; negative pulses for ever, 0 ends at once.</summary>
        public int _loops = -1;
        public int _loopsDone;

        public override IEnumerator PlaySequence(List<Lightbulb> lights)
        {
            _loopsDone = 0;
            SetAll(lights, 0f);
            float step = 1f / (_timeOneWay / 0.016666668f);
            float a = 0f;
            while (_loops != _loopsDone)
            {
                while (a < 1f)
                {
                    a += step;
                    SetAll(lights, a);
                    yield return null;
                }
                while (a > 0f)
                {
                    a -= step;
                    SetAll(lights, a);
                    yield return null;
                }
                _loopsDone++;
            }
        }

        private static void SetAll(List<Lightbulb> lights, float a)
        {
            for (int i = 0; i < lights.Count; i++) lights[i]?.SetAlpha(a);
        }
    }

    /// <summary>The bulbs switch on one per frame in list order, then off the same way; each pass counts one loop.</summary>
    public sealed class LightSequence_Wave : LightSequence
    {
        public float _duration;
        public int _loops = -1;
        public int _startIndex;
        public float alphaPerFrame;
        public int _loopsMade;

        public override IEnumerator PlaySequence(List<Lightbulb> lights)
        {
            _loopsMade = 0;
            while (_loopsMade != _loops)
            {
                for (int i = 0; i < lights.Count; i++)
                {
                    lights[i]?.SetAlpha(1f);
                    yield return null;
                }
                _loopsMade++;
                for (int i = 0; i < lights.Count; i++)
                {
                    lights[i]?.SetAlpha(0f);
                    yield return null;
                }
                _loopsMade++;
            }
        }
    }
}
