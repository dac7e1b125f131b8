namespace Glorantis.Backend.Game;

// The sats wallet service's records; field names are the JSON keys.

/// <summary>Every wallet request: "get", "withdraw" (amount, gamertag) or "claimJackpot" (amount, jackpotKey).</summary>
public sealed class WalletRequest
{
    public string? gameName;
    public string? UID;
    /// <summary>The client's device facts as JSON text; not kept.</summary>
    public string? deviceInfo;
    public string? requestType;
    public int amount;
    public string? gamertag;
    public string? jackpotKey;
}

public class BaseResponse
{
    public string? gameName;
    public string? UID;
    public bool active;
    public int currentWalletAmount;
    public int nextWin_jackpotWheel;
    /// <summary>Milliseconds since 1970 UTC.</summary>
    public long nextWinTime_jackpotWheel;
    public List<NotificationData> jackpotNotifications = [];
    public int withdrawMin;
}

public sealed class GetWalletResponse : BaseResponse
{
    public bool isNewPlayer;
}

public sealed class WithdrawResponse : BaseResponse
{
    public string? gamertag;
    public bool success;
}

/// <summary>Another player's jackpot, for the lobby's toast.</summary>
public sealed class NotificationData
{
    public int amount;
    public string? title;
    /// <summary>"{0}" stands for <see cref="playerName"/>.</summary>
    public string? body;
    public string? playerName;
    public string? jackpotName;
    public bool Seen;
}

/// <summary>The body of a refused wallet request.</summary>
public sealed class WalletErrorMessage
{
    public string? message;
}
