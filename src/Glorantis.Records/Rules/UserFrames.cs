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

namespace Glorantis
{
    /// <summary>Every frames call: "get", "select" (an owned frame, or "unselect" for none) or "buy" (a premium frame).</summary>
    public sealed class UserFramesRequest
    {
        public string UID;
        public string action;
        public string frameID;
    }
}
