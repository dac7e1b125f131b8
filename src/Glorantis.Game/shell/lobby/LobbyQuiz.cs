using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// One ladder drawn as a column of level notches, top level first. In the lobby carousel its notches fan
    /// out sideways and fade as the panel leaves the centre; the second-chance screen uses the same column to
    /// show how far the player got and the walk back to the last milestone.
    /// </summary>
    public sealed class LobbyQuiz : Behaviour
    {
        /// <summary>Makes the top level's notch under a parent (the scene's template).</summary>
        public Func<GameObject, GameObject> topLevelTemplate;
        /// <summary>Makes every other level's notch.</summary>
        public Func<GameObject, GameObject> levelTemplate;
        public GameObject levelsContainer;
        /// <summary>Gap between notches; the column is stacked from the container's top.</summary>
        public float notchSpacing = 2f;

        public string _id = "";
        public int _lobbyPos;
        public bool loaded;
        public float _oldDistance = -9999999f;
        public List<LevelLobby> _levelNotches = new();
        public RulesLadder_v2 _ladder;
        public int _wrongQuestionIndex;

        private moveLevelLobby[] _movers = [];
        private static readonly WaitForSeconds Pause = new(1f);

        public string ladderId => _id;

        /// <summary>Builds the column of ladder <paramref name="id"/> at carousel position <paramref name="position"/>; no such ladder removes the panel.</summary>
        public void setLadder(string id, int position)
        {
            _id = id ?? "";
            _lobbyPos = position;
            var ladder = GameRules.GetLadderV2(id);
            if (ladder == null)
            {
                Destroy(gameObject);
                return;
            }
            _ladder = ladder;
            ClearNotches();
            var levels = ladder.levels ?? new List<RulesLevel_v2>();
            for (int i = levels.Count - 1; i >= 0; i--)
            {
                var level = levels[i];
                var notch = MakeNotch(i == levels.Count - 1, level);
                notch?.setInfo(level.number, level.diamonds, level.prizes, level.isMilestone, true, false, false);
            }
            CacheMovers();
            _oldDistance = -9999999f;
            loaded = true;
        }

        /// <summary>Rebuilds the column with its stored id and position.</summary>
        public void refreshLadder()
        {
            if (_id != "") setLadder(_id, _lobbyPos);
        }

        protected override void Update()
        {
            if (!loaded) return;
            var hub = GameController.instance;
            if (hub == null) return;
            float x = hub.getLobbyLadderDistance(_lobbyPos).X;
            if (x == _oldDistance) return;
            _oldDistance = x;
            Spread(x);
        }

        /// <summary>The parallax: the top notch moves x × 8^0.8, each lower one less, the bottom one not at all.</summary>
        public void Spread(float x)
        {
            if (x <= -549f) x = -550f;
            else if (x >= 549f) x = 550f;
            int n = _ladder?.levels?.Count ?? _movers.Length;
            int count = Math.Min(n, _movers.Length);
            float b = 8f;
            float drop = n > 1 ? 8f / (n - 1) : 0f;
            for (int i = 0; i < count; i++)
            {
                float offset = i == n - 1 ? 0f : x * MathF.Pow(b, 0.8f);
                _movers[i]?.moveTo(offset, x);
                b -= drop;
            }
        }

        /// <summary>The second-chance column: levels passed lit, the wrong one marked, the safe milestone flagged.</summary>
        public void showProgress(RulesLadder_v2 ladder, int wrongQuestionIndex, bool animateIn)
        {
            _ladder = ladder;
            _wrongQuestionIndex = wrongQuestionIndex;
            ClearNotches();
            var levels = ladder?.levels ?? new List<RulesLevel_v2>();
            int safe = SafeLevelIndex(levels, wrongQuestionIndex);
            for (int i = levels.Count - 1; i >= 0; i--)
            {
                var level = levels[i];
                var notch = MakeNotch(i == levels.Count - 1, level);
                if (notch == null) continue;
                notch.setInfo(level.number, level.diamonds, level.prizes, level.isMilestone, i < wrongQuestionIndex, i == wrongQuestionIndex, i == safe);
                if (!animateIn) continue;
                notch.SetAlpha(0.3f);
                if (i <= wrongQuestionIndex) notch.AnimateComplete(i * 0.1f);
            }
            CacheMovers();
        }

        /// <summary>The index of the last milestone below the wrong question (number − 1 &lt; wrong index); −1 when none.</summary>
        public static int SafeLevelIndex(List<RulesLevel_v2> levels, int wrongQuestionIndex)
        {
            int safe = -1;
            if (levels == null) return safe;
            foreach (var level in levels)
                if (level != null && level.isMilestone && level.number - 1 < wrongQuestionIndex) safe = level.number - 1;
            return safe;
        }

        /// <summary>The highest milestone index m with 0 &lt; m &lt; wrong index; 0 when there is none.</summary>
        public static int MilestoneBelow(List<RulesLevel_v2> levels, int wrongQuestionIndex)
        {
            if (levels == null) return 0;
            for (int m = Math.Min(wrongQuestionIndex - 1, levels.Count - 1); m > 0; m--)
                if (levels[m] != null && levels[m].isMilestone) return m;
            return 0;
        }

        /// <summary>Darkens the notches from the failed level down to just above the milestone, one after another.</summary>
        public IEnumerator AnimateToMilestone()
        {
            yield return LevelColumn.CloseDownTo(NotchOfLevel, _wrongQuestionIndex, MilestoneBelow(_ladder?.levels, _wrongQuestionIndex));
            yield return Pause;
        }

        /// <summary>The notch of level index <paramref name="index"/> (0 = bottom); the list runs top first.</summary>
        public LevelLobby NotchOfLevel(int index) => LevelColumn.NotchOfLevel(_levelNotches, index);

        private LevelLobby MakeNotch(bool top, RulesLevel_v2 level)
        {
            var template = top ? topLevelTemplate ?? levelTemplate : levelTemplate;
            if (template == null || levelsContainer == null) return null;
            var go = template(levelsContainer);
            go.name = "Level " + level.number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var notch = go.GetComponent<LevelLobby>();
            if (notch != null) _levelNotches.Add(notch);
            return notch;
        }

        private void ClearNotches()
        {
            LevelColumn.Clear(levelsContainer);
            _levelNotches = new List<LevelLobby>();
            _movers = [];
        }

        private void CacheMovers() => _movers = LevelColumn.Stack(levelsContainer, notchSpacing);
    }
}
