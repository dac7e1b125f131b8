using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Lobby;

// The wire records of the lobby's functions; field names are the JSON keys.

public sealed class GetStateRequest
{
    public string? UID;
    public bool skippingOnboarding;
    public bool clearDrawResults;
}

public sealed class GetStateResponse
{
    public List<LadderState> draws = [];
    public long diamonds;
    /// <summary>Milliseconds since 1970 UTC of the next draw.</summary>
    public long prizesRefresh;
    public HighScores highScores = new();
    public List<DrawResults> drawResults = [];
    public bool drawWinner;
    public WinResult[] winningDraws = [];
    public LifelineInfo[] lifelines = [];
    public LeaderboardWin leaderboardWin = new();
    public Dictionary<string, BuyBackInfo> buyBackInfo = [];
    public levelInfo levelInfo = new();
}

/// <summary>The player's best result per ladder id.</summary>
public sealed class HighScores
{
    public int bronze;
    public int silver;
    public int gold;
    public int platinum;
    public int diamond;
    public int ruby;

    public void Set(string ladder, int score)
    {
        switch (ladder)
        {
            case "bronze": bronze = score; break;
            case "silver": silver = score; break;
            case "gold": gold = score; break;
            case "platinum": platinum = score; break;
            case "diamond": diamond = score; break;
            case "ruby": ruby = score; break;
        }
    }
}

public sealed class LeaderboardWin
{
    public int amount;
}

/// <summary>Where a lost ladder resumes: the player's and the opponent's question.</summary>
public sealed class BuyBackInfo
{
    public int player;
    public int opponent;
}

public sealed class StartLadderRequest
{
    public string? UID;
    public string? ladder;
    public bool buyingBack;
    public bool doubling;
    public string? country;
}

public sealed class StartLadderResponse
{
    public int gems;
    public long tokens;
    public int currentQuestionPlayer;
    public int currentQuestionOpponent;
}
