namespace Glorantis
{
    /// <summary>Saves the player's name or picture address; the field not saved stays null.</summary>
    public sealed class SetUserInfoRequest
    {
        public string UID;
        public string name;
        public string profilePic;
        public string gameName = "glorantisandroid";
    }

    /// <summary>Moves a guest's account (<see cref="oldID"/>) to the social id read from the provider's token.</summary>
    public sealed class MergeAccountsRequest
    {
        public string oldID;
        public string newID;
        /// <summary>The provider's access token, so the server can check that it belongs to <see cref="newID"/>.</summary>
        public string token;
    }
}
