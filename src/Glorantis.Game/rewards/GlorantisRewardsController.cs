using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The rewards tab.</summary>
    public sealed class GlorantisRewardsController : Behaviour
    {
        public static GlorantisRewardsController instance { get; private set; }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Its step of the loading chain; the state call arrives with the lobby.</summary>
        public void getRewards()
        {
        }
    }
}
