/*
 * Shows the lotto's no-win popup and its notice about a line already entered. The no-win popup
 * carries a callback from show to the end of hide. The notice either closes itself through a timed
 * coroutine, whose handle is kept so it can be restarted or cancelled, or stays until
 * hideLineEntered.
 */
using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The lotto's popups.</summary>
    public sealed partial class PopupsManager
    {
        public GameObject YouDidntWinPopup;
        public Action actionWhenFinishedDidntWin;
        public GameObject lineAlreadyEnteredPopup;

        private Coroutine _lineEnteredRoutine;

        /// <summary>Slides in; the action runs when the player closes it (kept until the next call).</summary>
        public void showYouDidntWin(Action doWhenFinished)
        {
            actionWhenFinishedDidntWin = doWhenFinished;
            showAnimatedPopup(YouDidntWinPopup);
        }

        public void hideYouDidntWin()
        {
            // Copied before the animation starts, so a new show call during the slide out cannot
            // swap the action that runs at its end.
            var action = actionWhenFinishedDidntWin;
            hideAnimatedPopup(YouDidntWinPopup, () => action?.Invoke());
        }

        public void showAndHideLineAlreadyEntered()
        {
            // Stops the earlier timer, which would otherwise hide the notice too early for this
            // showing.
            if (_lineEnteredRoutine != null) StopCoroutine(_lineEnteredRoutine);
            _lineEnteredRoutine = StartCoroutine(LineAlreadyEnteredRoutine());
        }

        private IEnumerator LineAlreadyEnteredRoutine()
        {
            showAnimatedPopup(lineAlreadyEnteredPopup);
            yield return new WaitForSeconds(LineEnteredSeconds);
            // Cleared once the wait is over, so a non-null handle means a hide is still pending.
            _lineEnteredRoutine = null;
            hideAnimatedPopup(lineAlreadyEnteredPopup);
        }

        public void showLineEntered() => showAnimatedPopup(lineAlreadyEnteredPopup);

        public void hideLineEntered()
        {
            // Cancels the pending timed hide, so it cannot close a later showing.
            if (_lineEnteredRoutine != null) { StopCoroutine(_lineEnteredRoutine); _lineEnteredRoutine = null; }
            hideAnimatedPopup(lineAlreadyEnteredPopup);
        }
    }
}
