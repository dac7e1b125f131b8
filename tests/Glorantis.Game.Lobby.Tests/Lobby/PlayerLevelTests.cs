/*
 * Drives the lobby's level bar frame by frame: a test puts a levelInfo on rig.Hub, calls setLevel,
 * steps the rig and reads the label, the stored level and the effect object. Labels gathers the
 * label changes, so a test compares the whole sequence and not just the end state. The level kept
 * in PlayerPrefs is what the bar shows at the start, so a test that needs one writes it in the
 * rig's wire callback, before the bar reads it.
 */
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>The level bar: a level-up plays once per level reached, however often the state is applied.</summary>
    public sealed class PlayerLevelTests
    {
        /// <summary>
        /// xpToLevelUp is fixed at 100, so an xp value doubles as the bar's percentage: 30 gives a
        /// fill of 0.3.
        /// </summary>
        private static levelInfo Info(int level, int xp, bool leveledUp, params LevelReward[] rewards)
            => new() { level = level, currentXP = xp, xpToLevelUp = 100, leveledUp = leveledUp, rewards = rewards };

        /// <summary>Each level label shown, in order, while frames run.</summary>
        private static List<string> Labels(LobbyRig rig, int frames)
        {
            var seen = new List<string> { rig.Level.levelText.text };
            for (int i = 0; i < frames; i++)
            {
                rig.Step();
                // Only a change is added, so a label that stays for many frames counts once, while
                // a level played twice would show up as an extra entry.
                if (rig.Level.levelText.text != seen[^1]) seen.Add(rig.Level.levelText.text);
            }
            return seen;
        }

        [Fact]
        public void ALevelUpAppliedTwiceIsPlayedOnceAndStoredAtTheEnd()
        {
            using var rig = new LobbyRig(wire: _ => Halvo.PlayerPrefs.SetInt(LevelController.levelString, 3));
            Assert.Equal("Lvl.3", rig.Level.levelText.text);

            rig.Hub.level = Info(6, 40, true, new LevelReward { type = "diamonds", amount = 50 });
            rig.Level.setLevel();   // from the get-state reply
            rig.Step(5);
            rig.Level.setLevel();   // and again at the end of loading, same state
            var labels = Labels(rig, 60 * 5);

            Assert.Equal(new[] { "Lvl.3", "Lvl.4", "Lvl.5", "Lvl.6" }, labels);
            Assert.Equal(1, rig.Level.levelUpsPlayed);
            Assert.Equal(6, Halvo.PlayerPrefs.GetInt(LevelController.levelString));
            Assert.Equal(40, rig.Level.sliderValue, 3);
            Assert.False(rig.Level.isLevelingUp);
        }

        [Fact]
        public void ALaterLevelUpPlaysOnlyTheNewLevels()
        {
            using var rig = new LobbyRig();
            rig.Hub.level = Info(2, 10, true);
            rig.Level.setLevel();
            // Long enough for the label to reach Lvl.2, but not for the level-up to finish.
            rig.Step(50);
            Assert.Equal("Lvl.2", rig.Level.levelText.text);
            rig.Hub.level = Info(4, 20, true); // arrives while the first is still on show
            rig.Level.setLevel();
            var labels = Labels(rig, 60 * 4);

            // Labels starts from the label on show, so Lvl.2 comes first without having been
            // played again.
            Assert.Equal(new[] { "Lvl.2", "Lvl.3", "Lvl.4" }, labels);
            Assert.Equal(2, rig.Level.levelUpsPlayed);
            Assert.Equal(4, Halvo.PlayerPrefs.GetInt(LevelController.levelString));
        }

        [Fact]
        public void WithoutALevelUpAnUnchangedBarIsSetWithoutTheEffect()
        {
            using var rig = new LobbyRig();
            rig.Hub.level = Info(1, 30, false);
            rig.Level.setLevel();
            Assert.True(rig.Level.particleSystem.activeSelf); // 0 -> 30 animates
            rig.Step(60);
            Assert.False(rig.Level.particleSystem.activeSelf);

            // The bar already stands at 30, so applying the same state has nothing to animate and
            // the effect stays off.
            rig.Level.setLevel();
            Assert.False(rig.Level.particleSystem.activeSelf);
            Assert.Equal(0.3f, rig.Level.slider.fillAmount, 3);
            Assert.Equal(0, rig.Level.levelUpsPlayed);
        }
    }
}
