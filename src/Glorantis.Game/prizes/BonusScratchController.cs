using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The bonus scratch cards: dealt and judged by the server.</summary>
    public sealed class BonusScratchController : Behaviour
    {
        public static BonusScratchController instance { get; private set; }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Its step of the loading chain; the state call arrives with the lobby.</summary>
        public void loadCards()
        {
        }
    }
}
