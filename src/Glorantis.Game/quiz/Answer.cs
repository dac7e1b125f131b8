/*
 * Turns a press on an answer button into an answer for the quiz that owns it, and shows the
 * verdict, the dimming and the audience share on that button. setAnswer comes first for a new
 * question: it stores the text and clears the looks the previous question left. A press then goes
 * through the two static hot seat hooks or to QuizController, as isHotSeat says, and setCorrect or
 * setIncorrect later replaces the chosen look. percentageAnimation counts a share up by itself
 * once setPercentage has armed it.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One answer button. The answer is known by its text everywhere: verdicts, 50:50, audience shares.</summary>
    public sealed class Answer : Behaviour
    {
        public Text answerText;
        public Image bg;
        public Sprite neutralBG, chosenBG, correctBG, wrongBG;
        [NotWired("the faces of the older head-to-head screen")]
        public CanvasGroup opponentIcon;
        [NotWired("the faces of the older head-to-head screen")]
        public CanvasGroup playerIcon;
        public percentageAnimation percentage;
        /// <summary>The button's own group, whose alpha the quiz animates.</summary>
        public CanvasGroup group;
        public bool isHotSeat;
        public string letter = "";

        /// <summary>The hot seat's side of a press: (can answer, answer). Set by the hot seat when it exists.</summary>
        public static Func<bool> hotSeatCanAnswer;
        public static Action<Answer, string> hotSeatAnswerSelected;

        public string _answer = "";

        private float _ripple;

        public string text => _answer;

        public void setAnswer(string text)
        {
            _answer = text ?? "";
            if (answerText != null) answerText.text = _answer;
            if (bg != null) bg.sprite = neutralBG;
            if (playerIcon != null) playerIcon.alpha = 0f;
            if (opponentIcon != null) opponentIcon.alpha = 0f;
            // A fade still running would overwrite the 0 set here, so it is killed first. The
            // button stays invisible until its group is faded in again.
            if (group != null) { Tweens.Kill(group); group.alpha = 0f; }
            percentage?.gameObject.SetActive(false);
        }

        /// <summary>The button's press: only while answering is allowed.</summary>
        public void setSelected()
        {
            if (isHotSeat)
            {
                // An unbound hook gives null, which counts as no.
                if (hotSeatCanAnswer?.Invoke() != true) return;
                hotSeatAnswerSelected?.Invoke(this, _answer);
            }
            else
            {
                var quiz = QuizController.instance;
                if (quiz == null || !quiz.canAnswer) return;
                quiz.answerSelected(this, _answer);
            }
            // Reached after an accepted press; a refused one has returned above and keeps its
            // background.
            if (bg != null) bg.sprite = chosenBG;
        }

        public void setCorrect() { if (bg != null) bg.sprite = correctBG; }
        public void setIncorrect() { if (bg != null) bg.sprite = wrongBG; }

        /// <summary>Dimmed, still readable and still pressable.</summary>
        public void setHidden()
        {
            if (group == null) return;
            Tweens.Kill(group);
            group.FadeTo(0.3f, 0.3f);
        }

        public void showPercentage(int percent)
        {
            if (percentage == null) return;
            percentage.gameObject.SetActive(true);
            percentage.setPercentage(percent);
        }

        public void PlayRipple() => _ripple = 1f;

        protected override void Update()
        {
            if (_ripple <= 0f) return;
            // Falls from 1 to 0 at 2.5 a second, so a ripple lasts 0.4 seconds. The sine is 0 at
            // both ends and 1 half way: the scale goes 1, 1.06, 1, and the clamp to 0 makes it end
            // on exactly 1.
            _ripple = MathF.Max(0f, _ripple - Time.deltaTime * 2.5f);
            float s = 1f + 0.06f * MathF.Sin(_ripple * MathF.PI);
            transform.localScale = new System.Numerics.Vector2(s, s);
        }
    }

    /// <summary>The audience share on an answer, counting up one per cent a frame.</summary>
    public sealed class percentageAnimation : Behaviour
    {
        private static readonly string[] Texts = MakeTexts();

        public Text percentageText;
        public int percentage;
        /// <summary>
        /// -1 keeps Update idle until setPercentage sets it to 0; a share of 0 then stays at "0%".
        /// </summary>
        private int _shown = -1;

        private static string[] MakeTexts()
        {
            var texts = new string[101];
            for (int i = 0; i <= 100; i++) texts[i] = i + "%";
            return texts;
        }

        public static string TextOf(int p) => p >= 0 && p <= 100 ? Texts[p] : p + "%";

        public void setPercentage(int p)
        {
            percentage = p;
            _shown = 0;
            if (percentageText != null) percentageText.text = Texts[0];
        }

        protected override void Update()
        {
            if (_shown < 0 || _shown >= percentage) return;
            _shown++;
            if (percentageText != null) percentageText.text = TextOf(_shown);
        }
    }
}
