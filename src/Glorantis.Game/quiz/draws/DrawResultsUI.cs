using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One finished draw's result card: the draw, its prize and the winner's name.</summary>
    public sealed class DrawResultsUI : Behaviour
    {
        public Image background;
        public Image recess;
        public Text title;
        public Text prize;
        public Text winnerName;
        public Text subtext;

        public void SetInfo(DrawAssets assets, DrawResults result)
        {
            var id = result?.ladder ?? "";
            if (background != null) background.sprite = DrawsPageController.Panel(assets, id, DrawAssets.drawPanelType.result);
            if (recess != null) recess.sprite = DrawsPageController.Panel(assets, id, DrawAssets.drawPanelType.recess);
            var colour = DrawsPageController.Colour(assets, id);
            foreach (var label in new[] { title, winnerName, subtext })
                if (label != null) label.color = colour;
            if (title != null) title.text = PopupsManager.DrawTitle(id);
            if (prize != null) prize.text = PopupsManager.JackpotText(result?.amount ?? 0);
            if (winnerName != null)
            {
                // Another player's name is shown as written: no markup of theirs takes effect.
                winnerName.richText = false;
                winnerName.text = result?.name ?? "";
            }
        }
    }
}
