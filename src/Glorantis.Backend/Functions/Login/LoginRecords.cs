namespace Glorantis.Backend.Functions.Login;

// The wire records of the login functions; field names are the JSON keys.

/// <summary>Saves a name and/or a picture address; a null field leaves the stored one.</summary>
public sealed class SetUserInfoRequest
{
    public string? UID;
    public string? name;
    public string? profilePic;
    public string? gameName;
}

/// <summary>Moves a guest's record to a social id; <see cref="token"/> proves the caller holds that id.</summary>
public sealed class MergeAccountsRequest
{
    public string? oldID;
    public string? newID;
    public string? token;
}
