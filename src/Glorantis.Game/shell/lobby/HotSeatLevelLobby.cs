using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// One notch of the hot seat ladder: "Question N", the tickets of a milestone, and on the top notch the
    /// jackpot in sats once the hot seat's highest prize is known.
    /// </summary>
    public sealed class HotSeatLevelLobby : LadderNotch
    {
        /// <summary>The hot seat's highest prize (0 until known); the hot seat mode plugs in here.</summary>
        public static Func<int> highestPrize;

        static HotSeatLevelLobby()
        {
            Scene.Destroyed += () => highestPrize = null;
        }

        public Text number;
        /// <summary>The jackpot in sats; only the top notch has one.</summary>
        public Text jackpot;
        public GameObject safeZone;
        public Text tickets;
        public Image ticketImg;
        public Sprite defaultBG;
        public Sprite milestoneBG;
        public Sprite wrongBG;
        public Image bg;
        /// <summary>The hot seat ladder's level count, so the top notch knows itself.</summary>
        public int levelCount;

        private bool _waitingForJackpot;

        public bool waitingForJackpot => _waitingForJackpot;

        public void setInfo(int number, HotSeatPrize prizes, bool isCompleted, bool isWrong, bool isSafeZone)
        {
            if (darkOverlay != null) darkOverlay.fillAmount = 0f;
            SetAlpha(1f);
            if (bg != null) bg.sprite = defaultBG;
            jackpot?.gameObject.SetActive(false);
            this.number?.gameObject.SetActive(true);
            _waitingForJackpot = jackpot != null && number == levelCount;
            if (this.number != null) this.number.text = "Question " + number.ToString(CultureInfo.InvariantCulture);

            if (prizes != null && prizes.tickets > 0)
            {
                ticketImg?.gameObject.SetActive(true);
                if (tickets != null) tickets.text = "x" + prizes.tickets.ToString(CultureInfo.InvariantCulture);
                if (bg != null) bg.sprite = milestoneBG;
            }
            else ticketImg?.gameObject.SetActive(false);

            safeZone?.SetActive(isSafeZone);
            if (!isCompleted) SetAlpha(0.3f);
            if (isWrong)
            {
                Log.Message("setting wrong bg");
                SetAlpha(1f);
                if (bg != null) bg.sprite = wrongBG;
            }
        }

        protected override void Update()
        {
            if (!_waitingForJackpot) return;
            int prize = highestPrize?.Invoke() ?? 0;
            if (prize == 0) return;
            _waitingForJackpot = false;
            number?.gameObject.SetActive(false);
            jackpot.gameObject.SetActive(true);
            jackpot.text = "<sprite name=sats> " + CountFormat.Number(prize);
        }
    }
}
