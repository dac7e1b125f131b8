/*
 * Holds the one shared copy of the game rules and keeps it current. FetchGameRules sends the
 * request and gameRulesFetchCallback takes the answer: a failure is asked again a limited number
 * of times, while a success stores the rules, raises OnRulesComplete and starts the timer for the
 * next fetch. Other code reads the result through the static instance or the ladder lookups, which
 * must allow for rules that have not arrived.
 */
using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Fetches the game rules at every loading sequence and again every 1800 s of real time.</summary>
    public sealed class GameRules : Behaviour
    {
        public const float RefreshSeconds = 1800f;

        public static GameRules instance { get; private set; }
        public static event Action OnRulesComplete = delegate { };

        public GameRulesResponse rules;
        public int tries;
        public string gameRulesLambda = "GameSettings";

        private Coroutine _refresh;

        private sealed class RulesRequest
        {
            public string gameName = "glorantisandroid";
            /// <summary>
            /// Read when the request object is built, so a retry or a timed refresh carries the
            /// account of that moment.
            /// </summary>
            public string UID = Halvo.Account.UID;
        }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            // Only the current instance clears the shared state. The event is static and would
            // otherwise keep its subscribers after this object is gone.
            if (instance != this) return;
            instance = null;
            OnRulesComplete = delegate { };
        }

        /// <summary>The first older ladder with exactly this id; null when none or no rules yet.</summary>
        public static RulesLadder GetLadder(string id)
        {
            var ladders = instance?.rules?.ladders;
            if (ladders == null) return null;
            for (var i = 0; i < ladders.Count; i++)
                if (ladders[i] != null && string.Equals(ladders[i].id, id, StringComparison.Ordinal)) return ladders[i];
            return null;
        }

        /// <summary>The first ladder with exactly this id; null when none or no rules yet.</summary>
        public static RulesLadder_v2 GetLadderV2(string id)
        {
            var ladders = instance?.rules?.laddersV2;
            if (ladders == null) return null;
            for (var i = 0; i < ladders.Count; i++)
                if (ladders[i] != null && string.Equals(ladders[i].id, id, StringComparison.Ordinal)) return ladders[i];
            return null;
        }

        public void FetchGameRules()
            => AWS.Instance.CallLambdaFunctionWithTypedCallback<GameRulesResponse>(gameRulesLambda, new RulesRequest(), gameRulesFetchCallback);

        private void gameRulesFetchCallback(string error, GameRulesResponse reply)
        {
            if (error == null && reply == null) error = "empty rules reply";
            if (error != null)
            {
                Log.Message("game rules fetch error: " + error);
                // Starting from 0, the first and second failures raise tries to 1 and 2 and ask
                // again at once; the third finds 2, shows the error and stops.
                if (tries > 1)
                {
                    PopupsManager.ShowError("gameRulesFetchCallback", error);
                    return;
                }
                tries++;
                FetchGameRules();
                return;
            }

            // Stored before the event is raised, so that subscribers reading instance.rules
            // already see the new rules.
            rules = reply;
            OnRulesComplete();
            // One timer: each success restarts it, so reloads do not pile up refreshes.
            if (_refresh != null) StopCoroutine(_refresh);
            if (isActiveAndEnabled) _refresh = StartCoroutine(RefreshLater());
        }

        private IEnumerator RefreshLater()
        {
            yield return new WaitForSecondsRealtime(RefreshSeconds);
            // Cleared before the fetch, so the reply does not try to stop the very coroutine that
            // asked for it.
            _refresh = null;
            FetchGameRules();
        }
    }
}
