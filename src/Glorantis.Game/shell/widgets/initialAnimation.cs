using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The splash logo's hand-over to the loading screen: the logo glides onto the loading logo, then, once the
    /// advert service has started (or after at most <see cref="MaxAdvertWaitSeconds"/>), the splash fades away
    /// and the loading screen's disclaimers fade in.
    /// </summary>
    public sealed class initialAnimation : Behaviour
    {
        /// <summary>A splash that waited for ever for an advert service that never starts would hold the game.</summary>
        public const float MaxAdvertWaitSeconds = 5f;

        public RectTransform initialAnimationLogo;
        public RectTransform loadingLogo;
        public CanvasGroup loadingDisclaimers;
        /// <summary>Whether the advert service reports itself started.</summary>
        public Func<bool> advertsReady = () => AdController.IsInitialised;

        protected override void OnEnable() => StartCoroutine(Play());

        private IEnumerator Play()
        {
            var group = GetComponent<CanvasGroup>();
            if (group != null) group.alpha = 1f;
            yield return new WaitForSeconds(1f);
            if (initialAnimationLogo != null && loadingLogo != null)
            {
                var target = initialAnimationLogo.parent != null
                    ? initialAnimationLogo.parent.CanvasToLocal(loadingLogo.CanvasBounds().center) : loadingLogo.anchoredPosition;
                var offset = initialAnimationLogo.anchoredPosition - initialAnimationLogo.parent?.CanvasToLocal(initialAnimationLogo.CanvasBounds().center) ?? default;
                initialAnimationLogo.MoveTo(target + offset, 0.5f);
                initialAnimationLogo.ScaleTo(0.88f, 0.5f);
            }
            yield return new WaitForSeconds(0.5f);
            if (loadingDisclaimers != null) loadingDisclaimers.alpha = 0f;
            float waited = 0f;
            while (!(advertsReady?.Invoke() ?? true) && waited < MaxAdvertWaitSeconds)
            {
                yield return null;
                waited += Time.unscaledDeltaTime;
            }
            if (group != null) group.FadeTo(0f, 0.3f);
            yield return new WaitForSeconds(0.3f);
            loadingDisclaimers?.FadeTo(1f, 0.3f).SetDelay(0.5f);
            gameObject.SetActive(false);
        }
    }
}
