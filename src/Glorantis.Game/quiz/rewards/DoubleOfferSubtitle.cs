using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The rewards screen's "watch a video to double" line: it shows only while some row still offers its
    /// double button, so it does not invite the player to double prizes that are all doubled already.
    /// </summary>
    public sealed class DoubleOfferSubtitle : Behaviour
    {
        public GameObject subtitle;
        public List<GameObject> offers = new();

        protected override void LateUpdate()
        {
            bool offered = false;
            for (int i = 0; i < offers.Count && !offered; i++) offered = offers[i] != null && offers[i].activeInHierarchy;
            if (subtitle != null && subtitle.activeSelf != offered) subtitle.SetActive(offered);
        }
    }
}
