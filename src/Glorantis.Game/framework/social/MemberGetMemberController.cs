/*
 * Handles both sides of the referral scheme: the player's own code with its stamp card, and a
 * friend's code being redeemed. FetchCodes asks for the state, HandleCodes stores it, announces
 * new rewards and refills the screen through OpenYourCodeScreen, and Update asks again once the
 * refresh moment has passed. A friend's code, typed or brought by a link, is put in the code field
 * and sent by UseCode. The codes section of GameRules supplies amounts and limits and may still be
 * missing.
 */
using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Referral codes on the device: fetches the player's code and referral news at every loading finish and at
    /// the stamp card's reset moment, fills the "your Code" screen, copies the share link, and redeems a friend's
    /// code typed in or brought by a referral link. The server decides and pays every reward.
    /// </summary>
    public sealed class MemberGetMemberController : Behaviour
    {
        public const string GetCodesFunction = "Framework-GetCodes";
        public const string CodesFunction = "Framework-Codes";
        /// <summary>
        /// Followed by the account's UID, so each account on the device has its own mark for a
        /// redeemed code.
        /// </summary>
        public const string UsedCodeKey = "UsedCode_";
        public const string Location = "Invite a Friend";
        /// <summary>
        /// The query key must stay equal to DeepLinkProcessor.REF_KEY, or links shared from here
        /// are no longer recognised when opened.
        /// </summary>
        public const string LinkPath = "/glorantisandroid?ref=";
        /// <summary>A refresh moment the server keeps reporting as past is asked about again no sooner than this at first.</summary>
        public const float FirstRefreshBackoff = 5f, MaxRefreshBackoff = 300f;
        /// <summary>How long the "copied" confirmation stays after it has popped in.</summary>
        public const float CopiedSeconds = 1.2f;

        public static MemberGetMemberController instance { get; private set; }

        /// <summary>The deep-link host that prefixes the share link (a build setting).</summary>
        public string linkAddress = "https://glorantis.example";

        public GameObject stampsParent;
        public Text memberCodeText;
        public Text firstRedeemText;
        public GameObject firstTimeRewardSubtitle;
        public Text stampCompleteText, stampsRewardText, refreshTimeText;
        public Button codeCopy;
        public PopAnimation verificationObject;
        public InputField codeInput;
        public Text errorText;
        public PopAnimation shareShake, gemSpin;
        public string uncompletedStampsLine = "Complete your stamp card\n for an extra {0} diamonds bonus!";
        public string completedStampsLine = "You've completed your stamp card,\n thanks for spreading the love";
        public string stampResetFormate = "Refresh in {0}";
        public string stampRewardFormat = "Complete your stamp card \nfor an extra {0} diamonds bonus!";

        public int redeemsLeft;
        public int friendCodeStampProgress;
        /// <summary>
        /// The next stamp card reset in Unix milliseconds; null means there is none, and Update
        /// then has nothing to wait for.
        /// </summary>
        public long? nextStampRefresh;
        public string code = "";
        /// <summary>
        /// playingAnim is true while the "copied" note is up. checking is true while a codes fetch
        /// is under way and keeps Update from sending another.
        /// </summary>
        public bool playingAnim, checking;

        private Action _onLoadingFinished;
        private Action<string> _onReferral;
        private Coroutine _screenRoutine;
        private bool _redeeming;
        /// <summary>
        /// The moment Update last asked about. It stops the same past moment from causing a fetch
        /// in each frame, also when that fetch failed.
        /// </summary>
        private long? _refreshAskedFor;
        /// <summary>
        /// Seconds to wait after the next timed request. It doubles per request, 5, 10, 20 and so
        /// on up to 300, and returns to 5 when a reply names a future moment or none.
        /// </summary>
        private float _refreshBackoff = FirstRefreshBackoff;
        private float _nextRefreshTry;

        /// <summary>Codes fetches sent, for tests.</summary>
        public int codeFetches { get; private set; }

        private static CodesInfo Rules => GameRules.instance?.rules?.codes;

        protected override void Awake()
        {
            instance = this;
            // The delegates are kept in fields so that OnDestroy removes the very ones added here.
            // Both events are static and would otherwise go on calling a destroyed object.
            _onLoadingFinished = FetchCodes;
            _onReferral = OnOpenWithReferral;
            LoadingController.OnLoadingFinished += _onLoadingFinished;
            DeepLinkProcessor.OnOpenWithReferral += _onReferral;
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= _onLoadingFinished;
            DeepLinkProcessor.OnOpenWithReferral -= _onReferral;
            if (instance == this) instance = null;
        }

        protected override void Update()
        {
            if (nextStampRefresh is not { } moment || checking) return;
            if (DateTimeOffset.FromUnixTimeMilliseconds(moment) > DeviceClock.UtcNow) return;
            // The same past moment is asked about once; a server that keeps answering with past moments is asked less and less often.
            if (_refreshAskedFor == moment || Time.realtimeSinceStartup < _nextRefreshTry) return;
            Halvo.Debug.Log("Time to restart", Halvo.LogLevel.Info);
            _refreshAskedFor = moment;
            // The wait is taken before it is doubled: the first past moment is asked about at
            // once, a different past moment at least 5 s later, the one after that at least 10 s
            // later.
            _nextRefreshTry = Time.realtimeSinceStartup + _refreshBackoff;
            _refreshBackoff = MathF.Min(MaxRefreshBackoff, _refreshBackoff * 2f);
            FetchCodes();
        }

        // Codes fetch -------------------------------------------------------------------------------

        public void FetchCodes()
        {
            var aws = AWS.Instance;
            if (aws == null) return;
            Halvo.Debug.Log("Referral checking code used", Halvo.LogLevel.Info);
            // Set only once a request is sure to be sent, since the reply is what clears it.
            checking = true;
            codeFetches++;
            aws.CallLambdaFunctionWithTypedCallback<FriendCodeResponse>(GetCodesFunction, new BasePayload { UID = Halvo.Account.UID }, (error, reply) =>
            {
                if (destroyed) return;
                if (error != null || reply == null)
                {
                    Halvo.Debug.Log(error ?? "no codes reply", Halvo.LogLevel.ErrorEditorOnly);
                    // A failed fetch leaves the stored code, progress and refresh moment as they
                    // were.
                    checking = false;
                    return;
                }
                HandleCodes(reply);
            });
        }

        private void HandleCodes(FriendCodeResponse reply)
        {
            // Holds the whole share link, not just the code: a code "AB12" gives the link address
            // followed by "/glorantisandroid?ref=AB12". The screen text and the clipboard both use
            // it.
            Halvo.Account.ShareCode = linkAddress + LinkPath + reply.code;
            friendCodeStampProgress = reply.stampProgress;
            nextStampRefresh = reply.nextStampRefresh;
            redeemsLeft = reply.totalReferralsRemaining;
            if (nextStampRefresh is not { } next || DateTimeOffset.FromUnixTimeMilliseconds(next) > DeviceClock.UtcNow)
                _refreshBackoff = FirstRefreshBackoff;

            var rules = Rules;
            var stampsForReward = rules?.stampsForReward ?? 0;
            // True when new stamps came in and the card was not yet full before them. With 5
            // stamps needed, progress 6 with 2 new means 4 before, so it animates; progress 7 with
            // 2 new means 5 before, so it does not.
            var animateStamps = reply.newStampProgress >= 1 && reply.stampProgress - reply.newStampProgress < stampsForReward;
            var total = reply.referralReward + reply.stampReward;
            // With no reward in the reply there is no event and no popup; only the screen is
            // refilled.
            if (total > 0)
            {
                // The figure comes from the server and is handed on as it is, with nothing added
                // up here; zero or less leaves the wallet alone.
                if (reply.diamonds > 0) WalletController.instance?.SetDiamonds(reply.diamonds);
                AWS.Instance?.RecordEvent(Location, "Diamonds_Awarded", total, "Code_Redeemed", reply.stampProgress);
                // Stamp rewards alone get the stamp popup. Once a referral reward is present, one
                // popup carries both, so the player does not get two.
                if (reply.referralReward < 1) PopupsManager.instance?.ShowStamps(reply.stampProgress, reply.newStampProgress, reply.stampReward);
                else PopupsManager.instance?.CodeUsed(reply.newReferrals, reply.referralReward, animateStamps, reply.stampProgress,
                    reply.newStampProgress, reply.stampReward);
            }
            OpenYourCodeScreen();
            checking = false;
        }

        // The "your Code" screen --------------------------------------------------------------------

        public void OpenYourCodeScreen()
        {
            var rules = Rules ?? new CodesInfo();
            if (memberCodeText != null) memberCodeText.text = Halvo.Account.ShareCode;
            // While the remaining referrals are not below the maximum, the higher-level first
            // reward is the one announced: with a maximum of 10, 10 left shows the first reward
            // and 9 left the base reward.
            var firstTime = redeemsLeft >= rules.maxReferrals;
            if (firstRedeemText != null)
                firstRedeemText.text = "+" + (firstTime ? rules.firstReferralReward : rules.baseReferralReward).ToString(CultureInfo.InvariantCulture);
            firstTimeRewardSubtitle?.SetActive(firstTime);
            if (_screenRoutine != null) StopCoroutine(_screenRoutine);
            // The old run is stopped first so two never overlap, and none is started while the
            // object is inactive.
            _screenRoutine = gameObject.activeInHierarchy ? StartCoroutine(ScreenAnimation()) : null;

            if (stampsParent != null)
            {
                var children = stampsParent.children;
                for (int i = 0; i < children.Count; i++)
                {
                    var toggle = children[i].GetComponent<ToggleObject>();
                    // Children count as stamps in their order: progress 3 marks children 0, 1 and
                    // 2. One with a ToggleObject switches its look, one without is shown or hidden
                    // as a whole.
                    if (toggle != null) toggle.Set(i < friendCodeStampProgress);
                    else children[i].SetActive(i < friendCodeStampProgress);
                }
            }
            if (stampsRewardText != null) stampsRewardText.text = Format(stampRewardFormat, rules.stampCompletedReward);
            if (stampCompleteText != null)
                stampCompleteText.text = rules.stampsForReward == friendCodeStampProgress
                    ? completedStampsLine
                    : Format(uncompletedStampsLine, rules.stampCompletedReward);
            if (refreshTimeText != null)
                refreshTimeText.text = nextStampRefresh is { } moment
                    ? string.Format(CultureInfo.InvariantCulture, stampResetFormate, RefreshLeft(DateTimeOffset.FromUnixTimeMilliseconds(moment) - DeviceClock.UtcNow))
                    : "";
        }

        private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

        /// <summary>Whole days, else hours, else minutes left, each rounded up: "3d", "5h", "12m".</summary>
        public static string RefreshLeft(TimeSpan left)
        {
            // The unit is chosen before rounding up, so 25 hours read "2d", 23 and a half hours
            // "24h" and 90 seconds "2m". A moment already past gives "0m".
            if (left.TotalDays >= 1) return ((int)Math.Ceiling(left.TotalDays)).ToString(CultureInfo.InvariantCulture) + "d";
            if (left.TotalHours >= 1) return ((int)Math.Ceiling(left.TotalHours)).ToString(CultureInfo.InvariantCulture) + "h";
            return ((int)Math.Ceiling(Math.Max(0, left.TotalMinutes))).ToString(CultureInfo.InvariantCulture) + "m";
        }

        private IEnumerator ScreenAnimation()
        {
            // The share button shakes after one second and the gem spins a second later; the
            // handle is then cleared, as nothing is left to stop.
            yield return new WaitForSeconds(1f);
            shareShake?.Play();
            yield return new WaitForSeconds(1f);
            gemSpin?.Play();
            _screenRoutine = null;
        }

        public void OnCopyPressed()
        {
            Platform.Clipboard.SetText(Halvo.Account.ShareCode ?? "");
            // The link is copied by now in any case; only the confirmation is skipped when it is
            // missing or still showing from an earlier press.
            if (verificationObject == null || playingAnim) return;
            StartCoroutine(CopiedAnimation());
        }

        private IEnumerator CopiedAnimation()
        {
            playingAnim = true;
            verificationObject.gameObject.SetActive(true);
            verificationObject.Play();
            while (verificationObject.isPlaying) yield return null;
            // The stay is counted from the end of the pop, not from the press.
            yield return new WaitForSeconds(CopiedSeconds);
            verificationObject.gameObject.SetActive(false);
            playingAnim = false;
        }

        // Redeeming ---------------------------------------------------------------------------------

        public void OpenUseCodeScreen()
        {
            InputLook(Color.white);
            errorText?.gameObject.SetActive(false);
        }

        public void EnteringCode(string typed)
        {
            // Never null, so UseCode sees cleared input as an empty code. Typing also takes away
            // the error left by the last attempt.
            code = typed ?? "";
            errorText?.gameObject.SetActive(false);
            InputLook(Color.white);
        }

        private void InputLook(Color colour)
        {
            if (codeInput?.targetGraphic != null) codeInput.targetGraphic.color = colour;
        }

        public void UseCode()
        {
            var rules = Rules;
            // Built before the request and used again in the reply, so the mark goes to the
            // account that sent the code even if another is active by then.
            var usedKey = UsedCodeKey + Halvo.Account.UID;
            // Returns without a message when there is no code, when the rules are missing or have
            // codes switched off, or when this account has redeemed one before.
            if (string.IsNullOrEmpty(code) || rules is not { codesEnabled: true } || Halvo.PlayerPrefs.HasKey(usedKey)) return;
            // One redemption at a time: a second press while the first is on its way is ignored.
            if (_redeeming) return;
            var aws = AWS.Instance;
            if (aws == null) return;
            // Set before the call, so that a reply arriving within the call itself can still clear
            // it.
            _redeeming = true;
            aws.CallLambdaFunctionWithTypedCallback<ReferralResponse>(CodesFunction, new CodeClaimPayload { UID = Halvo.Account.UID, code = code },
                (error, reply) =>
                {
                    // Cleared ahead of the checks below, so that each outcome allows the next
                    // attempt.
                    _redeeming = false;
                    if (destroyed) return;
                    if (error != null || reply == null)
                    {
                        Halvo.Debug.Log("invalid code entered", Halvo.LogLevel.Info);
                        if (errorText != null)
                        {
                            errorText.text = error ?? "";
                            errorText.gameObject.SetActive(true);
                        }
                        // Emptied without a change notice, because a notice reaching EnteringCode
                        // would hide the error that has just been shown.
                        codeInput?.SetTextWithoutNotify("");
                        code = "";
                        InputLook(Palette.Red);
                        return;
                    }
                    codeInput?.SetTextWithoutNotify("");
                    code = "";
                    Halvo.Debug.Log("Referer id - " + reply.refererUID, Halvo.LogLevel.Info);
                    // A reply without a displayable amount skips the event and the popup but still
                    // counts as a successful redemption below.
                    if (RewardAmount(reply) is { } amount)
                    {
                        AWS.Instance?.RecordEvent(Location, "Code_Used", amount, reply.refererUID);
                        PopupsManager.instance?.CodeRedeemedSuccessPopup(amount);
                    }
                    if (reply.diamonds > 0) WalletController.instance?.SetDiamonds(reply.diamonds);
                    // Written only on success, so a refused code can be followed by another try.
                    // UseCode tests whether the key exists, not its value.
                    Halvo.PlayerPrefs.SetInt(usedKey, 1);
                });
        }

        /// <summary>The first reward's amount as a whole number, or null when there is none to show.</summary>
        public static int? RewardAmount(ReferralResponse reply)
        {
            var text = reply?.rewards is { Count: > 0 } rewards ? rewards[0]?.rewardAmount : null;
            // Accepts group separators and decimals, so "1,000" gives 1000 and "25.00" gives 25; a
            // null or unreadable text gives null.
            if (!decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount)) return null;
            // Fractions such as "2.5" are turned away rather than rounded. The range is checked
            // first because casting a decimal outside it to int throws.
            if (amount != decimal.Truncate(amount) || amount < int.MinValue || amount > int.MaxValue) return null;
            return (int)amount;
        }

        private void OnOpenWithReferral(string referral)
        {
            Halvo.Debug.Log("Referral link pressed, trying to claim " + referral, Halvo.LogLevel.Info);
            // A link replaces whatever was typed and then passes the same checks as a press of the
            // button. If they refuse it, the code stays in the field.
            code = referral ?? "";
            UseCode();
        }
    }
}
