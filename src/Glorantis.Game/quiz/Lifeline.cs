/*
 * Presents one lifeline's stock and passes a press on to the quiz controller, which decides
 * whether it counts. The controller calls setInfo when it builds the button and setUsed once the
 * use has taken effect, while Update keeps the advert hints in step with advert loading.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One lifeline button of the quiz screen, rebuilt from the template for every question.</summary>
    public sealed class Lifeline : Behaviour
    {
        public GameObject watchOverlay, amountDot;
        public Image bg;
        public Text amountText;
        public GameObject adNotReadyText;
        public CanvasGroup watchDotCG;
        public Button button;

        public string id = "";
        public bool used;
        public bool available;

        /// <summary>
        /// An amount of 2 shows the stock dot and hides the watch overlay; 0 or less does the
        /// reverse, and a negative amount is displayed as 0.
        /// </summary>
        public void setInfo(string id, int amount)
        {
            this.id = id ?? "";
            if (bg != null) bg.sprite = LadderAssets.instance?.getLifeline(this.id);
            available = amount > 0;
            if (amountText != null) amountText.text = Timer.NumberText(Math.Max(0, amount));
            amountDot?.SetActive(available);
            watchOverlay?.SetActive(!available);
            used = false;
            if (button != null) button.transition = Transition.Scale;
        }

        /// <summary>The press: only unused, while answering, and with a rewarded advert loaded whatever the stock.</summary>
        public void useLifeline()
        {
            var quiz = QuizController.instance;
            var ads = AdController.instance;
            // The used flag is not set here, because the server can still refuse the use; setUsed
            // does that after the reply.
            if (used || quiz == null || !quiz.canAnswer || ads == null || !ads.IsARewardVideoLoaded()) return;
            quiz.lifelinePressed(id, this);
        }

        public void setUsed()
        {
            used = true;
            if (bg != null) bg.sprite = LadderAssets.instance?.getLifelineUsed(id);
            amountDot?.SetActive(false);
            watchOverlay?.SetActive(false);
            if (button != null) button.transition = Transition.None;
            // The hub's stock still includes this use, hence the minus one: 3 is reported as 2. A
            // use paid for by an advert starts from 0 and stays at 0.
            int left = Math.Max(0, StockOf(id) - 1);
            Halvo.Debug.Log("Lifeline " + id + " left: " + left, Halvo.LogLevel.Info);
            AWS.Instance?.RecordEvent("Question", "Lifeline_Used", 1, QuizController.instance?.GetQuestionText() ?? "", left, id);
        }

        /// <summary>The hub's stock of a kind; a kind it does not list (possible after a switch) counts as none.</summary>
        private static int StockOf(string id)
        {
            var stock = GameController.instance?.lifelines;
            if (stock == null) return 0;
            foreach (var l in stock) if (l != null && l.id == id) return l.amount;
            return 0;
        }

        protected override void Update()
        {
            bool loaded = AdController.instance?.IsARewardVideoLoaded() == true;
            if (watchDotCG != null) watchDotCG.alpha = loaded ? 1f : 0.35f;
            // Equal values mean the text is in the wrong state, so SetActive runs only on a change
            // and not every frame.
            if (adNotReadyText != null && adNotReadyText.activeSelf == loaded) adNotReadyText.SetActive(!loaded);
        }
    }
}
