using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Quiz;

// The wire records of the ladder quiz's functions; field names are the JSON keys.

public sealed class NextQuestionRequest
{
    public string? UID;
    public string? ladder;
    /// <summary>"" asks for the question, "timerEnd" is a time-out, anything else is the chosen answer's text.</summary>
    public string? answer;
    public bool buyingBack;
}

public sealed class NextQuestionResponse
{
    public Question? nextQuestion;
    /// <summary>Set only on a verdict: the right answer's text.</summary>
    public string correctAnswer = "";
    public bool correct;
    public LifelineInfo[] lifelines = [];
    public long tokens;
    public int gems;
    public int tickets;
    public string preview = "";
}

/// <summary>One question as the client shows it: the four answers joined by ";", in the order shown.</summary>
public sealed class Question
{
    public string? Answers;
    public string? QuestionText;
    public string OpponentAnswer = "";
    /// <summary>The ladder level (from 0) the question is asked at.</summary>
    public int questionIndex;
}

public sealed class UseLifelineRequest
{
    public string? UID;
    public string? ladder;
    public string? lifeline;
    /// <summary>The player watched an advert for this use, so none is taken from the stock.</summary>
    public bool watchedAd;
}

public sealed class UseLifelineResponse
{
    public int gems;
    public string? lifeline;
    public List<string> hideAnswers = [];
    public Question? nextQuestion;
    public LifelineInfo[] lifelines = [];
    public List<AnswerPercentage> percentages = [];
}

public sealed class AnswerPercentage
{
    public string? answer;
    public int percentage;
}

public sealed class TicketPrize
{
    public int amount;
    public string? draw;
}

public sealed class FinishQuizPrizes
{
    public int diamonds;
    public List<TicketPrize> tickets = [];
    public int boxLevel;
}

public sealed class FinishQuizResponse
{
    public FinishQuizPrizes prizes = new();
}

public sealed class DoubleRewardRequest
{
    public string? UID;
    /// <summary>"diamonds", "box" or "tickets".</summary>
    public string? prize;
    public string? ladder;
}

public sealed class MysteryBoxRequest
{
    public string? UID;
    public string? ladder;
    /// <summary>The box comes from the rewards tab rather than a ladder.</summary>
    public bool rewards;
}

public sealed class MysteryBoxResponse
{
    public List<BoxReward> rewards = [];
    public long diamonds;
}

public sealed class BoxReward
{
    /// <summary>"diamonds", "tickets", "scratchcards", "lottolines", "lifelines" or "sats".</summary>
    public string? type;
    public int amount;
    /// <summary>The draw for tickets, the lifeline kind for lifelines; "" otherwise.</summary>
    public string id = "";
}
