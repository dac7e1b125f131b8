using Glorantis.Tests.Quiz;
using Xunit;

namespace Glorantis.Tests.Achievements
{
    /// <summary>Achievements counted by the real backend from what the player really did in a ladder, and claimed once.</summary>
    public sealed class AchievementsTests
    {
        private const string Lobby = "Canvas/Screens/Lobby/";

        private static KeyValuePair<AchievementsUI, Achievement> Card(string key) =>
            AchievementsController.instance._achievements.Single(p => p.Value.key == key);

        private static void OpenScreen(QuizRig rig)
        {
            Assert.True(rig.Game.Click(Lobby + "Entries/Achievements"));
            rig.Until("the cards", () => AchievementsController.instance?._achievements.Count > 0 && !rig.Game.Game.Popups.isLoading);
            rig.Step(60);
        }

        [Fact]
        public async Task ALifelineUsedInALadderFillsItsMilestoneWhichIsClaimedOnce()
        {
            var frames = new QuizRig.Failing(new Glorantis.Backend.Functions.Prizes.UserFramesFunction());
            await using var rig = await QuizRig.StartAsync(frames);
            rig.PlayBronze();
            Assert.True(rig.Click(rig.Game.Find(QuizRig.Screen + "Lifelines/Lifeline 50:50")));
            rig.Until("used", () => rig.Named("Lifeline_Used").Count > 0);
            rig.Until("answerable again", () => rig.Quiz.canAnswer);
            rig.Answer(rig.WrongAnswerButton());
            rig.Until("the second chance", () => rig.SecondChance.isShown);
            rig.Step(30);
            Assert.True(rig.Click(rig.Game.Find("Canvas/Screens/SecondChance/Collect")));
            rig.BackToLobby();

            OpenScreen(rig);
            var (card, helper) = Card("lifeline_user");
            Assert.True(helper is { progress: 1, currentMilestone: 0, isComplete: true, isClaimed: false });
            Assert.Equal("1/1", card._progressText.text);
            Assert.True(card._button.interactable && card._claimState.isOn);
            Assert.Single(rig.Named("Milestone_Completed"));
            Assert.Empty(rig.Named("Achievement_Completed"));

            long diamonds = WalletController.instance.currency3;
            int frameReads = frames.calls;
            Assert.True(rig.Game.Scene.Input.Click(card._button.gameObject));
            rig.Until("claimed", () => Card("lifeline_user").Value.currentMilestone == 1 && !rig.Game.Game.Popups.isLoading);
            // A claim may unlock a frame, so the frames are read again.
            rig.Until("the frames read again", () => frames.calls == frameReads + 1);
            Assert.Equal(diamonds + 50, WalletController.instance.currency3);
            Assert.Equal("1/10", card._progressText.text);
            Assert.Equal((true, false, false), (card._stars[0].isOn, card._stars[1].isOn, card._stars[2].isOn));
            Assert.False(card._button.interactable);

            // The next opening: the backend's own view, the milestone event not recorded again, no intro animation.
            Assert.True(rig.Game.Click("Canvas/Screens/Lobby/Header/BackBtn"));
            rig.Step(30);
            OpenScreen(rig);
            Assert.True(Card("lifeline_user").Value is { currentMilestone: 1, isComplete: false });
            Assert.Equal(1f, Card("lifeline_user").Key._canvasGroup.alpha);
            Assert.Single(rig.Named("Milestone_Completed"));
            Assert.Empty(rig.Errors);
        }

        public static TheoryData<string, int, int, string> Descriptions => new()
        {
            { "Use {0}/{1} lifelines", 3, 10, "Use 3/10 lifelines" },
            { "Reach {1} ({0} so far)", 12, 10, "Reach 10 (12 so far)" },
            { "Braces {2} and {x} stay", 1, 2, "Braces {2} and {x} stay" },
            { "{", 1, 2, "{" },
        };

        [Theory]
        [MemberData(nameof(Descriptions))]
        public void AServerDescriptionIsFilledWithoutBeingAFormat(string description, int progress, int target, string shown) =>
            Assert.Equal(shown, AchievementsUI.Describe(description, progress, target));

        [Fact]
        public void MalformedCardsAreSkippedAndAnUnreadableAmountIsNone()
        {
            Achievement Card(int milestone, int targets, int rewards) => new()
            {
                key = "k", currentMilestone = milestone,
                condition = new AchievementCondition { amount = [.. Enumerable.Range(1, targets)] },
                rewards = [.. Enumerable.Range(0, rewards).Select(_ => new Reward { type = "diamonds", info = "5" })],
            };
            Assert.True(AchievementsController.IsWellFormed(Card(0, 3, 3)));
            Assert.False(AchievementsController.IsWellFormed(Card(3, 3, 3)));
            Assert.False(AchievementsController.IsWellFormed(Card(-1, 3, 3)));
            Assert.False(AchievementsController.IsWellFormed(Card(0, 3, 2)));
            Assert.False(AchievementsController.IsWellFormed(Card(0, 0, 0)));
            Assert.False(AchievementsController.IsWellFormed(new Achievement { key = "k" }));
            Assert.Equal([5, 0, 0, 0], new[] { "5", "five", "", null }.Select(info => AchievementsController.AmountOf(new Reward { info = info })));
        }
    }
}
