using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Keeps a label's drop shadow showing the same text as the label.</summary>
    public sealed class ShadowFollower : Behaviour
    {
        private Text _front, _shadow;

        public void Bind(Text front, Text shadow)
        {
            _front = front;
            _shadow = shadow;
        }

        protected override void LateUpdate()
        {
            // Reference compare: the shadow takes the very string the label holds, so nothing is made per frame.
            if (_front != null && _shadow != null && !ReferenceEquals(_front.text, _shadow.text)) _shadow.text = _front.text;
        }
    }

    /// <summary>Dims a button's picture while it cannot be pressed.</summary>
    public sealed class Dimmed : Behaviour
    {
        public float dimAlpha = 0.3f;
        private Button _button;
        private Image _image;
        private bool _last = true;

        public void Bind(Button button, Image image)
        {
            _button = button;
            _image = image;
        }

        protected override void LateUpdate()
        {
            if (_button == null || _image == null) return;
            bool on = _button.interactable;
            if (on == _last) return;
            _last = on;
            _image.color = on ? Color.white : new Color(1f, 1f, 1f, dimAlpha);
        }
    }
}
