using System.Collections.Generic;

namespace Glorantis
{
    // The wire records of ladder play: the next-question and use-lifeline calls. The finish reply is
    // FinishQuizResponse, shared with the end-of-ladder rewards.

    /// <summary>One question as the server sends it, to the ladder quiz and the hot seat: the four answers joined by ";", in the order shown.</summary>
    public sealed class Question
    {
        public string Answers;
        public string QuestionText;
        public string OpponentAnswer = "";
        /// <summary>The ladder level (from 0) the question is asked at.</summary>
        public int questionIndex;
    }

    public sealed class NextQuestionRequest
    {
        public string UID;
        public string ladder;
        /// <summary>"" asks for a question, "timerEnd" is a time-out, anything else the chosen answer's text.</summary>
        public string answer = "";
        /// <summary>True only on the request that follows a second chance.</summary>
        public bool buyingBack;
    }

    public sealed class NextQuestionResponse
    {
        public Question nextQuestion;
        /// <summary>Set only on a verdict: the right answer's text.</summary>
        public string correctAnswer = "";
        public bool correct;
        public LifelineInfo[] lifelines = [];
        public long tokens;
        public int gems;
        public int tickets;
        public string preview = "";
    }

    public sealed class UseLifelineRequest
    {
        public string UID;
        public string ladder;
        public string lifeline;
        /// <summary>A rewarded advert was watched for this use (none was in stock).</summary>
        public bool watchedAd;
    }

    public sealed class UseLifelineResponse
    {
        public int gems;
        public string lifeline;
        public List<string> hideAnswers = new();
        public Question nextQuestion;
        public LifelineInfo[] lifelines = [];
        public List<AnswerPercentage> percentages = new();
    }

    /// <summary>The audience's share for one answer, by the answer's text.</summary>
    public sealed class AnswerPercentage
    {
        public string answer;
        public int percentage;
    }
}
