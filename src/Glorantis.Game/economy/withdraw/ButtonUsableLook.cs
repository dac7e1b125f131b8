using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Shows a button's own picture while it can be pressed and a dulled one while it cannot.</summary>
    public sealed class ButtonUsableLook : Behaviour
    {
        public Button button;
        public Image image;
        public Sprite usable;
        public Sprite unusable;
        private bool? _shown;

        protected override void LateUpdate()
        {
            bool on = button != null && button.interactable;
            if (_shown == on) return;
            _shown = on;
            if (image != null) image.sprite = on ? usable : unusable;
        }
    }
}
