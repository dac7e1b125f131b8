using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>What every level notch of a ladder column does alike: fade, light up with a pop, close.</summary>
    public abstract class LadderNotch : Behaviour
    {
        private static readonly WaitForSeconds CloseWait = new(0.5f);

        public CanvasGroup _cg;
        /// <summary>Drawn by its fill amount: 1 closes the notch.</summary>
        public Image darkOverlay;

        public float alpha => _cg != null ? _cg.alpha : 1f;

        public void SetAlpha(float value)
        {
            if (_cg == null) return;
            Tweens.Kill(_cg);
            _cg.alpha = value;
        }

        /// <summary>Lights the notch after <paramref name="delay"/>, then gives it a little pop.</summary>
        public void AnimateComplete(float delay)
        {
            _cg?.FadeTo(1f, 0.2f).SetDelay(delay);
            var t = transform;
            var scale = t.localScale;
            t.ScaleTo(scale * 1.1f, 0.15f).SetDelay(delay + 0.2f);
            t.ScaleTo(scale, 0.15f).SetDelay(delay + 0.35f);
        }

        /// <summary>Closes the notch with its dark overlay (0.5 s).</summary>
        public IEnumerator AnimateClosed()
        {
            darkOverlay?.FillTo(1f, 0.5f);
            yield return CloseWait;
        }
    }
}
