/*
 * Builds the closed draw winner popup and hands its changeable parts to the popups manager. The
 * card is made plain because the draw's own panel picture serves as its face, with the texts, the
 * recess holding the jackpot and the collect button laid over it. The bronze draw and a jackpot of
 * 0 are the starting look.
 */
using System.Numerics;
using Glorantis.Engine;
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>The draw winner popup: the draw's panel, its name, the jackpot won in sats.</summary>
    public sealed class DrawWinnerFeature : IPopupsFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var pm = scene.Popups;
            var popup = Slide(pm.gameObject, "DrawWinnerPopup", height: 440, out var card, plainCard: true);
            pm.drawWinnerPopup = popup;
            pm.drawWinnerAssets = DrawAssets.Default;
            var panel = Ui.Node(card, "Panel");
            // Drawn without keeping its aspect so that it fills the card. It is added before the
            // labels and the button because later siblings lie in front.
            pm.drawWinnerBG = Ui.Picture(panel, DrawAssets.Default.getDrawPanel("bronze", DrawAssets.drawPanelType.win), preserveAspect: false);
            pm.drawWinnerBG.raycastTarget = true;

            var congrats = Label(card, "Congrats", "CONGRATULATIONS!", size: 24, top: 30, height: 40, Palette.Text, bold: true);
            pm.drawWinnerTitle = Label(card, "Title", "Bronze Draw", size: 44, top: 70, height: 60, Palette.Gold, bold: true);
            var youWon = Label(card, "YouWon", "You won the jackpot", size: 22, top: 134, height: 34, Palette.Text);
            var recess = Ui.Box(card, "Recess", Top, new Vector2(360, 110), new Vector2(0, -180));
            pm.drawWinnerRecess = Ui.Picture(recess, DrawAssets.Default.getDrawPanel("bronze", DrawAssets.drawPanelType.recess), preserveAspect: false);
            pm.drawWinnerJackpotAmount = Ui.Label(recess, "Amount", PopupsManager.JackpotText(0), 54, Palette.Text, bold: true);
            // Sprite 1 of this label is the sats coin.
            pm.drawWinnerJackpotAmount.spriteLookup = key => key == "1" ? GemArt.Sats : null;
            var unit = Label(card, "Unit", "sats added to your wallet", size: 20, top: 296, height: 30, Palette.TextDim);
            // Groups the three fixed lines so they can be restyled together; the title and the
            // amount have fields of their own.
            pm.drawText = [congrats, youWon, unit];
            pm.drawWinnerCollect = Action(card, "Collect", "COLLECT", bottom: 28);
        }
    }
}
