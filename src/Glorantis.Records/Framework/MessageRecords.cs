using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;

namespace Glorantis
{
    /// <summary>The reply of the message fetch and of the fetch by id.</summary>
    public sealed class UserMessage
    {
        public List<Message> messages;
    }

    /// <summary>A server-authored popup and the rules that say when it may show.</summary>
    public sealed class Message
    {
        public string guid;
        /// <summary>Lower shows first.</summary>
        public int priority;
        public MessageInfo info;
        /// <summary>Null: every transition; empty: none.</summary>
        public List<MessageShowLocation> locations;
        public List<MessageShowCondition> conditions;
        /// <summary>Client: the recurring block's current level.</summary>
        public List<MessageShowCondition> currentRecurringConditions;
        public List<MessageFilters> filters;
        public RecurringMessageCondition recurringConditions;

        [JsonIgnore] public bool ShowConditionsMet => AllMet(conditions);
        [JsonIgnore] public bool RecurringConditionsMet => AllMet(currentRecurringConditions);
        [JsonIgnore] public bool ConditionsMet => ShowConditionsMet && RecurringConditionsMet;
        [JsonIgnore] public bool SeenMaxTimes => recurringConditions != null && currentRecurringConditions != null && recurringConditions.SeenMaxTimes;

        private static bool AllMet(List<MessageShowCondition> list)
        {
            if (list == null) return true;
            foreach (var c in list) if (c == null || !c.ConditionMet) return false;
            return true;
        }

        public bool CanShowAtTransition(string to, string from)
        {
            if (locations == null) return true;
            foreach (var l in locations)
            {
                if (l == null) continue;
                bool fromOk = l.from == MessageShowLocation.Any || l.from == from;
                bool toOk = l.to == MessageShowLocation.Any || l.to == to;
                if (fromOk && toOk) return true;
            }
            return false;
        }

        /// <summary>
        /// Builds the recurring block's current level. <paramref name="valueOf"/> reads a statistic (0 when absent).
        /// Returns true when the build found the block finished; <paramref name="log"/> is the text to log, or null.
        /// </summary>
        public bool SetRecurringConditions(string sessionPrefix, Func<string, float> valueOf, out string log)
        {
            log = null;
            var block = recurringConditions;
            if (block == null || block.conditions == null || block.conditions.Count == 0 || block.SeenMaxTimes)
            {
                currentRecurringConditions = null;
                return false;
            }
            var current = new List<MessageShowCondition>(block.conditions.Count);
            currentRecurringConditions = current;
            var text = new StringBuilder("Setting up message: " + guid + "\n");
            foreach (var rule in block.conditions)
            {
                if (rule == null) continue;
                if (!string.IsNullOrEmpty(sessionPrefix) && rule.prop != null && rule.prop.StartsWith(sessionPrefix, StringComparison.Ordinal))
                {
                    float threshold = rule.startsOn + rule.repeatsEvery * block.currentThresholdLevel;
                    current.Add(new MessageShowCondition { prop = rule.prop, value = threshold, ConditionMet = threshold <= 0 });
                    text.Append("setting ").Append(rule.prop).Append(" next threshold to ").Append(Num(threshold)).Append(" (0)\n");
                    continue;
                }
                if (block.currentThresholdLevel == 0) block.currentThresholdLevel = block.seen;
                float value = valueOf(rule.prop);
                if (value >= rule.startsOn + (rule.repeatsEvery * block.maxTimesToShow - 1))
                {
                    block.seen = block.maxTimesToShow;
                    return true;
                }
                // A rule that never grows would loop for ever; the level cannot usefully pass the showings allowed.
                int cap = Math.Max(block.maxTimesToShow, block.currentThresholdLevel) + 1;
                while (value >= rule.startsOn + rule.repeatsEvery * block.currentThresholdLevel && block.currentThresholdLevel < cap)
                    block.currentThresholdLevel++;
                float next = rule.startsOn + rule.repeatsEvery * block.currentThresholdLevel;
                current.Add(new MessageShowCondition { prop = rule.prop, value = next, ConditionMet = false });
                text.Append("setting ").Append(rule.prop).Append(" next threshold to ").Append(Num(next)).Append(" (").Append(Num(value)).Append(")\n");
            }
            log = text.ToString();
            return false;
        }

        public void IncrementRecurringSeenCount(string sessionPrefix, Func<string, float> valueOf, out string log)
        {
            log = null;
            if (recurringConditions == null || currentRecurringConditions == null) return;
            recurringConditions.seen++;
            recurringConditions.currentThresholdLevel++;
            SetRecurringConditions(sessionPrefix, valueOf, out log);
        }

        /// <summary>Meets every unmet condition on <paramref name="stat"/> that the move from → to crosses.</summary>
        public void StatCrossed(string stat, float from, float to)
        {
            Cross(conditions, stat, from, to);
            Cross(currentRecurringConditions, stat, from, to);
        }

        private static void Cross(List<MessageShowCondition> list, string stat, float from, float to)
        {
            if (list == null) return;
            foreach (var c in list)
                if (c != null && !c.ConditionMet && c.prop == stat && from < c.value && c.value <= to) c.ConditionMet = true;
        }

        /// <summary>After a showing: whether the message is done with.</summary>
        [JsonIgnore] public bool LeavesAfterShowing => ConditionsMet && (recurringConditions == null || recurringConditions.SeenMaxTimes);

        private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
    }

    public sealed class MessageInfo
    {
        public MessageAction clickAction;
        public string imageURL;
        /// <summary>Client: the downloaded picture, so a second showing does not fetch it again.</summary>
        [JsonIgnore] public object Sprite;
    }

    public sealed class MessageAction
    {
        /// <summary>"externalLink", "Reward", "RV", "rate" or "Local".</summary>
        public string type;
        public string URL;
    }

    public sealed class MessageShowLocation
    {
        public const string Any = "any";
        public const string Init = "init";
        public string from;
        public string to;
    }

    public sealed class MessageShowCondition
    {
        public bool ConditionMet;
        public string prop;
        public float value;
    }

    public sealed class RecurringMessageCondition
    {
        public int seen;
        public int maxTimesToShow;
        public int currentThresholdLevel;
        public List<RecurringMessageConditionRule> conditions;

        [JsonIgnore] public bool SeenMaxTimes => seen >= maxTimesToShow;
    }

    public sealed class RecurringMessageConditionRule
    {
        public float startsOn;
        public float repeatsEvery;
        public string prop;
    }

    public sealed class MessageFilters
    {
        public float value;
        public string op;
        public string prop;
    }

    public sealed class GetMessageByGUIDPayload : BasePayload
    {
        public string guid;
        public string op = "get";
    }

    public sealed class MessageSeenPayload : BasePayload
    {
        public string guid;
        public string op = "markSeen";
    }

    public sealed class MessageClickedPayload : BasePayload
    {
        public string guid;
        public string op = "clicked";
    }

    /// <summary>How the function reads any of its requests: every kind's keys in one record.</summary>
    public sealed class MessagesRequest : BasePayload
    {
        /// <summary>Absent: fetch all; "get", "markSeen" or "clicked".</summary>
        public string op;
        public string guid;
    }

    public sealed class InstantRewardPayload : BasePayload
    {
        public string messageGuid;
    }

    /// <summary>The claim's reply: the wallet reply and what the reward changed.</summary>
    public sealed class MessageWalletResponse : BaseResponse
    {
        /// <summary>The new diamond balance; 0 = unchanged.</summary>
        public long diamonds;
        /// <summary>Lifeline id to the new stock; absent = unchanged.</summary>
        public Dictionary<string, int> lifelines;
    }
}
