using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The column of level notches both lobby panels stack from the top, and its movers.</summary>
    internal static class LevelColumn
    {
        public static void Clear(GameObject container)
        {
            if (container == null) return;
            for (int i = container.childCount - 1; i >= 0; i--) GameObject.Destroy(container.GetChild(i));
        }

        /// <summary>Stacks the notches once (rather than a layout pass every frame) and returns their movers.</summary>
        public static moveLevelLobby[] Stack(GameObject container, float spacing)
        {
            if (container == null) return [];
            var movers = new moveLevelLobby[container.childCount];
            float y = 0f;
            for (int i = 0; i < movers.Length; i++)
            {
                var child = container.GetChild(i);
                movers[i] = child.GetComponent<moveLevelLobby>();
                var t = child.transform;
                var size = t.sizeDelta;
                t.Place(new Vector2(0.5f, 1f), size, new Vector2(0f, -y));
                y += size.Y + spacing;
            }
            return movers;
        }
    
        /// <summary>The notch of level index <paramref name="index"/> (0 = bottom) in a list that runs top first.</summary>
        public static T NotchOfLevel<T>(List<T> topFirst, int index) where T : class
        {
            int at = topFirst.Count - 1 - index;
            return at >= 0 && at < topFirst.Count ? topFirst[at] : null;
        }

        /// <summary>Closes the notches from the failed level down to just above the milestone, one after another (the bottom one too when there is none).</summary>
        public static IEnumerator CloseDownTo(Func<int, LadderNotch> notchOf, int wrongIndex, int milestone)
        {
            for (int i = wrongIndex; i > milestone; i--)
            {
                var notch = notchOf(i);
                if (notch != null) yield return notch.AnimateClosed();
            }
            if (milestone == 0)
            {
                var bottom = notchOf(0);
                if (bottom != null) yield return bottom.AnimateClosed();
            }
        }
    }
}
