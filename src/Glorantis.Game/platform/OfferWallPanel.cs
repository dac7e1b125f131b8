/*
 * Shows partner offers over the game and turns a press on a row into a backend request.
 * OfferWallSdk.ShowOfferWall calls Open, which asks for the list; Listed fills the rows from the
 * reply, and a row's button sends a "complete" request whose reply goes through Listed too, so the
 * wall is redrawn from what the backend returns. The active state of the game object doubles as
 * the open state, and both Close and Listed do nothing while it is inactive.
 */
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>One offer's row on the wall: its words, its pay and its start button.</summary>
    public sealed class OfferWallRow : Behaviour
    {
        public Text title, description, pay;
        public Button start;
        public Text startLabel;
        public string offerId;
        public Color startColour = Color.Hex("#1F8A5B");
        public Color doneColour = Color.Hex("#9AA3B5");

        public void Show(OfferWallOffer offer, Action<string> complete)
        {
            offerId = offer.id;
            title.text = offer.title;
            description.text = offer.description;
            pay.text = "+" + offer.sats.ToString("#,##0", CultureInfo.InvariantCulture);
            start.interactable = !offer.completed;
            startLabel.text = offer.completed ? "DONE" : "START";
            if (start.targetGraphic != null) start.targetGraphic.color = offer.completed ? doneColour : startColour;
            // Rows are refilled on each good reply, so the new action must replace the old one;
            // piled-up actions would send one press several times.
            start.AddAction(() => complete(offerId), overwriteAll: true);
        }
    }

    /// <summary>
    /// The offer wall's own screen over the game: the partner offers, each completed with one press (the stand-in
    /// does the task at once), paid by the backend once per offer and player; its close button hands back.
    /// </summary>
    public sealed class OfferWallPanel : Behaviour, IBackHandler
    {
        public const string Function = "OfferWall-Offers";

        public List<OfferWallRow> rows = new();
        public Text status;
        private OfferWallSdk _sdk;

        public bool isShown => gameObject.activeSelf;

        internal void Open(OfferWallSdk sdk)
        {
            _sdk = sdk;
            gameObject.SetActive(true);
            // Rows filled by an earlier opening are hidden, so old offers cannot be pressed while
            // the list loads.
            foreach (var row in rows) row.gameObject.SetActive(false);
            if (status != null) status.text = "Loading offers...";
            Send(new OfferWallRequest { UID = Halvo.Account.UID, action = "list" });
        }

        protected override void OnEnable() => gameObject.scene.Input.AddBackHandler(this);
        protected override void OnDisable() => gameObject.scene.Input.RemoveBackHandler(this);

        public bool OnBack()
        {
            Close();
            return true;
        }

        public void Close()
        {
            // A second close must not log or raise the SDK's closed event again.
            if (!gameObject.activeSelf) return;
            gameObject.SetActive(false);
            OfferWallSdk.CallLog.Append("closed", _sdk?.userId);
            _sdk?.Closed("closed by user");
        }

        private void Complete(string offerId) => Send(new OfferWallRequest { UID = Halvo.Account.UID, action = "complete", offerId = offerId });

        private void Send(OfferWallRequest request)
        {
            if (AWS.Instance == null) return;
            AWS.Instance.CallLambdaFunctionWithTypedCallback<OfferWallResponse>(Function, request, Listed);
        }

        private void Listed(string error, OfferWallResponse reply)
        {
            // The reply may come after the player closed the wall; it is then dropped.
            if (!gameObject.activeSelf) return;
            // The rows are left as they are here, so after a failed completion the offers stay up
            // and can be pressed again.
            if (error != null || reply == null)
            {
                if (status != null) status.text = "Offers are not available right now.";
                return;
            }
            if (status != null)
                status.text = reply.satsCredited > 0
                    ? "+" + reply.satsCredited.ToString("#,##0", CultureInfo.InvariantCulture) + " sats are on their way to your wallet!"
                    : "Complete an offer to earn sats.";
            // With 5 rows and 3 offers, rows 0 to 2 are filled and 3 and 4 hidden; offers beyond
            // the number of rows are not shown.
            for (int i = 0; i < rows.Count; i++)
            {
                bool shown = i < reply.offers.Count;
                rows[i].gameObject.SetActive(shown);
                if (shown) rows[i].Show(reply.offers[i], Complete);
            }
        }
    }
}
