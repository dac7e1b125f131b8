/*
 * Hides the listed objects when its own object is enabled, then runs one coroutine per entry that
 * waits out the delay and switches the item on, fading it in if it has a CanvasGroup.
 */
using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Each time its object is shown, hides the listed objects and brings each back after its own delay, fading in.</summary>
    public sealed class DisplayItemsDelayed : Behaviour
    {
        public const float FadeSeconds = 0.3f;

        public sealed class DelayedItem
        {
            public float delay;
            public GameObject item;
        }

        public List<DelayedItem> items = new();

        protected override void OnEnable()
        {
            // Hiding is done for the whole list before any coroutine starts, so a reveal without
            // delay is not undone by this loop.
            foreach (var entry in items)
                entry?.item?.SetActive(false);
            foreach (var entry in items)
                if (entry?.item != null) StartCoroutine(Reveal(entry));
        }

        private static IEnumerator Reveal(DelayedItem entry)
        {
            if (entry.delay > 0) yield return new WaitForSeconds(entry.delay);
            var group = entry.item.GetComponent<CanvasGroup>();
            if (group != null)
            {
                // Alpha goes to 0 before the item is switched on, so it is not seen at full
                // strength first.
                Tweens.Kill(group);
                group.alpha = 0f;
                group.FadeTo(1f, FadeSeconds);
            }
            entry.item.SetActive(true);
        }
    }
}
