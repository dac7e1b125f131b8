/*
 * Opens and closes popups through two children looked up by name, either of which may be missing.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The slide-in popup look: "BG" fades to 0.86 while "Content" slides in from the right, and out to the left.</summary>
    internal static class PopupSlide
    {
        public const float Seconds = 0.3f;
        public const float Offset = 800f;
        public const float BackdropAlpha = 0.86f;

        public static void In(GameObject popup)
        {
            var bg = popup.Find("BG")?.GetComponent<Image>();
            var content = popup.Find("Content")?.transform;
            if (bg != null) { Tweens.Kill(bg); bg.color = bg.color with { a = 0 }; }
            // An unfinished Out still holds a tween on Content whose completion switches the popup
            // off, so it is killed before the new slide.
            if (content != null) { Tweens.Kill(content); content.anchoredPosition = new Vector2(Offset, 0); }
            // Activated after the start values are set, so the popup does not flash in its final
            // place.
            popup.SetActive(true);
            bg?.FadeTo(BackdropAlpha, Seconds);
            content?.MoveTo(Vector2.Zero, Seconds);
        }

        public static void Out(GameObject popup)
        {
            var bg = popup.Find("BG")?.GetComponent<Image>();
            var content = popup.Find("Content")?.transform;
            if (bg != null) { Tweens.Kill(bg); bg.FadeTo(0, Seconds); }
            // Without Content there is no slide whose end could switch the popup off, so that
            // happens at once.
            if (content == null) { popup.SetActive(false); return; }
            Tweens.Kill(content);
            content.MoveTo(new Vector2(-Offset, 0), Seconds).OnComplete(() => popup.SetActive(false));
        }
    }
}
