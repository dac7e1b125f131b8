using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The consent popups.</summary>
    public sealed partial class PopupsManager
    {
        public GameObject GDPRPopupV2;
        public GameObject GDPRPopup;

        public void showGDPR() => showAnimatedPopup(GDPRPopupV2);
        public void hideGDPR() => hideAnimatedPopup(GDPRPopupV2);

        /// <summary>The older consent popup: fade out, wait, deactivate, alpha back to 1.</summary>
        public void fadeOutGDPR()
        {
            if (GDPRPopup == null) return;
            StartCoroutine(FadeOutGDPRRoutine());
        }

        private IEnumerator FadeOutGDPRRoutine()
        {
            var group = GDPRPopup.GetComponent<CanvasGroup>();
            if (group != null)
            {
                Tweens.Kill(group);
                group.FadeTo(0f, AnimationSeconds);
            }
            yield return new WaitForSeconds(AnimationSeconds);
            GDPRPopup.SetActive(false);
            if (group == null) yield break;
            Tweens.Kill(group); // its last step may still be due this frame
            group.alpha = 1f;
        }
    }
}
