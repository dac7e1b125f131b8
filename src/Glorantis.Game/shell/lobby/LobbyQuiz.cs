using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// One ladder's column of level notches: in the lobby carousel, and on the second-chance screen with the
    /// levels passed, the wrong one and the safe milestone.
    /// </summary>
    public sealed class LobbyQuiz : LevelColumn<LevelLobby>
    {
        public string _id = "";
        public RulesLadder_v2 _ladder;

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
                MakeNotch(i == levels.Count - 1, level.number)?.setInfo(level.number, level.diamonds, level.prizes, level.isMilestone, true, false, false);
            }
            StackNotches();
            _oldDistance = -9999999f;
            loaded = true;
        }

        /// <summary>Rebuilds the column with its stored id and position.</summary>
        public void refreshLadder()
        {
            if (_id != "") setLadder(_id, _lobbyPos);
        }

        protected override float Clamp(float x) => x <= -549f ? -550f : x >= 549f ? 550f : x;

        protected override int LevelCount => _ladder?.levels?.Count ?? base.LevelCount;

        protected override int MilestoneBelowWrong() => MilestoneBelow(_ladder?.levels, _wrongQuestionIndex);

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
                var notch = MakeNotch(i == levels.Count - 1, level.number);
                if (notch == null) continue;
                notch.setInfo(level.number, level.diamonds, level.prizes, level.isMilestone, i < wrongQuestionIndex, i == wrongQuestionIndex, i == safe);
                if (!animateIn) continue;
                notch.SetAlpha(0.3f);
                if (i <= wrongQuestionIndex) notch.AnimateComplete(i * 0.1f);
            }
            StackNotches();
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
    }
}
