/*
 * Plays the crate's opening by tweening the lid, body and shine from code, behind trigger methods.
 * SetTrigger plays one opening and then ignores further calls until ResetTrigger rearms it, so the
 * controller can pulse the crate once per reward. The lid flies off only on the first pulse; later
 * ones repeat just the squash and the flare. Rebind restores the closed pose for the next box. The
 * lid's home position is captured once, before a tween moves it, and both flight and reset are
 * measured from it.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The crate's open animation: on the "Open" trigger the lid jumps off, the crate squashes and the shine flares.</summary>
    public sealed class CrateAnimator : Behaviour
    {
        public const string OpenTrigger = "Open";

        public RectTransform lid;
        public Image lidImage;
        public RectTransform body;
        public CanvasGroup shine;

        private Vector2 _lidHome;
        private bool _homeTaken;
        private bool _open;
        private bool _lidOff;

        public bool isOpenSet => _open;

        protected override void Awake() => TakeHome();

        /// <summary>
        /// Without a lid nothing is marked as taken, so a later SetTrigger or Rebind tries again.
        /// Once taken, the home stays fixed; reading it again after a flight would store the
        /// blown-off position.
        /// </summary>
        private void TakeHome()
        {
            if (_homeTaken || lid == null) return;
            _lidHome = lid.anchoredPosition;
            _homeTaken = true;
        }

        // The shine turns slowly while it is shown.
        protected override void Update()
        {
            // Scaling by deltaTime keeps the rate at 18 per second whatever the frame rate.
            if (shine != null && shine.gameObject.activeInHierarchy) shine.transform.localRotation += 18f * Time.deltaTime;
        }

        public void SetTrigger(string trigger)
        {
            // A repeated "Open" without a ResetTrigger in between does nothing.
            if (trigger != OpenTrigger || _open) return;
            _open = true;
            TakeHome();
            if (lid != null && !_lidOff)
            {
                // The first opening blows the lid off; it stays off until the next box.
                _lidOff = true;
                Tweens.Kill(lid);
                lid.MoveTo(_lidHome + new Vector2(150f, 190f), 0.45f).SetEase(Ease.OutCubic);
                lid.RotateTo(-32f, 0.45f);
                // The 0.15 delay plus the 0.3 fade ends at 0.45, together with the lid's flight.
                lidImage?.FadeTo(0f, 0.3f).SetDelay(0.15f);
            }
            if (body != null)
            {
                Tweens.Kill(body);
                // The squashed pose is set at once, 8% wider and 10% lower, and the tween springs
                // it back to normal size.
                body.localScale = new Vector2(1.08f, 0.9f);
                body.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
            }
            if (shine != null)
            {
                Tweens.Kill(shine);
                // This sets opacity and scale but does not activate the object, so the caller must
                // have switched the shine on for the flare to be seen.
                shine.alpha = 1f;
                shine.transform.localScale = new Vector2(1.25f);
                shine.transform.ScaleTo(1f, 0.4f);
            }
        }

        public void ResetTrigger(string trigger)
        {
            // Only the gate is cleared; _lidOff stays, so the next trigger pulses the crate
            // without throwing the lid again.
            if (trigger == OpenTrigger) _open = false;
        }

        /// <summary>Back to the closed pose (lid on, no flare).</summary>
        public void Rebind()
        {
            // Both flags are cleared so that the next trigger throws the lid again. The shine is
            // left alone here; the controller hides it after calling this.
            _open = false;
            _lidOff = false;
            TakeHome();
            // Tweens are killed before the pose is written, since one still running would
            // overwrite it on a later frame.
            if (lid != null) { Tweens.Kill(lid); lid.anchoredPosition = _lidHome; lid.localRotation = 0f; }
            if (lidImage != null) { Tweens.Kill(lidImage); lidImage.color = lidImage.color with { a = 1f }; }
            if (body != null) { Tweens.Kill(body); body.localScale = Vector2.One; }
        }
    }
}
