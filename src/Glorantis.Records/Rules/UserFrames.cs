namespace Glorantis
{
    /// <summary>The player's avatar frames (the frames reply; the rules carry one too, unread).</summary>
    public sealed class GetUserFramesResponse
    {
        public UserFrame[] common;
        public UserFrame[] premium;
        public string selectedFrame;
        public long diamonds;
    }

    public sealed class UserFrame
    {
        public string id;
        public string infoTitle;
        public string description;
        public bool unlocked;
        public bool owned;
        public float price;
    }
}
