using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// A ladder drawn as a column of level notches, top level first, made from the scene's templates. In the
    /// lobby carousel its notches fan out sideways as the panel leaves the centre; the second-chance screens
    /// use the same column to show how far the player got and the walk back to the last milestone.
    /// </summary>
    public abstract class LevelColumn<TNotch> : Behaviour where TNotch : LadderNotch
    {
        /// <summary>Makes the top level's notch under a parent (the scene's template).</summary>
        public Func<GameObject, GameObject> topLevelTemplate;
        /// <summary>Makes every other level's notch.</summary>
        public Func<GameObject, GameObject> levelTemplate;
        public GameObject levelsContainer;
        /// <summary>Gap between notches; the column is stacked from the container's top.</summary>
        public float notchSpacing = 2f;

        public int _lobbyPos;
        public bool loaded;
        public float _oldDistance = -9999999f;
        public List<TNotch> _levelNotches = new();
        public int _wrongQuestionIndex;

        private moveLevelLobby[] _movers = [];
        private static readonly WaitForSeconds Pause = new(1f);

        protected override void Update()
        {
            if (!loaded) return;
            var hub = GameController.instance;
            if (hub == null) return;
            float x = hub.getLobbyLadderDistance(_lobbyPos).X;
            if (x == _oldDistance) return;
            _oldDistance = x;
            Spread(x);
            OnSpread(x);
        }

        /// <summary>What the column does besides fanning out when its panel moves.</summary>
        protected virtual void OnSpread(float x) { }

        /// <summary>How far the panel's displacement is taken before it fans the notches.</summary>
        protected abstract float Clamp(float x);

        /// <summary>The number of levels the fan is measured over.</summary>
        protected virtual int LevelCount => _movers.Length;

        /// <summary>The highest milestone index below the wrong one; 0 when there is none.</summary>
        protected abstract int MilestoneBelowWrong();

        /// <summary>The parallax: the top notch moves x × 8^0.8, each lower one less, the bottom one not at all.</summary>
        public void Spread(float x)
        {
            x = Clamp(x);
            int n = LevelCount;
            int count = Math.Min(n, _movers.Length);
            for (int i = 0; i < count; i++)
            {
                float offset = i == n - 1 ? 0f : x * MathF.Pow(Factor(i, n), 0.8f);
                _movers[i]?.moveTo(offset, x);
            }
        }

        /// <summary>The parallax factor of the notch at <paramref name="i"/> (0 = top) of <paramref name="count"/>: 8·(1 − i/(count − 1)), never below 0.</summary>
        public static float Factor(int i, int count) => count > 1 ? MathF.Max(0f, 8f * (1f - i / (float)(count - 1))) : 0f;

        /// <summary>Darkens the notches from the failed level down to just above the milestone, one after another.</summary>
        public IEnumerator AnimateToMilestone()
        {
            yield return CloseDownTo(_wrongQuestionIndex, MilestoneBelowWrong());
            yield return Pause;
        }

        /// <summary>The notch of level index <paramref name="index"/> (0 = bottom); the list runs top first.</summary>
        public TNotch NotchOfLevel(int index)
        {
            int at = _levelNotches.Count - 1 - index;
            return at >= 0 && at < _levelNotches.Count ? _levelNotches[at] : null;
        }

        /// <summary>Makes the notch of level <paramref name="number"/> under the container; null without a template.</summary>
        protected TNotch MakeNotch(bool top, int number)
        {
            var template = top ? topLevelTemplate ?? levelTemplate : levelTemplate;
            if (template == null || levelsContainer == null) return null;
            var go = template(levelsContainer);
            go.name = "Level " + number.ToString(CultureInfo.InvariantCulture);
            var notch = go.GetComponent<TNotch>();
            if (notch != null) _levelNotches.Add(notch);
            return notch;
        }

        protected void ClearNotches()
        {
            if (levelsContainer != null)
                for (int i = levelsContainer.childCount - 1; i >= 0; i--) GameObject.Destroy(levelsContainer.GetChild(i));
            _levelNotches = new List<TNotch>();
            _movers = [];
        }

        /// <summary>Stacks the notches once (rather than a layout pass every frame) and keeps their movers.</summary>
        protected void StackNotches()
        {
            if (levelsContainer == null) { _movers = []; return; }
            _movers = new moveLevelLobby[levelsContainer.childCount];
            float y = 0f;
            for (int i = 0; i < _movers.Length; i++)
            {
                var child = levelsContainer.GetChild(i);
                _movers[i] = child.GetComponent<moveLevelLobby>();
                var t = child.transform;
                var size = t.sizeDelta;
                t.Place(new Vector2(0.5f, 1f), size, new Vector2(0f, -y));
                y += size.Y + notchSpacing;
            }
        }

        /// <summary>Closes the notches from the failed level down to just above the milestone (the bottom one too when there is none).</summary>
        private IEnumerator CloseDownTo(int wrongIndex, int milestone)
        {
            for (int i = wrongIndex; i > milestone; i--)
            {
                var notch = NotchOfLevel(i);
                if (notch != null) yield return notch.AnimateClosed();
            }
            if (milestone == 0)
            {
                var bottom = NotchOfLevel(0);
                if (bottom != null) yield return bottom.AnimateClosed();
            }
        }
    }
}
