/*
 * Fetches the player's achievements, shows a card for each usable one and claims milestones.
 * SetAchievements sends the pending events, waits, then fetches; OnFetched rebuilds the cards and
 * Reveal shows them. A claim goes to the backend and OnClaimed advances the matching achievement
 * locally, without another fetch. The _achievements list ties each card to its data, and both
 * replies work through it.
 */
using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The achievements screen: the backend counts the player's recorded events into each achievement's
    /// milestones; the screen sends the pending events first, shows a card per achievement and claims milestones.
    /// </summary>
    public sealed class AchievementsController : Behaviour
    {
        public const string Location = "Achievements";
        public const string Function = "Framework-Achievements";

        public static AchievementsController instance { get; private set; }

        public GameObject _achievementsHolder;
        public Func<GameObject, AchievementsUI> _achievementTemplate;
        public RewardTypes _rewardImages = new();
        /// <summary>
        /// Rebuilt by every successful fetch. OnClaimed changes the Achievement objects in place,
        /// so the list stays current between fetches.
        /// </summary>
        public readonly List<KeyValuePair<AchievementsUI, Achievement>> _achievements = [];
        /// <summary>Time for the events just sent to be counted before the fetch.</summary>
        public int secondsToWaitForEvents = 1;
        public bool animatedIntro = true;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>The lobby's achievements button.</summary>
        public void SetAchievements()
        {
            // Sent before the wait begins, so the backend can count these events into the progress
            // that Fetch reads.
            AWS.Instance?.SendBatchedEvents();
            TransitionsController.instance?.ShowAchievementScreen();
            PopupsManager.instance?.showLoading();
            StartCoroutine(Fetch());
        }

        private IEnumerator Fetch()
        {
            yield return new WaitForSeconds(secondsToWaitForEvents);
            AWS.Instance.CallLambdaFunctionWithTypedCallback<AchievementResponse>(Function,
                new ConditionPayload { UID = Halvo.Account.UID, command = "get" }, OnFetched);
        }

        public static string GetRewardSprite(string type) => type switch
        {
            "diamonds" => "<sprite=4>",
            "50:50" => "<sprite=1>",
            "Switch" => "<sprite=3>",
            "AskTheNation" => "<sprite=2>",
            "ExtraTime" => "<sprite=0>",
            _ => "",
        };

        /// <summary>A milestone reward's amount: its info as a whole number, 0 when it is not one.</summary>
        public static int AmountOf(Reward reward) =>
            int.TryParse(reward?.info, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount) ? amount : 0;

        /// <summary>A card the screen can show: its targets, a reward per target, and its milestone among them.</summary>
        public static bool IsWellFormed(Achievement a) =>
            a != null && !string.IsNullOrEmpty(a.key) && a.condition?.amount is { Count: > 0 } targets
            && a.rewards != null && a.rewards.Count >= targets.Count && a.currentMilestone >= 0 && a.currentMilestone < targets.Count;

        /// <summary>
        /// The current milestone's target is reached and its reward has not been taken.
        /// </summary>
        public static bool CanClaim(Achievement a) => a.isComplete && !a.isClaimed;

        /// <summary>
        /// A claimed achievement counts as complete when its target was reached or when it carries
        /// a link.
        /// </summary>
        public static bool IsComplete(Achievement a) => a.isClaimed && (a.isComplete || !string.IsNullOrEmpty(GetLink(a)));

        public static string GetLink(Achievement a)
        {
            var info = a.condition?.info;
            // The links in info take precedence; the condition's destination is used only when
            // info has neither.
            if (info != null && (!string.IsNullOrEmpty(info.ios) || !string.IsNullOrEmpty(info.android))) return info.android;
            return a.condition?.destination;
        }

        public void OnFetched(string error, AchievementResponse reply)
        {
            // Hidden before the error check, so a failed fetch does not leave the overlay up. The
            // earlier cards then stay as they were.
            PopupsManager.instance?.hideLoading();
            if (error != null || reply == null) return;
            foreach (var (card, _) in _achievements) if (card != null) GameObject.Destroy(card.gameObject);
            _achievements.Clear();
            foreach (var a in reply.achievements ?? [])
            {
                // Guards the indexing below: after it, the current milestone is a valid index into
                // both the targets and the rewards.
                if (!IsWellFormed(a)) continue;
                RecordMilestone(a);
                var targets = a.condition.amount;
                var reward = a.rewards[a.currentMilestone];
                var card = _achievementTemplate(_achievementsHolder);
                card.key = a.key;
                card.SetUI(a.name, a.currentMilestone, GetRewardSprite(reward.type), AmountOf(reward), a.description, a.progress, targets[a.currentMilestone]);
                card.SetButtonState(CanClaim(a), () => ClaimAchievement(a.key));
                // Shown as finished only on the last milestone and once claimed. With three
                // targets that means currentMilestone is 2.
                if (a.currentMilestone + 1 == targets.Count && IsComplete(a)) card.SetToComplete(false);
                _achievements.Add(new(card, a));
            }
            StartCoroutine(Reveal());
        }

        private void RecordMilestone(Achievement a)
        {
            if (!(CanClaim(a) || IsComplete(a))) return;
            int milestone = a.currentMilestone + 1;
            // currentMilestone counts from 0 and the recorded number from 1, so with three targets
            // index 2 gives milestone 3, the last.
            bool last = milestone == a.condition.amount.Count;
            // The flag names the real milestone; the event keeps its label, "Milestone3" for the last one.
            var flag = a.key + "_Milestone" + milestone.ToString(CultureInfo.InvariantCulture) + "_" + Halvo.Account.UID;
            // The flag is stored per achievement, milestone and account, so reopening the screen
            // does not record the same completion again.
            if (Halvo.PlayerPrefs.GetBool(flag, false)) return;
            var label = last ? "Milestone3" : "Milestone" + milestone.ToString(CultureInfo.InvariantCulture);
            Halvo.Debug.Log(a.key + " " + label + " completed", Halvo.LogLevel.Info);
            AWS.Instance?.RecordEvent(Location, "Milestone_Completed", a.progress, a.name, description3: label);
            if (last) AWS.Instance?.RecordEvent(Location, "Achievement_Completed", a.progress, a.name);
            Halvo.PlayerPrefs.SetBool(flag, true);
        }

        private IEnumerator Reveal()
        {
            bool animate = animatedIntro;
            // Walks a copy, because a new fetch may clear and refill the list during the pauses,
            // and changing a list while it is being enumerated throws. Cards destroyed meanwhile
            // are skipped below.
            foreach (var (card, _) in _achievements.ToArray())
            {
                if (card == null) continue;
                card.ShowUI(animate);
                if (animate) yield return new WaitForSeconds(0.15f);
            }
            // Only the first reveal is staggered; later ones show all the cards at once.
            animatedIntro = false;
        }

        public void ClaimAchievement(string key)
        {
            PopupsManager.instance?.showLoading();
            AWS.Instance.CallLambdaFunctionWithTypedCallback<WalletAndLifelinesResponse>(Function,
                new ClaimAchievementPayload { UID = Halvo.Account.UID, command = "claim", achievementKey = key },
                (error, reply) => OnClaimed(key, error, reply));
        }

        private void OnClaimed(string key, string error, WalletAndLifelinesResponse reply)
        {
            PopupsManager.instance?.hideLoading();
            if (error != null || reply == null)
            {
                Halvo.Debug.Log(error ?? "empty achievement claim reply", Halvo.LogLevel.ErrorEditorOnly);
                return;
            }
            // Looked up by key when the reply arrives, since a fetch may have rebuilt the list in
            // the meantime. If the achievement is gone, nothing below runs.
            int at = _achievements.FindIndex(p => p.Value.key == key);
            if (at < 0) return;
            var (card, a) = _achievements[at];
            var targets = a.condition.amount;
            int k = a.currentMilestone;
            // Taken before the milestone moves on, because the delivery at the end must show the
            // reward just claimed, not the next one.
            var claimed = a.rewards[k];
            if (k + 1 == targets.Count)
            {
                a.isClaimed = true;
                card.SetToComplete(true);
            }
            else
            {
                a.currentMilestone = k + 1;
                a.isClaimed = false;
                // Progress carries over, so the next milestone can be claimable at once: with
                // targets 10, 50 and 100 and progress 60, claiming the first leaves the second
                // complete.
                a.isComplete = a.progress >= targets[k + 1];
                var next = a.rewards[k + 1];
                card.UpdateUI(k + 1, GetRewardSprite(next.type), AmountOf(next), a.description, a.progress, targets[k + 1], true);
                card.SetButtonState(CanClaim(a), null);
            }
            // The reply's balance is passed on as it is; the claimed amount is not added locally.
            WalletController.instance?.NewCurrencyAmount(reply.diamonds);
            var hub = GameController.instance;
            // Copied into a new collection; a reply without lifelines empties the current ones.
            if (hub != null) hub.lifelines = [.. reply.lifelines ?? []];
            int amount = AmountOf(claimed);
            // Diamonds get a random count of 5 to 9, as the upper bound is exclusive; other kinds
            // get 0.
            RewardKinds.Deliver(Location, claimed.type, amount, claimed.type == RewardKinds.Diamonds ? Random.Shared.Next(5, 10) : 0,
                card.rewardLocation, a.name, reply.diamonds);
            // A claim can unlock a frame.
            FramesController.instance?.getUserFrames();
        }
    }
}
