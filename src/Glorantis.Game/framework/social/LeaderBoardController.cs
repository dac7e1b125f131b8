/*
 * Runs the weekly leaderboard screen from request to animated rows. Fetch resets the timer,
 * empties the screen and asks the server; the reply goes to Handle, which fills the countdown and
 * the player's own row and starts Rows to bring in the others one after another. The first three
 * places reuse fixed rows, while later places are built from a template and destroyed by the next
 * Clear. A request number shared by Fetch, OnDisable and the reply decides whether an answer still
 * counts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The leaderboard screen: the week's board of questions answered, fetched whenever the screen opens and
    /// every minute while it stays open, with the countdown to the week's end, the podium, the player's own row
    /// and the top-of-the-board popup when the player newly reaches first place.
    /// </summary>
    public sealed class LeaderBoardController : Behaviour
    {
        public const float RefreshSeconds = 60f;
        public const string RankKey = "lastLeaderboardRank";

        public string AWSCall = "Framework-Leaderboard";
        public Text title;
        public string titleFormat = "Who will win the {0}{1} CASH PRIZE?\nBe in 1st position at the end of the week!";
        public Func<GameObject, LeaderBoardUserUI> _uiTemplate;
        public GameObject userList;
        /// <summary>The height of one list row, which places the rows under each other.</summary>
        public float rowHeight = 100f;
        public Text timeText;
        public LeaderBoardUserUI firstPlace, secondPlace, thirdPlace;
        public LeaderBoardUserUI user;
        public List<GameObject> otherUsers = new();
        public GameObject winPrizeTextPopup;
        public List<LeaderBoardEntry> users = new();
        public float timer;

        private Coroutine _rows;
        /// <summary>
        /// Number of the newest request; a reply is used only while its own number still matches.
        /// OnDisable raises it too, so it can run ahead of the requests sent.
        /// </summary>
        private int _fetch;
        /// <summary>
        /// True while an answer is awaited, so that OnDisable takes down the loading overlay only
        /// when this screen still has it up.
        /// </summary>
        private bool _pending;

        /// <summary>Fetches made, for tests.</summary>
        public int fetches => _fetch;

        /// <summary>
        /// Prizes by place, index 0 being first place. The list is empty while no rules have
        /// arrived, which hides the title, the countdown and the prize labels.
        /// </summary>
        private static List<int> Prizes => GameRules.instance?.rules?.leaderboardPrizes ?? [];

        protected override void OnEnable() => Fetch();

        protected override void OnDisable()
        {
            StopRows();
            // A reply still on its way lands on a closed screen: it is dropped, and the overlay goes with it.
            _fetch++;
            if (_pending) PopupsManager.instance?.hideLoading();
            _pending = false;
        }

        protected override void Update()
        {
            timer += Time.deltaTime;
            if (timer >= RefreshSeconds) Fetch();
        }

        public void Fetch()
        {
            // Reset before anything can fail, so a failed fetch is also tried again only after a
            // full interval.
            timer = 0f;
            var prizes = Prizes;
            if (title != null)
                title.text = prizes.Count > 0
                    ? string.Format(CultureInfo.InvariantCulture, titleFormat, Halvo.SocialController.CurrencySymbol, prizes[0]).Replace("\\n", "\n", StringComparison.Ordinal)
                    : "";
            timeText?.gameObject.SetActive(prizes.Count > 0);
            PopupsManager.instance?.showLoading();
            Clear();
            // The lambda below keeps this number, so a slow answer to an earlier request cannot
            // overwrite a newer board.
            var ask = ++_fetch;
            var aws = AWS.Instance;
            if (aws == null)
            {
                PopupsManager.instance?.hideLoading();
                return;
            }
            _pending = true;
            aws.CallLambdaFunctionWithTypedCallback<LeaderBoardResponse>(AWSCall, new LeaderBoardPayload { UID = Halvo.Account.UID },
                (error, reply) =>
                {
                    if (ask != _fetch || destroyed) return;
                    _pending = false;
                    PopupsManager.instance?.hideLoading();
                    if (error != null || reply == null)
                    {
                        Halvo.Debug.Log("LeaderBoard Error -" + error, Halvo.LogLevel.ErrorEditorOnly);
                        return;
                    }
                    Handle(reply);
                });
        }

        private void Clear()
        {
            StopRows();
            LeaderBoardUserUI[] podium = [firstPlace, secondPlace, thirdPlace];
            for (int i = 0; i < podium.Length; i++)
            {
                var row = podium[i];
                if (row == null) continue;
                // Besides blanking the texts, this starts a new picture request number in the row,
                // so a download begun for the previous board can no longer land here.
                row.SetUI("N/A", i + 1, 0, null, "", null);
                row.setInvisible();
            }
            foreach (var row in otherUsers)
                if (row != null) Destroy(row);
            otherUsers.Clear();
        }

        private void StopRows()
        {
            if (_rows != null) StopCoroutine(_rows);
            _rows = null;
        }

        /// <summary>Fills the screen from a board reply.</summary>
        public void Handle(LeaderBoardResponse reply)
        {
            // The upper bound is the last second of the year 9999, the largest value
            // FromUnixTimeSeconds takes; beyond it the call would throw.
            var end = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(reply.endDateTime, 0, 253402300799));
            Halvo.Debug.Log("LeaderBoard ends " + end.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture), Halvo.LogLevel.Info);
            if (timeText != null) timeText.text = Countdown(end.UtcDateTime - CurrentTime.GetCurrentTime());

            users = reply.users ?? [];
            var me = reply.currentUser ?? new CurrentUser();
            user?.SetUI(LoginManager.ProfileName, me.rank, me.tokens, LoginManager.instance?.ProfileSprite);

            // The last rank is kept per account, so two accounts on one device do not suppress
            // each other's popup.
            var key = RankKey + Halvo.Account.UID;
            // The popup needs a change to first place: stored ranks 3 then 1 show it, 1 then 1 do
            // not, and after a drop to 2 a return to 1 shows it again.
            if (me.rank == 1 && Halvo.PlayerPrefs.GetInt(key, 0) != 1)
            {
                winPrizeTextPopup?.SetActive(Prizes.Count > 0);
                PopupsManager.instance?.ShowTopOfLeaderboards();
            }
            _rows = StartCoroutine(Rows());
            Halvo.PlayerPrefs.SetInt(key, me.rank);
        }

        /// <summary>"{0}D {1}H {2}M" of the time left, never below "0D 0H 0M".</summary>
        public static string Countdown(TimeSpan left)
        {
            // Days are the whole total and seconds are cut off: 25 hours, 30 minutes and 59
            // seconds give "1D 1H 30M".
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            return string.Format(CultureInfo.InvariantCulture, "{0}D {1}H {2}M", (int)left.TotalDays, left.Hours, left.Minutes);
        }

        private IEnumerator Rows()
        {
            Halvo.Debug.Log("LeaderBoard users: " + users.Count.ToString(CultureInfo.InvariantCulture), Halvo.LogLevel.Message);
            var prizes = Prizes;
            // Counts the list rows placed so far, apart from i. A null entry leaves no gap in the
            // list, yet the entries after it keep the place given by their index.
            var listed = 0;
            for (int i = 0; i < users.Count; i++)
            {
                var entry = users[i];
                if (entry == null) continue;
                LeaderBoardUserUI row = i switch { 0 => firstPlace, 1 => secondPlace, 2 => thirdPlace, _ => null };
                if (i > 2)
                {
                    if (_uiTemplate == null || userList == null) yield break;
                    row = _uiTemplate(userList);
                    // Set before the entrance, because showTopAnimation takes the row's first
                    // position as its resting place. With a row height of 100 the first list row
                    // sits at -50 and the second at -150, in a list 200 high.
                    row.transform.anchoredPosition = new Vector2(0, -(listed + 0.5f) * rowHeight);
                    listed++;
                    userList.transform.sizeDelta = userList.transform.sizeDelta with { Y = listed * rowHeight };
                    otherUsers.Add(row.gameObject);
                }
                if (row == null) continue;
                row.SetUI(entry.name, i + 1, entry.tokens, entry.profileURL, entry.frame, i < prizes.Count ? prizes[i] : null);
                // Places 4 to 11 pop in 0.1 s apart; the podium and places from 12 on slide up
                // 0.15 s apart.
                if (i >= 3 && i <= 10)
                {
                    row.ShowUI();
                    yield return new WaitForSeconds(0.1f);
                }
                else
                {
                    row.showTopAnimation();
                    yield return new WaitForSeconds(0.15f);
                }
            }
            _rows = null;
        }
    }
}
