/*
 * Builds a prize wheel from the rules' wedge order, turns it to a chosen wedge and plays what
 * follows the stop. resetAndSetWheel clears and rebuilds; SpinWheel picks a wedge whose amount
 * equals the controller's _nextWin, SpinTo works out the turn, and Update moves the disc until it
 * sees the stop and starts HighlightWinner. Disc rotation counts anticlockwise while wedges and
 * pegs count clockwise from the top, so a rotation of a brings the point at a under the pointer.
 * CanSpin and HasFinishedOutcomeAnimation are static, so they outlive one wheel. The other types
 * draw wedges and spokes, spring the pointer and animate popup and toast.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The wheel screen: builds the wedges from the rules' order, spins on the press so that a wedge carrying
    /// the wallet's prize comes to rest under the pointer, flicks the pointer over the pegs, highlights the
    /// wedge the wheel stopped on and asks the controller to claim.
    /// </summary>
    public sealed class JackpotWheel : Behaviour
    {
        /// <summary>One built wedge.</summary>
        public sealed class Segment
        {
            /// <summary>
            /// Index in _segments and in the rules' order; SpinTo takes it as its target.
            /// </summary>
            public int wheelId;
            public string name;
            /// <summary>The wedge's rotation: 0, -360/n, -2·360/n, ...</summary>
            public float startRot;
            public GameObject Icon;
            /// <summary>
            /// The view's first child, or the view itself when it has no children.
            /// </summary>
            public GameObject EdgeStart;
            /// <summary>
            /// Wedges of the same kind hold the same record, not one each.
            /// </summary>
            public WheelOption Option;
        }

        public RectTransform _segmentsContainer;
        /// <summary>Makes one wedge under the container: a wedge view whose first child marks its start edge.</summary>
        public Func<GameObject, WheelSegment> _segmentTemplate;
        /// <summary>
        /// Read once, when the first win caches its wait in _pause; a later change has no effect on
        /// this wheel.
        /// </summary>
        public float _pauseOnWinningWedge = 0.6f;
        public SpokeGenerator _spokeGenerator;
        public WheelPointer _pointerHandle;
        /// <summary>
        /// Seconds into a spin before Update may take a small step for the stop.
        /// </summary>
        public float _velocityChecksStartTime = 1f;
        public float _spinDuration = 5.5f;
        /// <summary>
        /// Whole turns added to the way to the target; they change the speed of the spin but not
        /// where it ends.
        /// </summary>
        public int _fullRotations = 4;
        /// <summary>Landing jitter inside the wedge, as a share of its half width either side of its middle.</summary>
        public float _segmentAngleMin = 0.7f, _segmentAngleMax = 0.7f;
        /// <summary>
        /// Extra clockwise degrees added to the turn, so the disc rests that far past the target.
        /// With 8 wedges and a spread of 0.7 the target can be as near as 6.75 degrees to an edge,
        /// and a larger offset could then end on a neighbouring wedge.
        /// </summary>
        public float _segmentSelectionAngleOffset;
        public GameObject _fireworks;
        public GameObject _bgParticles;
        public GameObject spinButton;
        public Sprite[] coinSprites = new Sprite[3];
        public List<RectTransform> appearInOrder = new();
        /// <summary>Used only by the older button's open and close sequence.</summary>
        public CanvasGroup _screenCG;
        public RectTransform _wheelContainer;
        public float _animationDuration = 0.5f;

        /// <summary>
        /// SpinTo clears this and the end of a spin does not set it again; ResetWheel or the
        /// opening sequence does.
        /// </summary>
        public static bool CanSpin = true;
        /// <summary>
        /// False from a reset or the start of a spin until HighlightWinner has asked for the claim.
        /// </summary>
        public static bool HasFinishedOutcomeAnimation = true;
        public static event Action<Segment> OnSegmentSelected = delegate { };
        public static event Action<WheelOption> LandedOnPrize = delegate { };
        public static event Action OnClosed = delegate { };

        /// <summary>
        /// List index equals wheelId, and WedgeAt relies on the list following the wedges clockwise
        /// from the top.
        /// </summary>
        public readonly List<Segment> _segments = new();
        /// <summary>Each wedge kind's coin, kept on the client beside the rules' record.</summary>
        public readonly Dictionary<WheelOption, Sprite> Icons = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// SpinTo sets _isSpinning, Update sets _spinStarted 0.05 s later, and the stop sets
        /// _spinFinished and clears the other two.
        /// </summary>
        public bool _isSpinning, _spinStarted, _spinFinished;
        public float spinTime;
        /// <summary>
        /// Null from SetWheel until the first stop; showJuice does nothing while it is null.
        /// </summary>
        public Segment pointingToSegment;

        /// <summary>
        /// The disc's rotation at the start of the spin, the signed turn (negative is clockwise),
        /// and the rotation of the last frame for the stop check.
        /// </summary>
        private float _from, _turn, _previousRot;
        private readonly WaitForSeconds _oneSecond = new(1f);
        private WaitForSeconds _pause;
        /// <summary>
        /// Clockwise angle of each wedge's start edge on the unrotated disc; 8 wedges give 0, 45,
        /// 90 and so on up to 315.
        /// </summary>
        private readonly List<float> _pegs = new();

        protected override void OnEnable()
        {
            _bgParticles?.SetActive(true);
            // Everything starts at zero size before Appear runs, so that no item shows at full
            // size ahead of its turn.
            foreach (var t in appearInOrder) t.localScale = Vector2.Zero;
            StartCoroutine(Appear());
        }

        /// <summary>
        /// Static state outlives the object, so it goes back to its starting values here. Replacing
        /// the events also drops their subscribers, who must subscribe again for a later wheel.
        /// </summary>
        protected override void OnDestroy()
        {
            CanSpin = HasFinishedOutcomeAnimation = true;
            OnSegmentSelected = delegate { };
            LandedOnPrize = delegate { };
            OnClosed = delegate { };
        }

        /// <summary>The older button's way in and out: spinning is held while the screen scales and fades.</summary>
        public void AnimateScreenSequence(bool isAnimatingIn, float delay) => StartCoroutine(ScreenSequence(isAnimatingIn, delay));

        private IEnumerator ScreenSequence(bool animatingIn, float delay)
        {
            CanSpin = false;
            // The starting look is set before the delay, so an opening screen stays invisible
            // while it waits.
            if (_wheelContainer != null) _wheelContainer.localScale = animatingIn ? Vector2.Zero : Vector2.One;
            if (_screenCG != null) _screenCG.alpha = animatingIn ? 0f : 1f;
            if (delay > 0) yield return new WaitForSeconds(delay);
            _screenCG?.FadeTo(animatingIn ? 1f : 0f, _animationDuration / 2f);
            _wheelContainer?.ScaleTo(animatingIn ? 1f : 0f, _animationDuration).SetEase(Ease.OutQuart);
            // The extra 0.01 s lets the scaling finish before spinning is allowed or the screen is
            // switched off.
            yield return new WaitForSeconds(_animationDuration + 0.01f);
            if (animatingIn)
            {
                CanSpin = true;
                yield break;
            }
            Log.Message("closing jackpotwheel");
            gameObject.SetActive(false);
            OnClosed();
        }

        private IEnumerator Appear()
        {
            foreach (var t in appearInOrder)
            {
                t.ScaleTo(1f, 0.3f);
                // Items start 0.2 s apart but grow for 0.3 s, so neighbours overlap by 0.1 s.
                yield return new WaitForSeconds(0.2f);
            }
        }

        public void hideAnimation()
        {
            foreach (var t in appearInOrder) t.ScaleTo(0f, 0.3f);
            _bgParticles?.SetActive(false);
        }

        public void resetAndSetWheel()
        {
            // The reset has to come first: it destroys the container's children and sets CanSpin,
            // which building clears again when there are no wedges.
            ResetWheel();
            SetWheel(GameRules.instance?.rules?.jackpotWheelSettings);
        }

        public void ResetWheel()
        {
            var keep = _spokeGenerator?.gameObject;
            // The child list is copied because destroying children may change it during the loop.
            // The spoke generator is spared if it sits among the wedges, and only its spokes are
            // cleared.
            foreach (var child in _segmentsContainer.gameObject.children.ToList())
                if (child != keep) GameObject.Destroy(child);
            _spokeGenerator?.Clear();
            HasFinishedOutcomeAnimation = false;
            CanSpin = true;
        }

        public void SetWheel(JackpotWheelSettings settings)
        {
            // BuildWheel appends, and WedgeDegrees divides by this count, so old wedges must be
            // gone before new ones are added.
            _segments.Clear();
            _isSpinning = _spinStarted = false;
            _spinFinished = false;
            pointingToSegment = null;
            BuildWheel(settings);
        }

        /// <summary>
        /// An empty wheel counts as one full wedge, which avoids dividing by zero.
        /// </summary>
        public float WedgeDegrees => _segments.Count == 0 ? 360f : 360f / _segments.Count;

        private void BuildWheel(JackpotWheelSettings settings)
        {
            int n = settings?.order?.Count ?? 0;
            var options = settings?.WheelOptions ?? new List<WheelOption>();
            _segmentsContainer.localRotation = 0f;
            _pegs.Clear();
            // Without wedges there is nothing to land on: no spin.
            if (n == 0 || options.Count == 0)
            {
                CanSpin = false;
                spinButton?.SetActive(false);
                return;
            }
            spinButton?.SetActive(true);
            // Spoke angles run anticlockwise from the right, so 90 is the top. Being evenly
            // spaced, the spokes fall on the wedge edges although the wedges are laid out
            // clockwise.
            _spokeGenerator?.GenerateSpokes(n, 90f);
            float w = 360f / n, sum = 0f;
            for (int i = 0; i < n; i++)
            {
                // A name in the order that matches no option falls back to the first option, so
                // the wedge count stays n.
                var option = options.FirstOrDefault(o => o.spriteName == settings.order[i]) ?? options[0];
                // Looked up by reference, so each record resolves its coin once and keeps it
                // through later rebuilds.
                if (!Icons.TryGetValue(option, out var icon))
                {
                    icon = option.spriteName switch { "coin2" => coinSprites[1], "coin3" => coinSprites[2], _ => coinSprites[0] };
                    Icons[option] = icon;
                }
                // With 8 wedges this is 0.125, also for a kind that fills several wedges.
                option.weighting = 1f / n;
                var view = _segmentTemplate(_segmentsContainer.gameObject);
                view.SetDegrees(w);
                view.transform.localRotation = sum;
                if (option.type == "jackpot_min") view.setMin();
                else if (option.type == "jackpot_max") view.setMax();
                view.SetImage(icon);
                if (option.spriteName == "coin1") view.setImageSize(0.6f);
                view.ShowText(option.type == "num" ? option.amount.ToString(CultureInfo.InvariantCulture) : "");
                string name = string.Format(CultureInfo.InvariantCulture, "Wedge {0}. {1} - {2}", i, option.type, option.amount);
                view.gameObject.name = name;
                _segments.Add(new Segment
                {
                    name = name, EdgeStart = view.gameObject.childCount > 0 ? view.gameObject.GetChild(0) : view.gameObject,
                    startRot = sum, Icon = view.Icon.gameObject, Option = option, wheelId = i,
                });
                _pegs.Add(i * w);
                // Clockwise is negative, so wedge 2 of 8 gets a rotation of -90 and starts a
                // quarter turn clockwise from the top.
                sum -= w;
            }
            // The spokes stay over the wedges.
            _spokeGenerator?.gameObject.SetSiblingIndex(_segmentsContainer.gameObject.childCount - 1);
            // Rests with the pointer inside wedge 0, not on a peg. The division is in whole
            // numbers: 8 wedges give 45 / 2 = 22 degrees.
            _segmentsContainer.localRotation = (360 / n) / 2;
            // Keeps the next Update from seeing the rebuild as movement.
            _previousRot = _segmentsContainer.localRotation;
        }

        /// <summary>The wedge under the pointer at a disc rotation (anticlockwise degrees): its clockwise angle from the top.</summary>
        public int WedgeAt(float rotation)
        {
            // Update reads -1 as no wedge and starts no highlight.
            if (_segments.Count == 0) return -1;
            // The second remainder brings negative angles into 0 to 360: -1687.5 becomes -247.5
            // and then 112.5, which with 45 degree wedges is wedge 2.
            float a = ((rotation % 360f) + 360f) % 360f;
            // The cap keeps the index in range should rounding push an angle just under 360 up to
            // the wedge count.
            return Math.Min(_segments.Count - 1, (int)(a / WedgeDegrees));
        }

        public void SpinWheel()
        {
            if (!CanSpin) return;
            // Matches by amount alone, so several wedges can qualify. Without a controller the
            // prize counts as -1.
            var targets = _segments.Where(s => s.Option.amount == (glorJackpotWheelController.instance?._nextWin ?? -1)).ToList();
            Log.Message("JACKPOT WHEEL SEGMENTS SIZE = " + targets.Count.ToString(CultureInfo.InvariantCulture) + " " + _segments.Count.ToString(CultureInfo.InvariantCulture));
            if (targets.Count == 0)
            {
                // No wedge carries the prize: no spin, and the player can leave.
                CanSpin = false;
                PopupsManager.instance?.showError("SpinWheel", "The wheel could not find your prize. Please try again later.");
                return;
            }
            // One matching wedge is drawn at random, and the jitter runs from -1 up to 1.
            SpinTo(targets[Random.Shared.Next(targets.Count)].wheelId, (float)Random.Shared.NextDouble() * 2f - 1f);
        }

        /// <summary>Spins clockwise to wedge <paramref name="index"/>, <paramref name="jitter"/> (-1..1) of the way from its middle to its edges.</summary>
        public void SpinTo(int index, float jitter)
        {
            if (!CanSpin || (_spinStarted && !_spinFinished)) return;
            CanSpin = false;
            HasFinishedOutcomeAnimation = false;
            float w = WedgeDegrees;
            float spread = jitter < 0 ? _segmentAngleMin : _segmentAngleMax;
            // Wedge 2 of 8 with no jitter gives 2.5 * 45 = 112.5. A spread of 0.7 moves that by at
            // most 15.75 either way, which stays inside 90 to 135.
            float target = (index + 0.5f) * w + jitter * spread * w / 2f;
            _from = _segmentsContainer.localRotation;
            // How far the rotation must fall to reach the target, from 0 up to 360. From 22 to
            // 112.5 this is 269.5.
            float back = ((_from - target) % 360f + 360f) % 360f;
            // Four whole turns make it -1709.5, so a start at 22 ends at -1687.5, which is 112.5
            // within one turn.
            _turn = -(back + 360f * _fullRotations) - _segmentSelectionAngleOffset;
            spinTime = 0f;
            _spinFinished = false;
            _isSpinning = true;
            _spinStarted = false;
        }

        /// <summary>
        /// Opens the stop check. Update calls this once the spin is 0.05 s old, and SpinTo closes
        /// it again.
        /// </summary>
        public void StartCheckingWheelSpeed() => _spinStarted = true;

        /// <summary>The spin's damping: quick at first, easing out over its last turns.</summary>
        public static float Damp(float x) => 1f - MathF.Pow(1f - Math.Clamp(x, 0f, 1f), 3f);

        protected override void Update()
        {
            float q = _segmentsContainer.localRotation;
            if (_isSpinning)
            {
                // Rotation is computed from the elapsed time and not added up per frame, so an
                // uneven frame rate does not move the landing point.
                spinTime += Time.deltaTime;
                if (!_spinStarted && spinTime >= 0.05f) StartCheckingWheelSpeed();
                q = _from + _turn * Damp(spinTime / _spinDuration);
                _segmentsContainer.localRotation = q;
            }
            float turned = MathF.Abs(q - _previousRot);
            // The easing creeps near its end, so a step under 0.01 degrees counts as the stop. At
            // 60 frames a second a turn of 1709.5 degrees stops about 0.03 degrees short. The
            // minimum time and both flags keep the check to one hit per spin.
            if (turned < 0.01f && spinTime > _velocityChecksStartTime && _spinStarted && !_spinFinished)
            {
                _spinFinished = true;
                _isSpinning = _spinStarted = false;
                spinTime = 0f;
                int won = WedgeAt(q);
                pointingToSegment = won >= 0 ? _segments[won] : null;
                if (pointingToSegment != null) StartCoroutine(HighlightWinner(pointingToSegment));
            }
            // Runs on idle frames too, so the pointer can swing back to rest after the wheel has
            // stopped.
            _pointerHandle?.Step(Time.deltaTime, q, _pegs);
            // Has to follow the stop check, which compares this frame with the one before.
            _previousRot = q;
        }

        private IEnumerator HighlightWinner(Segment segment)
        {
            // Raised as the wheel stops; LandedOnPrize follows about 1.6 s later with the default
            // pause.
            OnSegmentSelected(segment);
            bool max = segment.Option.type == "jackpot_max";
            if (max) _fireworks?.SetActive(true);
            yield return _oneSecond;
            segment.Icon.parent?.GetComponent<WheelSegment>()?.showHighlight();
            yield return _pause ??= new WaitForSeconds(_pauseOnWinningWedge);
            // Claims the controller's own _nextWin; the wedge it stopped on is not passed along.
            glorJackpotWheelController.instance?.claimJackpot();
            LandedOnPrize(segment.Option);
            HasFinishedOutcomeAnimation = true;
            if (max) _fireworks?.SetActive(false);
        }

        public void showJuice()
        {
            if (pointingToSegment == null) return;
            // The burst is capped at 25: an amount of 1000 spawns 25 and an amount of 10 spawns
            // 10.
            JuiceSpawner.instance?.spawnSats(Math.Min(pointingToSegment.Option.amount, 25), pointingToSegment.Icon.transform);
        }
    }

    /// <summary>
    /// The pointer over the wheel: a damped angular spring that the pegs at the wedge edges knock aside as they
    /// pass under its tip, and that flicks back when a peg slips by.
    /// </summary>
    public sealed class WheelPointer : Behaviour
    {
        public float stiffness = 260f;
        public float damping = 11f;
        /// <summary>Degrees of rim the tip covers per degree the pointer turns.</summary>
        public float reach = 0.45f;
        /// <summary>How far past a peg the tip stays (rim degrees).</summary>
        public float clearance = 3.5f;
        /// <summary>The pointer's largest swing before a peg slips under it.</summary>
        public float maxDeflection = 34f;

        public float angle { get; private set; }
        public float angularVelocity { get; private set; }

        private const float Substep = 1f / 240f;

        public void Step(float dt, float discRotation, IReadOnlyList<float> pegs)
        {
            // Cuts the frame into steps of at most 1/240 s: 0.02 s becomes 5 steps of 0.004 s.
            // Above 16 steps, or about 0.067 s, the steps grow longer instead. A zero dt still
            // gives one step, so nothing is divided by zero.
            int steps = Math.Clamp((int)MathF.Ceiling(dt / Substep), 1, 16);
            float h = dt / steps;
            for (int s = 0; s < steps; s++)
            {
                // Velocity is updated first and the angle then uses the new value, which keeps a
                // stiff spring steadier than using the old one.
                angularVelocity += (-stiffness * angle - damping * angularVelocity) * h;
                angle += angularVelocity * h;
                // Pegs run clockwise past the top during a spin: one just behind the tip pushes it along.
                float tip = angle * reach, limit = maxDeflection * reach;
                for (int i = 0; i < pegs.Count; i++)
                {
                    // The peg's signed clockwise angle from the top, from -180 up to 180. A raw
                    // difference of 247.5 becomes -112.5. It grows as the disc turns clockwise.
                    float b = (((pegs[i] - discRotation) % 360f) + 540f) % 360f - 180f;
                    // With the defaults the limit is 34 * 0.45 = 15.3, so pegs from -18.8 to 11.8
                    // count. Past 11.8 the peg lets go and the spring pulls the pointer back.
                    if (b < -limit - clearance || b + clearance > limit) continue;
                    float need = b + clearance;
                    if (tip >= need) continue;
                    // Puts the tip just ahead of the peg: a peg at 5 needs 8.5 rim degrees, a
                    // pointer angle of about 18.9.
                    angle = need / reach;
                    tip = need;
                    // Drops motion back into the peg, but keeps motion away from it.
                    if (angularVelocity < 0) angularVelocity = 0;
                }
            }
            transform.localRotation = angle;
        }
    }

    /// <summary>One wedge's view: its colour, coin and amount, the jackpot art, and the highlight that flashes on a win.</summary>
    public sealed class WheelSegment : Behaviour
    {
        public Image _icon;
        public Text _text;
        public GameObject highlight;
        public GameObject min, max;
        public WedgeGraphic BG;

        public Image Icon => _icon;

        /// <summary>
        /// Positions come from the view's width at the time of this call, so a later resize needs
        /// another call.
        /// </summary>
        public void SetDegrees(float degrees)
        {
            if (BG != null) BG.degrees = degrees;
            var hl = highlight?.GetComponent<WedgeGraphic>();
            if (hl != null) hl.degrees = degrees;
            // The icon, the amount and the jackpot art sit on the wedge's middle line.
            foreach (var t in new[] { _icon?.rectTransform, _text?.rectTransform, min?.transform, max?.transform })
                if (t != null) t.localRotation = -degrees / 2f;
            // Half the wedge's angle in radians: 45 degrees gives 22.5 degrees, about 0.393.
            float r = degrees * MathF.PI / 360f;
            if (_icon != null) _icon.rectTransform.anchoredPosition = Radial(r, 0.34f);
            if (_text != null) _text.rectTransform.anchoredPosition = Radial(r, 0.2f);
            if (min != null) min.transform.anchoredPosition = Radial(r, 0.3f);
            if (max != null) max.transform.anchoredPosition = Radial(r, 0.3f);
        }

        private Vector2 Radial(float radians, float share)
        {
            float size = transform.rect.width;
            // Sine for x and cosine for y measure clockwise from the top. The share is of the full
            // width, so 0.5 would be the rim.
            return new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * size * share;
        }

        public void SetImage(Sprite picture)
        {
            if (_icon != null) _icon.sprite = picture;
        }

        public void ShowText(string text)
        {
            if (_text != null) _text.text = text;
        }

        /// <summary>
        /// Nothing here brings the icon and text back, so a view made into a jackpot wedge cannot
        /// serve as a number wedge later.
        /// </summary>
        public void setMin()
        {
            min?.SetActive(true);
            _icon?.gameObject.SetActive(false);
            _text?.gameObject.SetActive(false);
            if (BG != null) BG.color = new Color(0.525f, 0.494f, 0.678f, 1f);
        }

        public void setMax()
        {
            max?.SetActive(true);
            _icon?.gameObject.SetActive(false);
            _text?.gameObject.SetActive(false);
            if (BG != null) BG.color = new Color(0.878f, 0.776f, 0.24f, 1f);
        }

        public void setImageSize(float s)
        {
            if (_icon != null) _icon.rectTransform.localScale = new Vector2(s, s);
        }

        public void showHighlight() => StartCoroutine(Flash());

        private IEnumerator Flash()
        {
            if (highlight == null) yield break;
            highlight.SetActive(true);
            var image = highlight.GetComponent<Graphic>();
            // Fades at 0.3, 0.6, 0.9 and 1.2 s to 0.2, 1, 0.2 and 1, so the highlight ends lit.
            for (int i = 0; i < 4; i++)
            {
                yield return new WaitForSeconds(0.3f);
                image?.FadeTo(i % 2 == 0 ? 0.2f : 1f, 0.1f);
            }
        }
    }

    /// <summary>A wedge of a disc: from the top clockwise by <see cref="degrees"/>, filling its rect's circle.</summary>
    public sealed class WedgeGraphic : Graphic
    {
        public float degrees = 45f;
        public float innerShare;

        public override void Draw(IRenderer r, Rect rect, float alpha)
        {
            float radius = MathF.Min(rect.width, rect.height) / 2f;
            r.FillRing(rect.center, radius * innerShare, radius, 0f, degrees, Tint(color, alpha));
        }

        /// <summary>
        /// Lets presses pass through to what lies beneath.
        /// </summary>
        public override bool Raycast(Vector2 canvasPoint) => false;
    }

    /// <summary>Draws the spokes between the wedges.</summary>
    public sealed class SpokeGenerator : Behaviour
    {
        public Color color = Color.white;
        public float thickness = 4f;

        public void Clear()
        {
            foreach (var child in gameObject.children.ToList()) GameObject.Destroy(child);
        }

        /// <summary>
        /// Adds to the spokes already there; ResetWheel calls Clear before a rebuild.
        /// </summary>
        public void GenerateSpokes(int count, float firstSegmentEndAngle)
        {
            for (int i = 0; i < count; i++)
            {
                float a = 360f / count * i + firstSegmentEndAngle;
                var go = new GameObject("Spoke " + a.ToString(CultureInfo.InvariantCulture), gameObject);
                go.transform.Stretch();
                var line = go.AddComponent<SpokeLine>();
                // Maps the angle onto the unit square: 90 gives (0.5, 1), the middle of the top
                // edge, and 180 gives (0, 0.5).
                line.to = new Vector2(0.5f + 0.5f * MathF.Cos(a * MathF.PI / 180f), 0.5f + 0.5f * MathF.Sin(a * MathF.PI / 180f));
                line.color = color;
                line.thickness = thickness;
                line.raycastTarget = false;
            }
        }
    }

    /// <summary>One spoke: a line from the middle to a point of the unit square (y up).</summary>
    public sealed class SpokeLine : Graphic
    {
        public Vector2 to;
        public float thickness = 4f;

        public override void Draw(IRenderer r, Rect rect, float alpha)
        {
            var c = rect.center;
            // Measured from yMax because the point counts y upward while the rect counts it
            // downward.
            var end = new Vector2(rect.x + to.X * rect.width, rect.yMax - to.Y * rect.height);
            r.DrawLine(c, end, thickness, Tint(color, alpha));
            r.FillCircle(end, thickness * 1.6f, Tint(color, alpha));
        }

        public override bool Raycast(Vector2 canvasPoint) => false;
    }

    /// <summary>The offer popup's pop-in and close.</summary>
    public sealed class JackpotWheelPopupAnimation : Behaviour
    {
        public RectTransform mainPopup, cta;

        protected override void OnEnable()
        {
            var group = Ui.Group(gameObject);
            // Stops a fade left by closeAnimation before the alpha is restored, so it cannot go on
            // fading a reopened popup.
            Tweens.Kill(group);
            group.alpha = 1f;
            mainPopup.localScale = Vector2.Zero;
            cta.localScale = Vector2.Zero;
            mainPopup.ScaleTo(1f, 0.3f).OnComplete(() => cta.ScaleTo(1f, 0.3f));
        }

        public void closeAnimation()
        {
            var group = Ui.Group(gameObject);
            mainPopup.ScaleTo(0f, 0.3f);
            var go = gameObject;
            // The popup turns inactive 0.5 s after the call, a 0.2 s delay and then a 0.3 s fade.
            group.FadeTo(0f, 0.3f).SetDelay(0.2f).OnComplete(() => go.SetActive(false));
        }
    }

    /// <summary>The toast of another player's jackpot; its "Content" child slides in and out.</summary>
    public sealed class JackpotWheelToast : Behaviour
    {
        public Text title, subtitle, amount;
        public RectTransform content;

        public void setInfo(NotificationData info)
        {
            title.text = glorJackpotWheelController.PlainText(info.title);
            // Markup in the body itself is kept, while angle brackets in the player's name are
            // replaced.
            subtitle.text = glorJackpotWheelController.Fill(info.body, info.playerName);
            amount.text = info.amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
