using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Copies the player's game id to the clipboard; plays its confirmation, if it has one, unless that is
    /// already playing, so quick presses copy again without restarting it.
    /// </summary>
    public sealed class CopyGameId : Behaviour
    {
        /// <summary>Makes and starts the confirmation animation; null for none.</summary>
        public Func<Tween> confirmation;
        public bool playing;

        private Tween _playing;

        protected override void OnEnable()
        {
            var button = GetComponent<Button>();
            button?.AddAction(Copy, overwriteAll: true);
        }

        private void Copy()
        {
            Platform.Clipboard.SetText(Halvo.Account.UID ?? "");
            if (confirmation == null || playing) return;
            _playing = confirmation();
            playing = _playing != null;
        }

        protected override void Update()
        {
            if (playing && (_playing == null || !_playing.IsActive)) { playing = false; _playing = null; }
        }
    }
}
