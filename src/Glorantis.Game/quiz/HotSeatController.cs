using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The hot seat mode.</summary>
    public sealed class HotSeatController : Behaviour
    {
        public static HotSeatController instance { get; private set; }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Its step of the loading chain; the state call arrives with the lobby.</summary>
        public void getHotSeat()
        {
        }
    }
}
