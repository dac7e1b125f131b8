using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Shows the player's game id in a format, each time it is shown.</summary>
    public sealed class GameIDTextSetter : Behaviour
    {
        public string _format = "Game ID: {0}";

        protected override void OnEnable()
        {
            Halvo.Debug.Log("ID THING " + Halvo.Account.UID);
            var text = GetComponent<Text>();
            if (text != null) text.text = (_format ?? "{0}").Replace("{0}", Halvo.Account.UID ?? "");
        }
    }
}
