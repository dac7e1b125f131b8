/*
 * Writes the login manager's profile name into the Text on the same object, on every enable and on
 * each change event until destroyed; without a Text it does nothing.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A label that always shows the player's display name.</summary>
    public sealed class DisplayProfileName : Behaviour
    {
        private Text _text;

        protected override void Awake()
        {
            LoginManager.OnProfileNameChanged += Write;
            _text = GetComponent<Text>();
        }

        protected override void OnEnable() => Write(LoginManager.ProfileName);
        protected override void OnDestroy() => LoginManager.OnProfileNameChanged -= Write;

        private void Write(string name)
        {
            if (_text != null) _text.text = name;
        }
    }
}
