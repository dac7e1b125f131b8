using System.Globalization;
using System.Numerics;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>
    /// The hot seat's prize reel: five cells turning down through the slots 170, 85, 0, −85 and −170. It spins up
    /// until the stop value is given, slows down, lands the value in the centre and pulses it. The server drew the
    /// value already; the reel only stages it. Stepped in Update rather than by tweens, so a turning reel makes no
    /// garbage.
    /// </summary>
    public sealed class ReelAnimation : Behaviour
    {
        public const float StepHeight = 85f;
        public const float LinesTravel = -88f;
        public const float SideScale = 0.6f;
        public const float PulseScale = 1.15f;
        public const float PulseSeconds = 0.3f;
        public const int MinCells = 5;

        public static readonly float[] DefaultPrizes = [5, 10, 25, 50, 100, 200, 300, 500, 750, 1000, 3000, 10000];

        public enum Phase { Idle, Warmup, SpinUp, SlowDown, Landing, Pulsing }

        /// <summary>The five cells, each with its value text.</summary>
        public RectTransform[] numbers = new RectTransform[MinCells];
        public Text[] numberTexts = new Text[MinCells];
        public RectTransform leftArrow, rightArrow;
        public RectTransform Lines;
        /// <summary>Told once per landing; the scene binds it to the hot seat.</summary>
        public Action finished;

        public List<float> prizes = new(DefaultPrizes);
        public int indexPrize = -1;
        public float prizeToWin = -1f;
        public float speed = 1f;
        public bool stop;

        public Phase phase { get; private set; }
        /// <summary>The cell that landed, or −1.</summary>
        public int landedCell { get; private set; } = -1;
        public int steps { get; private set; }

        private string[] _texts = [];
        private string _stopText = "";
        private readonly Vector2[] _from = new Vector2[MinCells], _to = new Vector2[MinCells]; // (height, scale)
        private float _stepLength, _stepElapsed, _warmup;
        private bool _found;
        private int _landingSteps;
        private bool _forceStop;
        private int _pulseHalf;
        private float _pulseElapsed;

        /// <summary>Values always print as "#,##0"; a cell lands on the text, not the number.</summary>
        public static string Format(float value) => value.ToString("#,##0", CultureInfo.InvariantCulture);

        /// <summary>The list printed on the cells: at least five values, a shorter list repeated to fill them.</summary>
        public static List<float> Padded(IReadOnlyList<float> values)
        {
            var list = new List<float>(values ?? []);
            if (list.Count == 0) list.AddRange(DefaultPrizes);
            for (int i = 0; list.Count < MinCells; i++) list.Add(list[i]);
            return list;
        }

        public void setPrizesAndInitialValues(IReadOnlyList<float> values)
        {
            prizes = Padded(values);
            _texts = new string[prizes.Count];
            for (int i = 0; i < prizes.Count; i++) _texts[i] = Format(prizes[i]);
            indexPrize = -1;
            if (Lines != null) Lines.anchoredPosition = Vector2.Zero;
            int n = prizes.Count;
            Place(0, 0f, 1f, NextText());
            Place(1, StepHeight, SideScale, NextText());
            Place(2, 2 * StepHeight, SideScale, NextText());
            Place(3, -2 * StepHeight, SideScale, _texts[n - 4]);
            Place(4, -StepHeight, SideScale, _texts[n - 5]);
        }

        public void startAnimation()
        {
            killemAll();
            if (_texts.Length == 0) setPrizesAndInitialValues(prizes);
            stop = false;
            speed = 1f;
            steps = 0;
            landedCell = -1;
            _forceStop = false;
            foreach (var cell in numbers) cell?.gameObject.SetActive(true);
            _warmup = 0.5f;
            phase = Phase.Warmup;
        }

        public void prizeReturned(float prize)
        {
            prizeToWin = prize;
            _stopText = Format(prize);
            stop = true;
        }

        public void killemAll()
        {
            phase = Phase.Idle;
            _stepLength = 0f;
        }

        /// <summary>The feed runs backwards through the list: the value before the last one given, wrapping at the first.</summary>
        private string NextText()
        {
            indexPrize = indexPrize <= 0 ? prizes.Count - 1 : indexPrize - 1;
            return _texts[indexPrize];
        }

        private void Place(int i, float height, float scale, string text)
        {
            var cell = numbers[i];
            if (cell == null) return;
            cell.anchoredPosition = new Vector2(0f, height);
            cell.localScale = new Vector2(scale, scale);
            _from[i] = _to[i] = new Vector2(height, scale);
            if (numberTexts[i] != null) numberTexts[i].text = text;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            switch (phase)
            {
                case Phase.Idle: return;
                case Phase.Warmup:
                    _warmup -= dt;
                    if (_warmup <= 0f) NextStep();
                    return;
                case Phase.Pulsing:
                    Pulse(dt);
                    return;
                default:
                    _stepElapsed += dt;
                    Animate(MathF.Min(1f, _stepElapsed / _stepLength));
                    if (_stepElapsed >= _stepLength) EndStep();
                    return;
            }
        }

        private void EndStep()
        {
            Animate(1f);
            if (phase == Phase.SpinUp && speed > 0.15f) speed *= 0.8f;
            else if (phase == Phase.SlowDown && speed < 0.55f) speed *= 1.2f;
            if (phase == Phase.Landing && _found)
            {
                StartPulse();
                return;
            }
            NextStep();
        }

        /// <summary>Chooses and begins the next step from the flags, as the reel's routine reads them before each step.</summary>
        private void NextStep()
        {
            if (phase is Phase.Warmup or Phase.SpinUp && stop) phase = Phase.SlowDown;
            else if (phase == Phase.Warmup) phase = Phase.SpinUp;
            if (phase == Phase.SlowDown && speed >= 0.55f)
            {
                phase = Phase.Landing;
                _landingSteps = 0;
            }
            if (phase == Phase.Landing)
            {
                _found = FindLanding() >= 0;
                if (_found) speed *= 2f;
                // A value no cell shows within a whole pass of the list is written on the next cell to enter.
                else if (++_landingSteps > prizes.Count) _forceStop = true;
            }
            BeginStep(speed);
        }

        private int FindLanding()
        {
            for (int i = 0; i < numbers.Length; i++)
                if (numbers[i] != null && Height(i) == StepHeight && numberTexts[i]?.text == _stopText) return i;
            return -1;
        }

        private float Height(int i) => MathF.Round(numbers[i].anchoredPosition.Y);

        private void BeginStep(float d)
        {
            steps++;
            _stepLength = MathF.Max(0.0001f, d);
            _stepElapsed = 0f;
            for (int i = 0; i < numbers.Length; i++)
            {
                var cell = numbers[i];
                if (cell == null) continue;
                float h = Height(i), s = cell.localScale.X;
                _from[i] = new Vector2(h, s);
                if (h == 2 * StepHeight)
                {
                    cell.gameObject.SetActive(true);
                    string text = NextText();
                    if (_forceStop) { text = _stopText; _forceStop = false; }
                    if (numberTexts[i] != null) numberTexts[i].text = text;
                    _to[i] = new Vector2(StepHeight, SideScale);
                }
                else if (h == StepHeight) _to[i] = new Vector2(0f, 1f);
                else if (h == 0f) _to[i] = new Vector2(-StepHeight, SideScale);
                else if (h == -StepHeight) _to[i] = new Vector2(-2 * StepHeight, SideScale);
                else if (h == -2 * StepHeight)
                {
                    cell.gameObject.SetActive(false);
                    _from[i] = _to[i] = new Vector2(2 * StepHeight, s);
                    cell.anchoredPosition = new Vector2(0f, 2 * StepHeight);
                }
                else _to[i] = _from[i];
            }
            if (Haptics.Enabled) Haptics.LightImpact();
        }

        private void Animate(float t)
        {
            for (int i = 0; i < numbers.Length; i++)
            {
                var cell = numbers[i];
                if (cell == null) continue;
                float h = _from[i].X + (_to[i].X - _from[i].X) * t;
                float s = _from[i].Y + (_to[i].Y - _from[i].Y) * t;
                // Moves snap to whole units, so the landing check reads exact slot heights.
                cell.anchoredPosition = new Vector2(0f, MathF.Round(h));
                cell.localScale = new Vector2(s, s);
            }
            if (Lines != null) Lines.anchoredPosition = new Vector2(0f, LinesTravel * t);
            Flick(t);
        }

        /// <summary>The arrows flick out in the step's second half and settle back (or stay half out on a fast reel).</summary>
        private void Flick(float t)
        {
            if (leftArrow == null || rightArrow == null) return;
            float angle;
            if (t < 0.5f) angle = 0f;
            else if (t < 0.9f) angle = 35f * Easing.Evaluate(Ease.OutQuad, (t - 0.5f) / 0.4f);
            else
            {
                float back = MathF.Min(1f, (t - 0.9f) / 0.25f);
                float rest = _stepLength >= 0.15f ? 0f : 20f;
                angle = 35f + (rest - 35f) * Easing.Evaluate(_stepLength >= 0.15f ? Ease.OutBack : Ease.OutQuad, back);
            }
            leftArrow.localRotation = -angle;
            rightArrow.localRotation = angle;
        }

        private void StartPulse()
        {
            landedCell = -1;
            for (int i = 0; i < numbers.Length; i++)
                if (numbers[i] != null && Height(i) == 0f) landedCell = i;
            phase = Phase.Pulsing;
            _pulseHalf = 0;
            _pulseElapsed = 0f;
        }

        /// <summary>Four pulses of 0.3 s out and 0.3 s back; the hot seat hears of the landing after the first.</summary>
        private void Pulse(float dt)
        {
            _pulseElapsed += dt;
            float t = MathF.Min(1f, _pulseElapsed / PulseSeconds);
            bool growing = _pulseHalf % 2 == 0;
            float s = growing ? 1f + (PulseScale - 1f) * t : PulseScale + (1f - PulseScale) * t;
            if (landedCell >= 0) numbers[landedCell].localScale = new Vector2(s, s);
            if (_pulseElapsed < PulseSeconds) return;
            _pulseElapsed = 0f;
            _pulseHalf++;
            if (_pulseHalf == 2) finished?.Invoke();
            if (_pulseHalf >= 8) phase = Phase.Idle;
        }

        /// <summary>The text of the cell in the centre slot, or null.</summary>
        public string centreText
        {
            get
            {
                for (int i = 0; i < numbers.Length; i++)
                    if (numbers[i] != null && numbers[i].gameObject.activeSelf && Height(i) == 0f) return numberTexts[i]?.text;
                return null;
            }
        }
    }
}
