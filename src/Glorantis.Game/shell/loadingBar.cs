/*
 * Stores a progress ratio and its label, then pushes both to whichever widgets are assigned, on
 * waking and after each update.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The small progress widget of the reward screens: "3/5" and a fill.</summary>
    public sealed class loadingBar : Behaviour
    {
        public Image fill;
        public Text text;
        public float percentage;
        private string _text = "";

        protected override void Awake() => Show();

        public void setInfo(int progress, int max)
        {
            // The cast avoids integer division, so 3 of 5 gives 0.6; a zero max gives an empty
            // bar.
            percentage = max == 0 ? 0f : (float)progress / max;
            _text = progress + "/" + max;
            Show();
        }

        private void Show()
        {
            if (text != null) text.text = _text;
            if (fill != null)
            {
                // Ends the earlier fill tween so two never drive one image.
                Tweens.Kill(fill);
                fill.FillTo(percentage, 0.5f);
            }
        }
    }
}
