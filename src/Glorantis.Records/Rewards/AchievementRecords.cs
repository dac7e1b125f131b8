using System.Collections.Generic;

namespace Glorantis
{
    public sealed class AchievementResponse
    {
        public List<Achievement> achievements = [];
    }

    /// <summary>One achievement: its milestones' targets in <see cref="condition"/>, one reward per milestone.</summary>
    public sealed class Achievement
    {
        /// <summary>The milestone the card is on, from 0.</summary>
        public int currentMilestone;
        public string key;
        public string name;
        /// <summary>{0} is the progress, {1} the milestone's target.</summary>
        public string description;
        public AchievementCondition condition;
        public List<Reward> rewards = [];
        public int progress;
        public bool isClaimed;
        public bool isComplete;
    }

    public sealed class AchievementCondition
    {
        /// <summary>The recorded event counted.</summary>
        public string eventKey;
        public string type;
        /// <summary>The milestone targets, one per milestone.</summary>
        public List<int> amount = [];
        public string destination;
        public LinkInfo info;
    }

    public sealed class LinkInfo
    {
        public string ios;
        public string android;
    }

    /// <summary>The claim of the achievement's current milestone.</summary>
    public sealed class ClaimAchievementPayload : ConditionPayload
    {
        public string achievementKey;
    }
}
