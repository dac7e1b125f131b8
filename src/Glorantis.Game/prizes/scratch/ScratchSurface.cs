using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The scratch surface: a cover a finger wipes away with a round brush. Each pointer keeps its own slot
    /// (ten, by finger id) so that its samples join into strokes; the synthetic pointer of the auto-scratch
    /// uses the last slot. Points are canvas points, which is what the screen's pointer reports.
    /// </summary>
    public sealed class ScratchCard : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public const int Slots = 10;
        public const int FakeSlot = 9;
        public const int MouseSlot = 0;

        public EraseMask mask;
        public EraseMaskImage image;
        /// <summary>Brush radius in the surface's local units before <see cref="brushScale"/>.</summary>
        public float brushRadius = 28f;
        public Vector2 brushScale = Vector2.One;
        public bool InputEnabled = true;
        /// <summary>Told after each sample that wiped something.</summary>
        public event Action Scratched = delegate { };

        private readonly Vector2[] _last = new Vector2[Slots];
        private readonly bool[] _down = new bool[Slots];

        public float radius => brushRadius * MathF.Max(brushScale.X, brushScale.Y);

        /// <summary>Lays the whole cover again and lifts every pointer.</summary>
        public void ResetScratchCard()
        {
            mask?.Restart();
            Array.Clear(_down);
        }

        /// <summary>Takes the whole cover off at once.</summary>
        public void Clear() => mask?.ClearAll();

        public void StartStroke(int slot, Vector2 canvasPoint)
        {
            if (mask == null || (uint)slot >= Slots) return;
            var p = ToLocal(canvasPoint);
            _down[slot] = true;
            _last[slot] = p;
            mask.Dab(p, radius);
            Scratched();
        }

        /// <summary>The pointer in a slot moved: the brush is dragged from its last sample to this one.</summary>
        public void Stroke(int slot, Vector2 canvasPoint)
        {
            if (mask == null || (uint)slot >= Slots) return;
            if (!_down[slot]) { StartStroke(slot, canvasPoint); return; }
            var p = ToLocal(canvasPoint);
            mask.Stroke(_last[slot], p, radius);
            _last[slot] = p;
            Scratched();
        }

        public void EndStroke(int slot)
        {
            if ((uint)slot < Slots) _down[slot] = false;
        }

        public void fakeScratchStart() => _down[FakeSlot] = false;
        public void fakeScratch(Vector2 screenPosition) => Stroke(FakeSlot, screenPosition);
        public void fakeScratchEnd() => EndStroke(FakeSlot);

        public void OnPointerDown(PointerEventData e)
        {
            if (InputEnabled) StartStroke(MouseSlot, e.position);
        }

        public void OnDrag(PointerEventData e)
        {
            if (InputEnabled) Stroke(MouseSlot, e.position);
        }

        public void OnPointerUp(PointerEventData e) => EndStroke(MouseSlot);

        /// <summary>A canvas point in the cover's own units (0 at its top-left).</summary>
        public Vector2 ToLocal(Vector2 canvasPoint)
        {
            var r = transform.drawRect;
            var local = transform.CanvasToLocal(canvasPoint) - new Vector2(r.x, r.y);
            return mask == null || r.width <= 0 || r.height <= 0
                ? local
                : new Vector2(local.X * mask.size.X / r.width, local.Y * mask.size.Y / r.height);
        }
    }

    /// <summary>Reports how much of a scratch surface is cleared, from 0 to 1, whenever that changed.</summary>
    public sealed class EraseProgress : Behaviour
    {
        public ScratchCard Card;
        public event Action<float> OnProgress = delegate { };

        private float _reported = -1f;

        public float GetProgress() => Card?.mask?.progress ?? 0f;

        public void UpdateProgress()
        {
            float p = GetProgress();
            if (p == _reported) return;
            _reported = p;
            OnProgress(p);
        }

        public void ResetProgress()
        {
            _reported = -1f;
            UpdateProgress();
        }
    }

    /// <summary>
    /// Plays a scratching path: moves a marker along a named path over the card, looping, at a speed. The
    /// auto-scratch's pointer follows the marker.
    /// </summary>
    public sealed class ScratchPathAnimation : Behaviour
    {
        /// <summary>Each clip: points in the card's unit square (0..1, y down) and the seconds it takes at speed 1.</summary>
        public readonly Dictionary<string, (Vector2[] points, float seconds)> clips = new();
        public RectTransform marker;
        /// <summary>The area the unit square maps onto; the marker is placed in its parent's space.</summary>
        public RectTransform area;
        public float speed = 1f;
        public string playing { get; private set; }

        private float _t;
        private float[] _lengths = [];

        public void Play(string clip)
        {
            if (!clips.TryGetValue(clip, out var found)) return;
            playing = clip;
            _t = 0f;
            var pts = found.points;
            _lengths = new float[pts.Length];
            for (int i = 1; i < pts.Length; i++) _lengths[i] = _lengths[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
            Place();
        }

        public void Stop() => playing = null;

        protected override void Update()
        {
            if (playing == null) return;
            float seconds = MathF.Max(0.01f, clips[playing].seconds);
            _t += Time.deltaTime * speed / seconds;
            if (_t >= 1f) _t -= MathF.Floor(_t);
            Place();
        }

        private void Place()
        {
            if (marker == null || area == null || playing == null) return;
            var pts = clips[playing].points;
            if (pts.Length == 0) return;
            var u = pts[0];
            float total = _lengths[^1], at = _t * total;
            for (int i = 1; i < pts.Length && total > 0; i++)
            {
                if (at > _lengths[i]) continue;
                float seg = _lengths[i] - _lengths[i - 1];
                u = seg > 0 ? Vector2.Lerp(pts[i - 1], pts[i], (at - _lengths[i - 1]) / seg) : pts[i];
                break;
            }
            var r = area.rect;
            marker.anchoredPosition = new Vector2(area.anchoredPosition.X + (u.X - 0.5f) * r.width,
                area.anchoredPosition.Y - (u.Y - 0.5f) * r.height);
        }
    }

    /// <summary>
    /// Sets up the scratch surface and drives its synthetic pointer: covers it again, reveals it at once, and
    /// runs the auto-scratch pointer after the marker that the auto-scratch clips move over the card.
    /// </summary>
    public sealed class ScratchCardManagerGlorantis : Behaviour
    {
        public ScratchCard Card;
        public EraseProgress Progress;
        public RectTransform placeToFakeScratch;
        public Vector2 EraseTextureScale = Vector2.One;
        public bool InputEnabled = true;
        public Vector2 fakePosition;
        public bool faking;

        protected override void Awake()
        {
            if (Card == null)
            {
                Log.Error("ScratchCard is null!");
                return;
            }
            Card.brushScale = EraseTextureScale;
            Card.InputEnabled = InputEnabled;
            Card.Scratched += OnScratched;
        }

        protected override void OnDestroy()
        {
            if (Card != null) Card.Scratched -= OnScratched;
        }

        private void OnScratched() => Progress?.UpdateProgress();

        public void Restart() => ResetScratchCard();

        public void ResetScratchCard()
        {
            Card?.ResetScratchCard();
            Progress?.ResetProgress();
        }

        public void finish()
        {
            Card?.Clear();
            Progress?.UpdateProgress();
        }

        /// <summary>Replaces the brush: its size relative to the default brush.</summary>
        public void SetEraseTexture(Vector2 scale)
        {
            EraseTextureScale = scale;
            if (Card != null) Card.brushScale = scale;
        }

        /// <summary>One synthetic dab at <see cref="fakePosition"/>.</summary>
        public void fakeHole()
        {
            if (Card == null) return;
            Card.fakeScratchStart();
            Card.fakeScratch(fakePosition);
            Card.fakeScratchEnd();
            Progress?.UpdateProgress();
        }

        public void fakeScratch() => StartCoroutine(continueFakingScratch());

        private IEnumerator continueFakingScratch()
        {
            faking = true;
            yield return null;
            Card?.fakeScratchStart();
            while (faking)
            {
                if (Card != null && placeToFakeScratch != null)
                {
                    var p = placeToFakeScratch.LocalToCanvas(placeToFakeScratch.drawRect.center);
                    Card.fakeScratch(p);
                    Progress?.UpdateProgress();
                }
                yield return null;
            }
            Card?.fakeScratchEnd();
        }
    }
}
