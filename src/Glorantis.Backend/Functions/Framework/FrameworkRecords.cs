namespace Glorantis.Backend.Functions.Framework;

// The wire records of the framework functions; field names are the JSON keys.

public sealed class BasePayload
{
    public string? gameName;
    public string? UID;
}

public sealed class InitChecksRequest
{
    public string? UID;
    public string? email;
    public string? version;
    public string? platform;
    public string? IDFA;
    public string? gameName;
    public bool guest;
    public string? deviceModel;
}

public sealed class InitChecksResponse
{
    public string? currency;
    public bool newUser2;
    public bool isDebugUser;
    public string? DBID;
    public string? country;
    public string? guestID;
    public bool showAds;
}

/// <summary>One analytics event as the client records it.</summary>
public sealed class EventData
{
    public string? UID;
    public string? DBID;
    public string? gameName;
    public string? sessionID;
    public string? version;
    public string? IDFA;
    public string? deviceModel;
    public string? os;
    public string? country;
    public string? location;
    public double? numberInfo;
    public double? numberInfo2;
    public string? eventDescription;
    public string? eventDescription2;
    public string? eventDescription3;
    public long? timeStamp;
}

public sealed class EventDataBatch
{
    public List<EventData>? events;
}

public sealed class LifetimeStatsReturnObj
{
    /// <summary>A JSON object of statistic name to number, as text; empty when the player has none.</summary>
    public string? dictionary;
}

/// <summary>The empty reply of a call that only needs to succeed.</summary>
public sealed class Ack
{
    public static readonly Ack Instance = new();
}
