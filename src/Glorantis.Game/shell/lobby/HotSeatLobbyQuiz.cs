using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The hot seat's ladder: panel 0 of the lobby carousel, whose distance from the centre also fades the
    /// lobby into its hot seat look; and the hot seat ladder of the second-chance screen.
    /// </summary>
    public sealed class HotSeatLobbyQuiz : Behaviour
    {
        public Func<GameObject, GameObject> levelTemplate;
        public Func<GameObject, GameObject> topLevelTemplate;
        public GameObject levelsContainer;
        public float notchSpacing = 2f;

        public List<HotSeatLevelLobby> _levelNotches = new();
        public int _wrongQuestionIndex;
        public int _lobbyPos;
        public bool loaded;
        public float _oldDistance = -9999999f;

        private moveLevelLobby[] _movers = [];
        private static readonly WaitForSeconds Pause = new(1f);

        private static List<HotSeatLevelRules> Levels => GameRules.instance?.rules?.hotSeat?.ladder?.levels;

        /// <summary>Builds the lobby ladder at <paramref name="position"/>; without a hot seat ladder in the rules the panel removes itself.</summary>
        public void setLadder(int position)
        {
            _lobbyPos = position;
            var levels = Levels;
            if (levels == null || levels.Count == 0)
            {
                Destroy(gameObject);
                return;
            }
            ClearNotches();
            for (int i = levels.Count - 1; i >= 0; i--)
                MakeNotch(i == levels.Count - 1, levels[i], levels.Count)?.setInfo(levels[i].number, levels[i].prizes, true, false, false);
            CacheMovers();
            _oldDistance = -9999999f;
            loaded = true;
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
            float show = VisibilityFor(x);
            hub.showPercentageHotSeat(show, 1f - show);
        }

        /// <summary>How much of the hot seat look shows at a displacement: 1 − 1.5·|x| / 550.</summary>
        public static float VisibilityFor(float x) => 1f - 1.5f * MathF.Abs(ClampDistance(x)) / 550f;

        /// <summary>The hot seat's clamp: −449 or less is −550, 549 or more is 550.</summary>
        public static float ClampDistance(float x) => x <= -449f ? -550f : x >= 549f ? 550f : x;

        public void Spread(float x)
        {
            x = ClampDistance(x);
            int count = _movers.Length;
            float b = 8f;
            float drop = count > 1 ? 8f / (count - 1) : 0f;
            for (int i = 0; i < count; i++)
            {
                float offset = i == count - 1 ? 0f : x * MathF.Pow(b, 0.8f);
                _movers[i]?.moveTo(offset, x);
                b -= drop;
            }
        }

        /// <summary>The second-chance ladder: passed levels lit, the wrong one marked (and safe).</summary>
        public void showProgress(int wrongQuestionIndex, bool animateIn)
        {
            _wrongQuestionIndex = wrongQuestionIndex;
            ClearNotches();
            var levels = Levels ?? new List<HotSeatLevelRules>();
            for (int i = levels.Count - 1; i >= 0; i--)
            {
                var notch = MakeNotch(i == levels.Count - 1, levels[i], levels.Count);
                if (notch == null) continue;
                notch.setInfo(levels[i].number, levels[i].prizes, i < wrongQuestionIndex, i == wrongQuestionIndex, i == wrongQuestionIndex);
                if (!animateIn) continue;
                notch.SetAlpha(0.3f);
                if (i <= wrongQuestionIndex) notch.AnimateComplete(i * 0.1f);
            }
            CacheMovers();
        }

        /// <summary>The highest milestone index below the wrong one (tickets above 0 make one); 0 when none.</summary>
        public static int MilestoneBelow(List<HotSeatLevelRules> levels, int wrongQuestionIndex)
        {
            if (levels == null) return 0;
            for (int m = Math.Min(wrongQuestionIndex - 1, levels.Count - 1); m > 0; m--)
                if (levels[m]?.prizes != null && levels[m].prizes.tickets > 0) return m;
            return 0;
        }

        public IEnumerator AnimateToMilestone()
        {
            yield return LevelColumn.CloseDownTo(NotchOfLevel, _wrongQuestionIndex, MilestoneBelow(Levels, _wrongQuestionIndex));
            yield return Pause;
        }

        /// <summary>The notch of level index i (0 = bottom) sits at list position count − 1 − i.</summary>
        public HotSeatLevelLobby NotchOfLevel(int index) => LevelColumn.NotchOfLevel(_levelNotches, index);

        private HotSeatLevelLobby MakeNotch(bool top, HotSeatLevelRules level, int levelCount)
        {
            var template = top ? topLevelTemplate ?? levelTemplate : levelTemplate;
            if (template == null || levelsContainer == null || level == null) return null;
            var go = template(levelsContainer);
            go.name = "Level " + level.number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var notch = go.GetComponent<HotSeatLevelLobby>();
            if (notch == null) return null;
            notch.levelCount = levelCount;
            _levelNotches.Add(notch);
            return notch;
        }

        private void ClearNotches()
        {
            LevelColumn.Clear(levelsContainer);
            _levelNotches = new List<HotSeatLevelLobby>();
            _movers = [];
        }

        private void CacheMovers() => _movers = LevelColumn.Stack(levelsContainer, notchSpacing);
    }
}
