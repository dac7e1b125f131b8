/*
 * Creates an "Audio" object under the systems object, gives its AudioController three separate
 * sources and the clips from SoundBank, and is run for the scene by SoundFeature.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The sound service's object: the music, question-loop and effects sources and the synthesised clips.</summary>
    public static class SoundBuilder
    {
        public static AudioController Build(GameObject systems)
        {
            var audio = new GameObject("Audio", systems);
            var controller = audio.AddComponent<AudioController>();
            // Each source is a separate child object, so music, question loop and effects can play
            // together and be stopped or set in volume independently.
            controller.bgSource = Source(audio, "Music");
            controller.questionBGSource = Source(audio, "QuestionLoop");
            // Only this source gets its clip and looping here; the other two are left without a
            // clip.
            controller.questionBGSource.clip = SoundBank.QuestionLoop;
            controller.questionBGSource.loop = true;
            controller.effectsSource = Source(audio, "Effects");

            controller.lobby = SoundBank.Lobby;
            controller.ladderStart = SoundBank.LadderStart;
            controller.ladderSelected = SoundBank.LadderSelected;
            controller.correct = SoundBank.Correct;
            controller.wrong = SoundBank.Wrong;
            controller.timesUp = SoundBank.TimesUp;
            controller.LX = SoundBank.NewQuestion;
            controller.recharge = SoundBank.Recharge;
            SoundBank.Preload();
            return controller;
        }

        /// <summary>
        /// The child's name only labels it; the controller reaches each source through the field it
        /// is stored in.
        /// </summary>
        private static AudioSource Source(GameObject parent, string name) => new GameObject(name, parent).AddComponent<AudioSource>();
    }

    public sealed class SoundFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene) => SoundBuilder.Build(scene.Systems);
    }
}
