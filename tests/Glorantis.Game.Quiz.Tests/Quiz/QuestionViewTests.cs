using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Quiz
{
    /// <summary>The question view's pieces on their own: the countdown, the audience count, the header, the milestone rule.</summary>
    public sealed class QuestionViewTests
    {
        private sealed class TimerRig : IDisposable
        {
            public readonly FrameStepper Frames = new();
            public readonly Timer Timer;
            public int TimeUps;

            public TimerRig(int seconds)
            {
                var go = new GameObject("Timer");
                go.SetActive(false);
                Timer = go.AddComponent<Timer>();
                Timer.totalTime = seconds;
                Timer.counter = Ui.Label(go, "Counter", "", 20, Color.white);
                Timer.circleBar = Ui.Node(go, "Ring").AddComponent<Image>();
                Timer.timeUp = () => TimeUps++;
                go.SetActive(true);
            }

            public void Seconds(float s) => Frames.Step((int)MathF.Round(s * 60f));
            public void Dispose() => Frames.Dispose();
        }

        [Fact]
        public void ACountdownReportsTheTimeOutAfterItsLengthAndAPauseDelaysTheNextTick()
        {
            using var rig = new TimerRig(15);
            rig.Timer.startTimer();
            Assert.Equal("15", rig.Timer.counter.text);
            rig.Seconds(7.02f);
            Assert.Equal("8", rig.Timer.counter.text);
            rig.Timer.stopTimer();
            rig.Seconds(5f);
            Assert.Equal("8", rig.Timer.counter.text);
            rig.Timer.resumeTimer();
            rig.Seconds(0.98f);
            Assert.Equal("8", rig.Timer.counter.text);
            rig.Seconds(0.04f);
            Assert.Equal("7", rig.Timer.counter.text);
            Assert.False(rig.Timer.warningPlaying);
            rig.Seconds(2.0f);
            Assert.True(rig.Timer.warningPlaying);
            rig.Seconds(4.0f);
            Assert.Equal(0, rig.TimeUps);
            Assert.Equal("1", rig.Timer.counter.text);
            // Fifteen seconds of countdown after the start, plus the five paused.
            rig.Seconds(1.0f);
            Assert.Equal(1, rig.TimeUps);
            Assert.Equal("1", rig.Timer.counter.text);
            Assert.False(rig.Timer.warningPlaying);
            rig.Seconds(3f);
            Assert.Equal(1, rig.TimeUps);
        }

        [Theory]
        [InlineData(4, 15, 14)]   // the total stays
        [InlineData(12, 22, 22)]  // the total rises to what is left
        public void ExtraSecondsWaitForTheResume(int left, int total, int shown)
        {
            using var rig = new TimerRig(15);
            rig.Timer.startTimer();
            rig.Seconds(15 - left + 0.02f);
            Assert.Equal(left, rig.Timer.secondsRemaining);
            rig.Timer.stopTimer();
            rig.Timer.addSeconds(10);
            Assert.Equal(total, rig.Timer.totalTime);
            Assert.Equal(Timer.NumberText(left), rig.Timer.counter.text);
            rig.Timer.resumeTimer();
            Assert.Equal(Timer.NumberText(shown), rig.Timer.counter.text);
        }

        [Fact]
        public void ResumingWithNoTimeLeftDoesNothing()
        {
            using var rig = new TimerRig(15);
            rig.Timer.secondsRemaining = 0;
            rig.Timer.resumeTimer();
            Assert.False(rig.Timer.active);
        }

        [Fact]
        public void TheRefillCountsBackUpToTheFullLength()
        {
            using var rig = new TimerRig(15);
            rig.Timer.startTimer();
            rig.Seconds(9.02f);
            rig.Timer.stopTimer();
            var shown = new List<int>();
            var refill = rig.Timer.AnimateRefresh();
            while (refill.MoveNext())
            {
                if (shown.Count == 0 || shown[^1] != rig.Timer.secondsRemaining) shown.Add(rig.Timer.secondsRemaining);
                rig.Frames.Step();
            }
            Assert.Equal(15, rig.Timer.secondsRemaining);
            Assert.Equal("15", rig.Timer.counter.text);
            for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] > shown[i - 1]);
        }

        [Theory]
        [InlineData(0, "0%", 1)]
        [InlineData(45, "45%", 45)]
        public void AnAudienceShareCountsUpOnePerCentAFrame(int percent, string end, int frames)
        {
            using var frames_ = new FrameStepper();
            var go = new GameObject("Share");
            var anim = go.AddComponent<percentageAnimation>();
            anim.percentageText = Ui.Label(go, "Text", "", 18, Color.white);
            anim.setPercentage(percent);
            Assert.Equal("0%", anim.percentageText.text);
            frames_.Step(frames - 1);
            if (percent > 0) Assert.NotEqual(end, anim.percentageText.text);
            frames_.Step();
            Assert.Equal(end, anim.percentageText.text);
            frames_.Step(10);
            Assert.Equal(end, anim.percentageText.text);
        }

        [Theory]
        [InlineData(-1, "gold", false, "<sprite=2>")]
        [InlineData(0, "all", false, "<sprite=5>")]
        [InlineData(1, "bronze", true, "<sprite=0>")]
        [InlineData(3, "ruby", true, "<sprite name=ruby>")]   // a draw with no inline index is named
        public void TheHeaderShowsTheLevelsPrizes(int boxLevel, string draw, bool boxShown, string ticketSprite)
        {
            using var frames = new FrameStepper();
            var go = new GameObject("Header");
            var header = go.AddComponent<QuizHeader>();
            header._diamondText = Ui.Label(go, "Diamonds", "", 20, Color.white);
            header._ticketText = Ui.Label(go, "Tickets", "", 20, Color.white);
            header._boxImg = Ui.Node(go, "Box").AddComponent<Image>();
            header._iconSize = 30;
            header.Set(12500, new LevelPrizes_v2 { tickets = new TicketPrize { amount = 2, draw = draw }, boxlevel = boxLevel });
            Assert.Equal("<size=30><sprite=4></size> 12,500", header._diamondText.text);
            Assert.Equal("<size=30>" + ticketSprite + "</size> x2", header._ticketText.text);
            Assert.Equal(boxShown, header._boxImg.gameObject.activeSelf);
            if (boxShown) Assert.Equal(BoxArt.ColourOf(boxLevel), header._boxImg.color);
        }

        [Theory]
        [InlineData(0, false)]
        [InlineData(4, false)]   // wrong exactly on the milestone: not reached
        [InlineData(5, true)]
        [InlineData(6, true)]
        public void AMilestoneCountsWhenBelowTheFailedLevel(int wrongIndex, bool reached)
        {
            var ladder = new RulesLadder_v2 { levels = new List<RulesLevel_v2>() };
            for (int n = 1; n <= 15; n++) ladder.levels.Add(new RulesLevel_v2 { number = n, isMilestone = n % 5 == 0 });
            Assert.Equal(reached, SecondChanceController.MilestoneReached(ladder, wrongIndex));
        }
    }
}
