using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The lotto: lines, the draw and its claims.</summary>
    public sealed class LottoController : Behaviour
    {
        public static LottoController instance { get; private set; }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Its step of the loading chain; the state call arrives with the lobby.</summary>
        public void loadState()
        {
        }
    }
}
