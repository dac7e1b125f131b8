using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The hot seat's ladder: panel 0 of the lobby carousel, whose distance from the centre also fades the
    /// lobby into its hot seat look; and the hot seat ladder of the second-chance screen.
    /// </summary>
    public sealed class HotSeatLobbyQuiz : LevelColumn<HotSeatLevelLobby>
    {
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
            StackNotches();
            _oldDistance = -9999999f;
            loaded = true;
        }

        protected override void OnSpread(float x)
        {
            float show = VisibilityFor(x);
            GameController.instance.showPercentageHotSeat(show, 1f - show);
        }

        /// <summary>How much of the hot seat look shows at a displacement: 1 − 1.5·|x| / 550.</summary>
        public static float VisibilityFor(float x) => 1f - 1.5f * MathF.Abs(ClampDistance(x)) / 550f;

        /// <summary>The hot seat's clamp: −449 or less is −550, 549 or more is 550.</summary>
        public static float ClampDistance(float x) => x <= -449f ? -550f : x >= 549f ? 550f : x;

        protected override float Clamp(float x) => ClampDistance(x);

        protected override int MilestoneBelowWrong() => MilestoneBelow(Levels, _wrongQuestionIndex);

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
            StackNotches();
        }

        /// <summary>The highest milestone index below the wrong one (tickets above 0 make one); 0 when none.</summary>
        public static int MilestoneBelow(List<HotSeatLevelRules> levels, int wrongQuestionIndex)
        {
            if (levels == null) return 0;
            for (int m = Math.Min(wrongQuestionIndex - 1, levels.Count - 1); m > 0; m--)
                if (levels[m]?.prizes != null && levels[m].prizes.tickets > 0) return m;
            return 0;
        }

        /// <summary>A hot seat notch knows the ladder's length, for its parallax; a missing level makes none.</summary>
        private HotSeatLevelLobby MakeNotch(bool top, HotSeatLevelRules level, int levelCount)
        {
            if (level == null) return null;
            var notch = MakeNotch(top, level.number);
            if (notch != null) notch.levelCount = levelCount;
            return notch;
        }
    }
}
