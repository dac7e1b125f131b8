using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// One level notch of a ladder column: the level number, its diamonds, its tickets and mystery box, and
    /// the milestone, wrong and closed looks the second-chance screen uses.
    /// </summary>
    public sealed class LevelLobby : LadderNotch
    {
        public Text number;
        public Text diamonds;
        public Text tickets;
        public Image ticketImg;
        public Image boxImg;
        public Image bg;
        public Sprite defaultBG;
        public Sprite milestoneBG;
        public Sprite wrongBG;
        public GameObject safeZone;

        private bool _coloursTaken;
        private Color _numberColour, _diamondsColour, _ticketsColour;


        public void setInfo(int number, int diamonds, LevelPrizes_v2 prizes, bool isMilestone, bool isCompleted, bool isWrong, bool isSafeZone)
        {
            TakeColours();
            if (darkOverlay != null) darkOverlay.fillAmount = 0f;
            SetAlpha(1f);
            if (bg != null) bg.sprite = defaultBG;
            if (this.number != null) { this.number.text = number.ToString(CultureInfo.InvariantCulture); this.number.color = _numberColour; }
            if (this.diamonds != null) { this.diamonds.text = CountFormat.Number(diamonds); this.diamonds.color = _diamondsColour; }
            if (this.tickets != null) this.tickets.color = _ticketsColour;

            int ticketCount = prizes?.tickets?.amount ?? 0;
            int boxLevel = prizes?.boxlevel ?? 0;
            if (ticketImg != null)
            {
                ticketImg.gameObject.SetActive(ticketCount > 0);
                if (ticketCount > 0)
                {
                    ticketImg.sprite = LadderAssets.instance?.getTicket(prizes.tickets.draw) ?? ticketImg.sprite;
                    if (this.tickets != null) this.tickets.text = ticketCount.ToString(CultureInfo.InvariantCulture);
                }
            }
            if (boxImg != null)
            {
                boxImg.gameObject.SetActive(boxLevel > 0);
                if (boxLevel > 0) boxImg.color = LadderAssets.instance?.getBoxColor(boxLevel) ?? BoxArt.ColourOf(boxLevel);
            }
            safeZone?.SetActive(isSafeZone);

            if (isMilestone) { if (bg != null) bg.sprite = milestoneBG; }
            // Dark ink reads on the bright gold only: on a dimmed row not yet reached it would vanish into
            // the dimmed gold, so such a row keeps the light text of the rows beside it.
            if (isMilestone && (isCompleted || isWrong))
            {
                if (this.tickets != null) this.tickets.color = LobbyArt.MilestoneInk;
                if (this.diamonds != null) this.diamonds.color = LobbyArt.MilestoneInk;
                if (this.number != null) this.number.color = LobbyArt.MilestoneInk;
            }
            if (!isCompleted) SetAlpha(0.3f);
            if (isWrong)
            {
                Log.Message("setting wrong bg");
                SetAlpha(1f);
                if (bg != null) bg.sprite = wrongBG;
            }
        }

        private void TakeColours()
        {
            // The builder's colours are the normal look; a milestone only recolours this copy.
            if (_coloursTaken) return;
            _coloursTaken = true;
            _numberColour = number?.color ?? Color.white;
            _diamondsColour = diamonds?.color ?? Color.white;
            _ticketsColour = tickets?.color ?? Color.white;
        }
    }
}
