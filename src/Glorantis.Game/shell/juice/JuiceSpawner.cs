using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The reward fly-to-target effect: bursts of small icons that spring out of where a reward was won and fly
    /// to the counter or lobby button that receives it. Decoration only: no balance changes here. Icons and
    /// boxes are pooled copies of the templates, stepped without routines and hidden rather than switched off
    /// between flights, so after the first bursts a flight allocates nothing. Every operation returns at once; the optional callback runs once, when the
    /// last icon of that burst has gone (at once when there is nothing to show).
    /// </summary>
    public sealed class JuiceSpawner : Behaviour
    {
        /// <summary>Canvas pixels in one world unit (the canvas is ten units tall), the unit of the scatter.</summary>
        public const float WorldUnit = 96f;
        /// <summary>The tween library's default easing, used by every move, fade and scale here.</summary>
        public const Ease DefaultEase = Ease.OutQuad;

        public const float HighlightDelay = 0.7f;
        public const float HighlightFade = 0.3f;
        public const float HighlightHold = 1.2f;

        public static JuiceSpawner instance { get; private set; }

        public RectTransform juiceCanvas;
        public GameObject spawnItemTemplate;
        public GameObject spawnScratchItemTemplate;
        public GameObject rewardsBoxTemplate;

        public RectTransform headerDiamonds, headerSats;
        public RectTransform ladderTicket;
        public RectTransform lobbyScratchers;
        public RectTransform lobbyLotto;
        public RectTransform lobbyDraws;
        public RectTransform lobbyLifelines;
        public RectTransform mysteryBoxImg;

        public Sprite diamondsImg, satsImg, lottoImg, scratchersImg;

        /// <summary>The scatter's random numbers; tests seed it.</summary>
        public System.Random random = new();

        /// <summary>One burst in progress: icons still to spawn and icons still flying.</summary>
        internal sealed class Burst
        {
            public int toSpawn, flying, lastFrame;
            public Sprite image;
            public RectTransform from, to;
            public float multiplier;
            public bool tinted;
            public Color color;
            public Action onComplete;
        }

        private struct Highlight
        {
            public RectTransform item;
            public CanvasGroup group;
            public SortingCanvas sorting;
            public float elapsed;
            public bool shown;
            public int startFrame;
        }

        private readonly List<Burst> _bursts = new();
        private readonly Stack<Burst> _freeBursts = new();
        private readonly List<JuiceItem> _freeItems = new();
        private readonly List<JuiceItem> _freeScratchItems = new();
        private readonly List<JuiceBox> _freeBoxes = new();
        private readonly List<JuiceItem> _liveItems = new();
        private readonly List<JuiceBox> _liveBoxes = new();
        private Highlight[] _highlights = new Highlight[4];
        private int _highlightCount;
        private int _created;

        /// <summary>Icons and boxes in the air now.</summary>
        public int inFlight => _liveItems.Count + _liveBoxes.Count;
        /// <summary>Copies of the templates made so far (the pool only grows when a burst needs more than it has).</summary>
        public int created => _created;
        public int highlightsRunning => _highlightCount;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        // Operations ---------------------------------------------------------------------------------

        public void spawnDiamonds(int amount, RectTransform from, Action onComplete = null)
            => spawnAndMove(amount, diamondsImg, from, headerDiamonds, 1f, onComplete);

        public void spawnSats(int amount, RectTransform from, Action onComplete = null)
            => spawnAndMove(amount, satsImg, from, headerSats, 1f, onComplete);

        /// <summary>Tickets of a draw fly to the quiz header; an empty draw means the ladder being played.</summary>
        public void spawnTickets(int amount, RectTransform from, string draw, Action onComplete = null)
        {
            if (string.IsNullOrEmpty(draw)) draw = GameController.instance?.currentLadder ?? "";
            spawnAndMove(amount, Ticket(draw), from, ladderTicket, 1f, onComplete);
        }

        public void spawnTicketsToLobby(string id, int amount, RectTransform from, Action onComplete = null)
            => ToLobby(amount, Ticket(id), from, lobbyDraws, onComplete);

        public void spawnLifelinesToLobby(string id, int amount, RectTransform from, Action onComplete = null)
            => ToLobby(amount, LadderAssets.instance?.getLifeline(id), from, lobbyLifelines, onComplete);

        public void spawnLottoToLobby(int amount, RectTransform from, Action onComplete = null)
            => ToLobby(amount, lottoImg, from, lobbyLotto, onComplete);

        public void spawnScratchersToLobby(int amount, RectTransform from, Action onComplete = null)
            => ToLobby(amount, scratchersImg, from, lobbyScratchers, onComplete);

        public void spawnAndMove(int amount, Sprite image, RectTransform from, RectTransform to, float multiplier, Action onComplete = null)
            => StartBurst(amount, image, from, to, multiplier, false, default, onComplete);

        public void spawnAndMoveWithColor(int amount, Sprite image, RectTransform from, RectTransform to, Color color, float multiplier, Action onComplete = null)
            => StartBurst(amount, image, from, to, multiplier, true, color, onComplete);

        /// <summary>The single scratch-card prize: it shows where it was won and flies, without scattering.</summary>
        public void spawnScratchCardPrize(Sprite image, RectTransform from, RectTransform to, Action onComplete = null)
        {
            var item = from != null ? TakeItem(_freeScratchItems, spawnScratchItemTemplate) : null;
            if (item == null)
            {
                onComplete?.Invoke();
                return;
            }
            var burst = onComplete != null ? NewBurst(0, image, from, to, 0f, false, default, onComplete) : null;
            Launch(item, burst);
            item.image.color = Color.white with { a = 0f };
            item.appearInPlaceAndGo(image, from, to);
        }

        /// <summary>A box in the colour of its level grows as it flies to the lobby's mystery box.</summary>
        public void spawnRewardsBox(int level, RectTransform from, Action onComplete = null)
        {
            var box = from != null ? TakeBox() : null;
            if (box == null)
            {
                onComplete?.Invoke();
                return;
            }
            box.burst = onComplete != null ? NewBurst(0, null, from, mysteryBoxImg, 0f, false, default, onComplete) : null;
            if (box.burst != null) box.burst.flying = 1;
            _liveBoxes.Add(box);
            var colour = LadderAssets.instance != null ? LadderAssets.instance.getBoxColor(level) : BoxArt.ColourOf(level);
            box.Launch(colour, from, mysteryBoxImg);
        }

        /// <summary>The burst as a routine, for callers that run it themselves: one icon a frame.</summary>
        public IEnumerator SpawnAndMove(int amount, Sprite image, RectTransform from, RectTransform to, float multiplier)
        {
            for (int i = 0; i < amount; i++)
            {
                SpawnOne(null, image, from, to, multiplier, false, default);
                yield return null;
            }
        }

        public IEnumerator SpawnAndMoveWithColor(int amount, Sprite image, RectTransform from, RectTransform to, Color color, float multiplier)
        {
            for (int i = 0; i < amount; i++)
            {
                SpawnOne(null, image, from, to, multiplier, true, color);
                yield return null;
            }
        }

        /// <summary>
        /// After 0.7 s the lobby button disappears, comes up on top of its neighbours and fades back in over
        /// 0.3 s; 1.2 s later it goes back to its place in the drawing order.
        /// </summary>
        public void highlightLobbyItem(RectTransform item)
        {
            if (item == null) return;
            if (_highlightCount == _highlights.Length) Array.Resize(ref _highlights, _highlights.Length * 2);
            _highlights[_highlightCount++] = new Highlight
            {
                item = item,
                group = item.gameObject.GetComponent<CanvasGroup>() ?? item.gameObject.AddComponent<CanvasGroup>(),
                sorting = item.gameObject.GetComponent<SortingCanvas>() ?? item.gameObject.AddComponent<SortingCanvas>(),
                startFrame = Time.frameCount,
            };
        }

        // Stepping -----------------------------------------------------------------------------------

        protected override void Update()
        {
            int frame = Time.frameCount;
            for (int i = 0; i < _bursts.Count; i++)
            {
                var b = _bursts[i];
                if (b.toSpawn <= 0 || b.lastFrame == frame) continue;
                b.lastFrame = frame;
                b.toSpawn--;
                SpawnOne(b, b.image, b.from, b.to, b.multiplier, b.tinted, b.color);
            }
            StepHighlights(frame);
        }

        private void StepHighlights(int frame)
        {
            float dt = Time.deltaTime;
            for (int i = _highlightCount - 1; i >= 0; i--)
            {
                ref var h = ref _highlights[i];
                if (h.startFrame == frame) continue;
                h.elapsed += dt;
                bool gone = h.item.gameObject.destroyed;
                if (!gone && h.elapsed >= HighlightDelay)
                {
                    if (!h.shown)
                    {
                        h.shown = true;
                        h.group.alpha = 0f;
                        h.sorting.overrideSorting = true;
                    }
                    h.group.alpha = Easing.Evaluate(DefaultEase, (h.elapsed - HighlightDelay) / HighlightFade);
                }
                if (!gone && h.elapsed < HighlightDelay + HighlightHold) continue;
                if (!gone) h.sorting.overrideSorting = false;
                _highlights[i] = _highlights[--_highlightCount];
                _highlights[_highlightCount] = default;
            }
        }

        private void ToLobby(int amount, Sprite image, RectTransform from, RectTransform target, Action onComplete)
        {
            StartBurst(amount, image, from, target, 1f, false, default, onComplete);
            highlightLobbyItem(target);
        }

        private void StartBurst(int amount, Sprite image, RectTransform from, RectTransform to, float multiplier, bool tinted, Color color, Action onComplete)
        {
            if (amount <= 0 || from == null)
            {
                // Nothing to show; a caller waiting for the end is told at once.
                onComplete?.Invoke();
                return;
            }
            var burst = NewBurst(amount, image, from, to, multiplier, tinted, color, onComplete);
            // The first icon starts now; the rest follow one a frame.
            burst.toSpawn--;
            burst.lastFrame = Time.frameCount;
            SpawnOne(burst, image, from, to, multiplier, tinted, color);
        }

        private Burst NewBurst(int amount, Sprite image, RectTransform from, RectTransform to, float multiplier, bool tinted, Color color, Action onComplete)
        {
            var b = _freeBursts.Count > 0 ? _freeBursts.Pop() : new Burst();
            b.toSpawn = amount;
            b.flying = 0;
            b.image = image;
            b.from = from;
            b.to = to;
            b.multiplier = multiplier;
            b.tinted = tinted;
            b.color = color;
            b.onComplete = onComplete;
            b.lastFrame = -1;
            _bursts.Add(b);
            return b;
        }

        private void SpawnOne(Burst burst, Sprite image, RectTransform from, RectTransform to, float multiplier, bool tinted, Color color)
        {
            var item = TakeItem(_freeItems, spawnItemTemplate);
            if (item == null)
            {
                // No template to copy: count the icon as gone, so the burst still ends.
                if (burst != null) { burst.flying++; Finished(burst); }
                return;
            }
            Launch(item, burst);
            if (item.image != null) item.image.color = tinted ? color with { a = 0f } : Color.white with { a = 0f };
            item.appearAndGo(image, from, to, multiplier);
        }

        private void Launch(JuiceItem item, Burst burst)
        {
            item.burst = burst;
            if (burst != null) burst.flying++;
            _liveItems.Add(item);
        }

        /// <summary>An icon or box has finished: back to its pool, and its burst ends when it was the last.</summary>
        internal void Release(JuiceItem item)
        {
            _liveItems.Remove(item);
            item.Show(false);
            item.pool?.Add(item);
            Finished(item.burst);
            item.burst = null;
        }

        internal void Release(JuiceBox box)
        {
            _liveBoxes.Remove(box);
            if (box.group != null) box.group.alpha = 0f;
            _freeBoxes.Add(box);
            Finished(box.burst);
            box.burst = null;
        }

        private void Finished(Burst burst)
        {
            if (burst == null) return;
            burst.flying--;
            if (burst.flying > 0 || burst.toSpawn > 0) return;
            _bursts.Remove(burst);
            var done = burst.onComplete;
            burst.onComplete = null;
            burst.image = null;
            burst.from = burst.to = null;
            _freeBursts.Push(burst);
            if (done == null) return;
            try { done(); }
            catch (Exception e) { Log.Exception(e, "Juice burst completion"); }
        }

        // Pools ----------------------------------------------------------------------------------------

        private JuiceItem TakeItem(List<JuiceItem> pool, GameObject template)
        {
            JuiceItem item;
            if (pool.Count > 0)
            {
                item = pool[^1];
                pool.RemoveAt(pool.Count - 1);
                item.Show(true);
                item.gameObject.SetAsLastSibling();
            }
            else
            {
                if (template == null || juiceCanvas == null) return null;
                var copy = TemplateCopy.Make(template, juiceCanvas.gameObject);
                item = copy.GetComponent<JuiceItem>() ?? copy.AddComponent<JuiceItem>();
                item.pool = pool;
                _created++;
            }
            item.spawner = this;
            return item;
        }

        private JuiceBox TakeBox()
        {
            JuiceBox box;
            if (_freeBoxes.Count > 0)
            {
                box = _freeBoxes[^1];
                _freeBoxes.RemoveAt(_freeBoxes.Count - 1);
                box.gameObject.SetAsLastSibling();
            }
            else
            {
                if (rewardsBoxTemplate == null || juiceCanvas == null) return null;
                var copy = TemplateCopy.Make(rewardsBoxTemplate, juiceCanvas.gameObject);
                if (copy.GetComponent<CanvasGroup>() == null) copy.AddComponent<CanvasGroup>();
                box = copy.AddComponent<JuiceBox>();
                _created++;
            }
            box.spawner = this;
            return box;
        }

        private Sprite Ticket(string id) => LadderAssets.instance?.getTicket(id);

        // Positions ----------------------------------------------------------------------------------

        /// <summary>Uniform in [-1, 1].</summary>
        internal float Random() => (float)(random.NextDouble() * 2.0 - 1.0);

        /// <summary>Pushes a value of (-0.5, 0.5) out to ±0.5, so a scatter never stays near its origin.</summary>
        public static float PushedOut(float r)
        {
            if (r > -0.5f && r < 0.5f) return r < 0f ? -0.5f : 0.5f;
            return r;
        }

        /// <summary>Where an object's pivot is on the canvas (y down): the world position of this effect.</summary>
        public static Vector2 WorldPosition(RectTransform t) => t.LocalToCanvas(Vector2.Zero);

        /// <summary>Moves an object so its pivot lands on a canvas point, whatever its anchors.</summary>
        public static void Place(RectTransform t, Vector2 canvasPoint)
        {
            var parent = t.parent;
            if (parent == null)
            {
                t.anchoredPosition = new Vector2(canvasPoint.X - RectTransform.ReferenceResolution.X / 2, RectTransform.ReferenceResolution.Y / 2 - canvasPoint.Y);
                return;
            }
            var local = parent.CanvasToLocal(canvasPoint);
            var r = parent.rect;
            var min = t.anchorMin;
            var max = t.anchorMax;
            var pivot = t.pivot;
            float refX = r.x + r.width * (min.X + (max.X - min.X) * pivot.X);
            float refY = r.y + r.height * (min.Y + (max.Y - min.Y) * pivot.Y);
            t.anchoredPosition = new Vector2(local.X - refX, -local.Y - refY);
        }
    }
}
