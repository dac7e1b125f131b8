using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A two-state look: shows <see cref="onObject"/> while on and <see cref="offObject"/> while off.</summary>
    public sealed class ToggleObject : Behaviour
    {
        public GameObject onObject;
        public GameObject offObject;
        public event Action OnChange = delegate { };

        private bool _isOn;
        private bool _hooked;

        public bool isOn
        {
            get => _isOn;
            set
            {
                _isOn = value;
                OnChange();
            }
        }

        protected override void Awake() => Hook();

        protected override void OnDestroy()
        {
            if (!_hooked) return;
            OnChange -= Switch;
            _hooked = false;
        }

        /// <summary>Shows the look of the current value.</summary>
        public void Switch()
        {
            onObject?.SetActive(_isOn);
            offObject?.SetActive(!_isOn);
        }

        // Also hooked on first use, so a switch set before its object ever woke still shows its value.
        private void Hook()
        {
            if (_hooked) return;
            _hooked = true;
            OnChange += Switch;
        }

        /// <summary>Sets the value and applies its look at once, awake or not.</summary>
        public void Set(bool value)
        {
            Hook();
            isOn = value;
        }
    }
}
