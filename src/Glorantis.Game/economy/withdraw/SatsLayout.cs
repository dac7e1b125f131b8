using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A sats amount whose row is laid out again a frame after it changes or is shown, so its width fits.</summary>
    public sealed class SatsLayout : Behaviour
    {
        public Text _text;
        public HorizontalLayoutGroup horizontalLayoutGroup;

        public void setText(string text)
        {
            if (_text != null) _text.text = text;
            if (gameObject.activeInHierarchy) StartCoroutine(Relayout());
        }

        public string getText() => _text?.text ?? "";

        protected override void OnEnable() => StartCoroutine(Relayout());

        private IEnumerator Relayout()
        {
            yield return null;
            // The label takes its text's width, then the row places it and its neighbours.
            if (_text != null) _text.transform.sizeDelta = _text.transform.sizeDelta with { X = MathF.Ceiling(_text.preferredWidth) };
            horizontalLayoutGroup?.Arrange();
        }
    }
}
