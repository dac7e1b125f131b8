using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The answer to reward claims: the new diamond balance and the player's whole lifeline stock.</summary>
    public sealed class WalletAndLifelinesResponse
    {
        public long diamonds;
        public List<LifelineInfo> lifelines = [];
    }

    /// <summary>The request of the daily gift and free gems functions; <see cref="param"/> names the operation.</summary>
    public class ParamPayload : BasePayload
    {
        /// <summary>"get" or "claim".</summary>
        public string param;
        public bool doubleClaim;
    }

    /// <summary>The request base of the achievements function.</summary>
    public class ConditionPayload : BasePayload
    {
        /// <summary>"get" or "claim".</summary>
        public string command;
    }

    /// <summary>A milestone's reward: "diamonds" or a lifeline id, its amount written as a whole number in <see cref="info"/>.</summary>
    public sealed class Reward
    {
        public string type;
        public string info;
    }
}
