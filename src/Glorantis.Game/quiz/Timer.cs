/*
 * Counts a question down on two clocks that have to start, hold and stop together: tweens drain
 * the bars and ring smoothly, while Update compares real time with _nextTick and lets Tick take
 * one second off the counter. startTimer begins a full countdown, stopTimer freezes it and
 * resumeTimer carries on from there, with addSeconds fitting between those two. When the last
 * second runs out, Tick calls timeUp. AnimateRefresh refills the display between questions.
 */
using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The countdown: two bars and a ring that drain over the question's time while the ring turns red, and
    /// a counter that ticks down once a second of real time (so a slowed game does not stretch the question).
    /// </summary>
    public sealed class Timer : Behaviour
    {
        public const float WarningScale = 0.35f;

        public Image leftBar, rightBar, circleBar;
        public Text counter;
        public float refreshTimeInSec = 1f;
        public GameObject refreshFX;
        [NotWired("the refresh effect draws without a render texture here")]
        public GameObject refreshRenderTex;
        public bool isHotSeat;
        /// <summary>Reports the time-out; the scene binds it to the quiz (or the hot seat).</summary>
        public Action timeUp;

        public float totalTime = 20f;
        public int secondsRemaining;
        /// <summary>
        /// Says that a countdown is meant to be running; _ticking says whether Update acts on it. A
        /// pause clears _ticking but leaves this set, which is how the return knows to go on.
        /// </summary>
        public bool active;
        /// <summary>Both bars' fill, the ring's fill, the ring's colour: paused and resumed together.</summary>
        public readonly Tween[] tweens = new Tween[4];

        /// <summary>
        /// Text for 0 to 199 is built once, so a changing counter creates no new strings.
        /// NumberText formats anything else, such as 200 or -1, on demand.
        /// </summary>
        private static readonly string[] Numbers = MakeNumbers();
        private bool _ticking;
        /// <summary>
        /// A deadline on the real-time clock, in seconds, not a duration.
        /// </summary>
        private double _nextTick;
        private bool _heldByPause;
        private double _tickLeft;
        /// <summary>
        /// Strength of the counter's pulse, from 1 down to 0.
        /// </summary>
        private float _warning;
        private bool _warningOn;

        private static string[] MakeNumbers()
        {
            var numbers = new string[200];
            for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return numbers;
        }

        public static string NumberText(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public bool warningPlaying => _warningOn;

        protected override void Awake()
        {
            secondsRemaining = (int)totalTime;
            refreshFX?.SetActive(false);
            refreshRenderTex?.SetActive(false);
            counter?.gameObject.SetActive(true);
            RefreshCounter();
        }

        /// <summary>
        /// Nothing here starts the ticks again on enable; a later startTimer or resumeTimer does.
        /// </summary>
        protected override void OnDisable() => _ticking = false;

        /// <summary>
        /// While the game is paused (another screen over it, such as a full-screen advert) the countdown holds
        /// where it is, as it would with the whole game stopped; what the return means is for the quiz to decide.
        /// </summary>
        protected override void OnApplicationPause(bool paused)
        {
            if (paused)
            {
                if (!active || !_ticking || _heldByPause) return;
                _heldByPause = true;
                // Keeps the unspent part of the second: paused 0.6 seconds into it, the next tick
                // comes 0.4 seconds after the return. The old deadline is no use by then, as real
                // time runs on through the pause.
                _tickLeft = Math.Max(0.0, _nextTick - Time.realtimeSinceStartupAsDouble);
                _ticking = false;
                for (int i = 0; i < tweens.Length; i++) tweens[i]?.Pause();
                return;
            }
            // stopTimer clears this flag, so a timer stopped during the pause is not set going
            // again by the return.
            if (!_heldByPause) return;
            _heldByPause = false;
            if (!active) return; // stopped meanwhile
            _ticking = true;
            _nextTick = Time.realtimeSinceStartupAsDouble + _tickLeft;
            for (int i = 0; i < tweens.Length; i++) tweens[i]?.Play();
        }

        private float RulesSeconds()
        {
            // A missing rules object makes the comparison with 0 false, so missing, zero and
            // negative settings alike fall back to the present totalTime.
            var rules = GameRules.instance?.rules;
            if (isHotSeat) return rules?.hotSeat?.timerSeconds > 0 ? rules.hotSeat.timerSeconds : totalTime;
            return rules?.secondsToAnswerQuiz > 0 ? rules.secondsToAnswerQuiz : totalTime;
        }

        public void startTimer()
        {
            resetUI();
            active = true;
            // Has to be settled before the counter and the tweens take their length from it. The
            // counter drops a fraction: 20.5 starts at 20.
            totalTime = RulesSeconds();
            secondsRemaining = (int)totalTime;
            MakeTweens(1f, totalTime, paused: false);
            RefreshCounter();
            StartTicks();
        }

        public void stopTimer()
        {
            active = false;
            _heldByPause = false;
            StopWarning();
            // Paused and kept, not killed, so that resumeTimer can play them on from the same
            // fill.
            for (int i = 0; i < tweens.Length; i++) tweens[i]?.Pause();
            _ticking = false;
        }

        public void resumeTimer()
        {
            if (secondsRemaining <= 0) return;
            active = true;
            RefreshCounter();
            // Gives the interrupted second its full length again, unlike the return from a pause.
            StartTicks();
            for (int i = 0; i < tweens.Length; i++) tweens[i]?.Play();
        }

        /// <summary>More time; the counter and ticks wait for the following resume.</summary>
        public void addSeconds(int seconds)
        {
            secondsRemaining += seconds;
            // Raises the total when the new remainder exceeds it: 15 left of 20, plus 10, makes 25
            // for both. With 5 left the sum is 15 and the total stays 20.
            if (totalTime < secondsRemaining) totalTime = secondsRemaining;
            // The -1 keeps the bars' present fill.
            MakeTweens(-1f, totalTime, paused: true);
        }

        /// <summary>The refill between two questions: bars and ring fill, the counter counts back up.</summary>
        public IEnumerator AnimateRefresh()
        {
            // The drain tweens must go first, or they would pull the same fills down while the
            // refill raises them. Ticks are not stopped here, so the timer has to be stopped
            // beforehand.
            KillTweens();
            if (leftBar != null) tweens[0] = leftBar.FillTo(1f, refreshTimeInSec).SetEase(Ease.OutQuad);
            if (rightBar != null) tweens[1] = rightBar.FillTo(1f, refreshTimeInSec).SetEase(Ease.OutQuad);
            if (circleBar != null)
            {
                tweens[2] = circleBar.FillTo(1f, refreshTimeInSec).SetEase(Ease.OutQuad);
                tweens[3] = circleBar.ColorTo(QuizArt.TimerYellow, 1f).SetEase(Ease.Linear);
            }
            refreshFX?.SetActive(true);
            refreshRenderTex?.SetActive(true);
            int from = secondsRemaining;
            int target = (int)totalTime;
            float started = Time.time;
            while (secondsRemaining < target)
            {
                // A refresh time of zero or less jumps straight to the end and avoids the
                // division.
                float k = refreshTimeInSec > 0 ? MathF.Min(1f, (Time.time - started) / refreshTimeInSec) : 1f;
                // Follows the elapsed share of the refill: from 8 to 20 over one second, half a
                // second gives 14. The check below lets the counter rise but not fall.
                int value = (int)(from + (totalTime - from) * k);
                if (value > secondsRemaining)
                {
                    secondsRemaining = value;
                    RefreshCounter();
                }
                if (secondsRemaining >= target) break;
                yield return null;
            }
            refreshFX?.SetActive(false);
            refreshRenderTex?.SetActive(false);
        }

        public void resetUI()
        {
            KillTweens();
            if (leftBar != null) leftBar.fillAmount = 1f;
            if (rightBar != null) rightBar.fillAmount = 1f;
            if (circleBar != null) { circleBar.fillAmount = 1f; circleBar.color = QuizArt.TimerYellow; }
            transform.localScale = Vector2.One;
        }

        protected override void Update()
        {
            if (_warning > 0f)
            {
                // Fades from 1 to 0 in 0.4 seconds of unscaled time, so the counter shrinks from
                // 1.35 times its size back to normal.
                _warning = MathF.Max(0f, _warning - Time.unscaledDeltaTime * 2.5f);
                if (counter != null) counter.transform.localScale = new Vector2(1f + WarningScale * _warning);
            }
            if (!_ticking || Time.realtimeSinceStartupAsDouble < _nextTick) return;
            Tick();
        }

        /// <summary>
        /// A counter of 20 reaches 1 after 19 ticks; the twentieth finds it below 2 and ends the
        /// time. The full 20 seconds pass, and the last number shown is 1.
        /// </summary>
        private void Tick()
        {
            if (secondsRemaining < 2)
            {
                // Cleared before timeUp runs, so a handler that restarts the timer keeps its new
                // ticks.
                _ticking = false;
                if (!active) return;
                StopWarning();
                RefreshCounter();
                timeUp?.Invoke();
                return;
            }
            if (!active) { _ticking = false; return; }
            secondsRemaining--;
            if (secondsRemaining <= 5) PlayWarning();
            RefreshCounter();
            // Measured from now, so a long stall costs a single second on the counter instead of a
            // burst of ticks.
            _nextTick = Time.realtimeSinceStartupAsDouble + 1.0;
        }

        private void StartTicks()
        {
            _ticking = true;
            _nextTick = Time.realtimeSinceStartupAsDouble + 1.0;
        }

        private void PlayWarning()
        {
            // Stays on between pulses, as does the red colour, until StopWarning; the pulse
            // strength alone fades.
            _warningOn = true;
            _warning = 1f;
            if (counter != null) counter.color = QuizArt.TimerRed;
        }

        private void StopWarning()
        {
            _warningOn = false;
            _warning = 0f;
            if (counter != null) { counter.transform.localScale = Vector2.One; counter.color = Palette.Text; }
        }

        private void RefreshCounter()
        {
            if (counter != null) counter.text = NumberText(Math.Max(0, secondsRemaining));
        }

        /// <summary>Drains from <paramref name="from"/> (below 0: the present fill) to empty over the seconds given.</summary>
        private void MakeTweens(float from, float seconds, bool paused)
        {
            // Clears the old tweens so that two never drive the same image. Slots of unwired
            // images stay null, which is why the loops test for it.
            KillTweens();
            if (leftBar != null) tweens[0] = Drain(leftBar, from, seconds);
            if (rightBar != null) tweens[1] = Drain(rightBar, from, seconds);
            if (circleBar != null)
            {
                tweens[2] = Drain(circleBar, from, seconds);
                tweens[3] = circleBar.ColorTo(QuizArt.TimerRed, seconds).SetEase(Ease.Linear);
            }
            if (paused) for (int i = 0; i < tweens.Length; i++) tweens[i]?.Pause();
        }

        private static Tween Drain(Image image, float from, float seconds)
        {
            // A negative value skips the reset, so the drain starts from the fill on screen.
            if (from >= 0f) image.fillAmount = from;
            return image.FillTo(0f, seconds).SetEase(Ease.Linear);
        }

        private void KillTweens()
        {
            // Emptying the slot keeps a later Play or Pause from reaching a dead tween.
            for (int i = 0; i < tweens.Length; i++) { tweens[i]?.Kill(); tweens[i] = null; }
        }
    }
}
