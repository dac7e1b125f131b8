using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The recent-activity request of the winners feed and the draws page's winners strip.</summary>
    public sealed class GetActivityPayload : BasePayload
    {
        public int count;
        /// <summary>"winners".</summary>
        public string activity;
        /// <summary>How far back, in milliseconds.</summary>
        public long searchRange;
    }

    /// <summary>The recent-activity request narrowed to one entity's wins.</summary>
    public sealed class GetFilteredActivityPayload : BasePayload
    {
        public int count;
        public string activity;
        public long searchRange;
        /// <summary>The entity whose wins are wanted (matched against a win's context).</summary>
        public string filter;
    }

    /// <summary>One win of the winners lists.</summary>
    public sealed class SocialActivity
    {
        public string name;
        public string profileUrl;
        public string UID;
        /// <summary>Diamonds 0, Cash 1.</summary>
        public int winType;
        public float amount;
        /// <summary>Where it was won.</summary>
        public string context;
    }

    /// <summary>The reply of "GlorantisAndroid-GetWinners": newest first.</summary>
    public sealed class WinActivityWrapper
    {
        public List<SocialActivity> activity = [];
    }

    /// <summary>The reply of "Framework-RecentActivity": newest first.</summary>
    public sealed class SocialActivityWrapper
    {
        public List<SocialActivity> activity = [];
    }

    /// <summary>The display currency the player chose.</summary>
    public sealed class CurrencySaveRequest
    {
        public string UID;
        public string gameName = "glorantisandroid";
        public string currencySelected;
    }
}
