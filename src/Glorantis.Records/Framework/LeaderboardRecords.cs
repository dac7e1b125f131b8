using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The week's board of questions answered.</summary>
    public sealed class LeaderBoardPayload : BasePayload
    {
        public string leaderboardType = "answers";
    }

    public sealed class LeaderBoardResponse
    {
        public CurrentUser currentUser = new();
        /// <summary>The board in place order.</summary>
        public List<LeaderBoardEntry> users = [];
        /// <summary>The week's end, seconds since 1970 UTC.</summary>
        public long endDateTime;
    }

    public sealed class CurrentUser
    {
        /// <summary>The player's place, or -1 when unranked.</summary>
        public int rank = -1;
        /// <summary>Questions answered this week.</summary>
        public long tokens;
    }

    /// <summary>One place of the board.</summary>
    public sealed class LeaderBoardEntry
    {
        public string name;
        public string profileURL;
        /// <summary>Questions answered this week.</summary>
        public long tokens;
        /// <summary>An avatar-frame id, "" for none.</summary>
        public string frame;
    }
}
