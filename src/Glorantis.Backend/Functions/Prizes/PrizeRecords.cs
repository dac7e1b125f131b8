using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

// The wire records of the prize games' functions; field names are the JSON keys.

/// <summary>Every scratch-card call: exactly one of get, done and buy is set.</summary>
public sealed class GetScratchCardsRequest
{
    public string? UID;
    public bool get;
    public bool done;
    public bool buy;
    public int cardId;
    public string? gameName;
}

public sealed class GetScratchCardsResponse
{
    public List<ScratchCardInfo> cards = [];
    public long diamonds;
    /// <summary>Milliseconds since 1970 UTC of the next free cards.</summary>
    public long nextRefresh;
    public LifelineInfo[] lifelines = [];
    public int cardsToGenerate;
    public bool addedFreeCards;
    public bool scheduleFreeCardsNotification;
}

public sealed class LottoRequest
{
    public string? UID;
    /// <summary>"get", "add", "claim" or "adSeen".</summary>
    public string? action;
    public int diamondsWon;
    public Dictionary<string, int>? lifeLinesWon;
    public List<int>? numbers;
    public List<string>? bonus;
    public string? gameName;
}

public sealed class LottoResponse
{
    public List<LineResponse> lines = [];
    public LifelineInfo[] lifelines = [];
    public long diamonds;
    /// <summary>Lines the player may still enter, not the cap.</summary>
    public int maxLines;
    /// <summary>Milliseconds since 1970 UTC.</summary>
    public long nextDraw;
    public LottoResults? results;
}

public sealed class LottoResults
{
    public List<int> winningNumbers = [];
    public List<string> winningBonus = [];
    public int cashWon;
    public int satsWon;
    public int diamondsWon;
    public Dictionary<string, int> lifeLinesWon = [];
    public bool jackpotWin;
    public int jackpotWinners;
}

public sealed class HotSeatRequest
{
    public string? UID;
    /// <summary>"get", "start", "nextQuestion", "doubleMilestone", "buyBack" or "finish".</summary>
    public string? action;
    public string? answer;
}

public sealed class HotSeatResponse
{
    public bool canPlay;
    /// <summary>Milliseconds since 1970 UTC; 0 when no time is known.</summary>
    public long nextTime;
    public long diamonds;
    public float jackpot;
    public int highestPrize;
    public HotSeatQuestion? nextQuestion;
    public string? correctAnswer;
    public bool correct;
    public List<float> prizes = [];
    public float cashout;
}

/// <summary>A question as the client reads it: four answers joined by ";".</summary>
public sealed class HotSeatQuestion
{
    public string? Answers;
    public string? QuestionText;
    public string? OpponentAnswer;
    public int questionIndex;
}

public sealed class RewardsRequest
{
    public string? UID;
    /// <summary>"get", "adSeen", "claim" or "buy".</summary>
    public string? action;
    public string? rewardID;
    public string? type;
    public string? lifelineID;
}

public sealed class RewardsResponse
{
    public Rewards rewards = new();
    public int gems;
    public List<LifelineInfo> lifelines = [];
    /// <summary>Milliseconds since 1970 UTC.</summary>
    public long nextRefresh;
    public bool claimedBigReward;
    public GemReward bigReward = new();
}
