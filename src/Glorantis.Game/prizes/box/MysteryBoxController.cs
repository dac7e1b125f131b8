/*
 * Runs the mystery box screen through a fixed sequence: show, wait for the reply, open, collect.
 * showMysteryBox resets the stage, starts the shake and asks the backend; the reply reveals the
 * open button, whose press runs Open, and the collect button it finally shows runs Collect. The
 * flags isClosed, opening and collecting, together with _response, decide which step is allowed,
 * so each method checks them before acting. Prizes are reached in two ways: through _prizes for
 * staging, and through the static events for the fly-out and removal.
 */
using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The mystery box screen: the closed crate of a level shakes while the backend says what is inside;
    /// opening pops the rewards out one by one; collecting flies each to its counter. The backend credits
    /// the contents; the client only stages them.
    /// </summary>
    public sealed class MysteryBoxController : Behaviour
    {
        public const string Location = "Lucky Chests";
        public const string WaitingSubtitle = "Let's see what's inside...";
        public const string RevealedSubtitle = "Here's what you've won!";
        /// <summary>
        /// Row width and spacing feed MakeGuide, which centres each row on its own.
        /// </summary>
        public const int GuidesPerRow = 4;
        public static readonly Vector2 GuideSpacing = new(120, 160);
        /// <summary>Where the first row of guides sits in the holder, above the crate's low point.</summary>
        public const float GuideRowY = 130f;

        /// <summary>
        /// Set in Awake and cleared in OnDestroy only if it still points here, so a destroyed older
        /// controller does not wipe out a newer one.
        /// </summary>
        public static MysteryBoxController instance { get; private set; }

        /// <summary>Every reward flies out.</summary>
        public static event Action spawnAllJuice = delegate { };
        /// <summary>Every reward removes itself.</summary>
        public static event Action deleteAllObjects = delegate { };

        public string lambdaFunction = "GlorantisAndroid-mysteryBox";

        public GameObject screen;
        /// <summary>Makes one reward in the holder (the reward template).</summary>
        public Func<GameObject, BoxPrize> rewardTemplate;
        public GameObject rewardHolder;
        public RectTransform spawnPoint;
        public GameObject guideTemplate;
        public GameObject guidesContainer;
        public Image closedCrate;
        public Image[] openCrate = [];
        /// <summary>The object that shakes, sinks and rises: the crate with its lid.</summary>
        public RectTransform crate;
        public GameObject shine;
        public CrateAnimator crateAnimator;
        public Button openButton, collectButton;
        public Text title, subtitle;

        public MysteryBoxResponse _response;
        /// <summary>
        /// True from showMysteryBox until the box is opened or the request fails. It keeps Shake
        /// looping, permits openTheBox and blocks collect.
        /// </summary>
        public bool isClosed;
        public bool _fromRewards;
        /// <summary>
        /// Covers the whole Open coroutine and blocks both a second opening and an early collect.
        /// </summary>
        public bool opening { get; private set; }
        public bool collecting { get; private set; }
        public int level { get; private set; }

        /// <summary>
        /// Target positions for the prizes, one per reward. They outlive Collect and are destroyed
        /// when the next box opens.
        /// </summary>
        private readonly List<GameObject> _guides = new();
        private readonly List<BoxPrize> _prizes = new();
        private Vector2 _crateHome;
        private bool _homeTaken;
        /// <summary>
        /// Number of the latest request; replies carrying an older number are dropped.
        /// </summary>
        private int _requestId;
        private readonly System.Random _random = new();
        private Action<int> _onBoxCollected;
        private Coroutine _shake;
        private readonly WaitForSeconds _pauseOne = new(1f), _pauseTwo = new(2f);

        public IReadOnlyList<BoxPrize> prizes => _prizes;

        protected override void Awake()
        {
            instance = this;
            _onBoxCollected = OnBoxCollected;
            LadderRewardsController.OnBoxCollected += _onBoxCollected;
            openButton?.AddAction(openTheBox, true);
            collectButton?.AddAction(collect, true);
            TakeHome();
        }

        protected override void OnDestroy()
        {
            LadderRewardsController.OnBoxCollected -= _onBoxCollected;
            if (instance == this) instance = null;
        }

        /// <summary>
        /// Boxes from the ladder pass false, so the game is told to move on with
        /// getStateAfterLadder when the box is collected or fails.
        /// </summary>
        private void OnBoxCollected(int boxLevel) => showMysteryBox(boxLevel, false);

        private void TakeHome()
        {
            if (_homeTaken || crate == null) return;
            _crateHome = crate.anchoredPosition;
            _homeTaken = true;
        }

        /// <summary>
        /// Can be called again for each box: everything the previous opening moved, faded or hid is
        /// put back before the new request goes out.
        /// </summary>
        public void showMysteryBox(int level, bool fromRewards)
        {
            // Must come before the crate is reset below, because _crateHome would still be zero if
            // Awake ran without a crate.
            TakeHome();
            this.level = level;
            if (title != null) title.text = "Lvl." + level + " Lucky Crate!";
            if (subtitle != null) { subtitle.text = WaitingSubtitle; subtitle.gameObject.SetActive(true); }
            openButton?.gameObject.SetActive(false);
            collectButton?.gameObject.SetActive(false);
            var colour = LadderAssets.instance != null ? LadderAssets.instance.getBoxColor(level) : BoxArt.ColourOf(level);
            // Full alpha is forced because Open fades the closed crate to 0 and the same image is
            // reused for the next box.
            colour = colour with { a = 1f };
            if (closedCrate != null) { Tweens.Kill(closedCrate); closedCrate.color = colour; closedCrate.gameObject.SetActive(true); }
            for (int i = 0; i < openCrate.Length; i++) if (openCrate[i] != null) openCrate[i].color = colour;
            if (crate != null) { Tweens.Kill(crate); crate.anchoredPosition = _crateHome; crate.localRotation = 0f; }
            crateAnimator?.Rebind();
            if (shine != null) shine.SetActive(false);

            _fromRewards = fromRewards;
            // Clearing the old reply makes openTheBox refuse until the new one arrives.
            _response = null;
            opening = collecting = false;
            screen?.SetActive(true);
            // Must be true before Shake starts, as its loop tests this first and would end at
            // once.
            isClosed = true;
            // Stops an earlier shake so that two coroutines never rotate the crate together.
            if (_shake != null) StopCoroutine(_shake);
            _shake = StartCoroutine(Shake());

            // The callback keeps its own id. If boxes 4 and 5 are requested in turn, the reply to
            // 4 no longer matches _requestId and is ignored, be it a result or an error.
            int id = ++_requestId;
            var request = new MysteryBoxRequest
            {
                UID = Halvo.Account.UID,
                ladder = GameController.instance?.currentLadder ?? "",
                rewards = fromRewards,
            };
            if (AWS.Instance != null)
                AWS.Instance.CallLambdaFunctionWithTypedCallback<MysteryBoxResponse>(lambdaFunction, request, (e, r) => { if (id == _requestId) OnMysteryBoxReturned(e, r); });
            else Log.Warning("no backend to ask for the mystery box");
        }

        private IEnumerator Shake()
        {
            // One wobble takes 0.1 + 0.2 + 0.1 = 0.4 seconds, followed by a random pause.
            while (isClosed)
            {
                yield return null;
                // Tested again because the box may have been opened, or the request may have
                // failed, during the frame just waited.
                if (!isClosed || crate == null) yield break;
                yield return crate.RotateTo(5f, 0.1f).SetEase(Ease.Linear).WaitForCompletion();
                yield return crate.RotateTo(-5f, 0.2f).SetEase(Ease.Linear).WaitForCompletion();
                yield return crate.RotateTo(0f, 0.1f).SetEase(Ease.Linear).WaitForCompletion();
                // The upper bound of Next is exclusive, so the draw is 1 or 2: an even chance of a
                // one- or two-second pause.
                yield return _random.Next(1, 3) == 1 ? _pauseOne : _pauseTwo;
            }
        }

        public void OnMysteryBoxReturned(string error, MysteryBoxResponse reply)
        {
            // A null reply without an error text counts as a failure too, so _response is only set
            // to a real reply.
            if (error != null || reply == null)
            {
                Log.Error("get mystery box error: " + (error ?? "empty reply"));
                PopupsManager.ShowError("OnMysteryBoxReturned", error ?? "");
                // With nothing to open the screen gives way to the lobby.
                isClosed = false;
                screen?.SetActive(false);
                if (!_fromRewards) GameController.instance?.getStateAfterLadder();
                return;
            }
            // Stored before the button appears, since openTheBox returns without it. It is kept
            // even when there is no button to show.
            _response = reply;
            if (openButton == null) return;
            openButton.gameObject.SetActive(true);
            var group = openButton.GetComponent<CanvasGroup>();
            if (group != null) { group.alpha = 0f; group.FadeTo(1f, 0.1f); }
            openButton.transform.localScale = Vector2.Zero;
            openButton.transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
            // openTheBox disabled the button for the previous box, so it has to be enabled again
            // here.
            openButton.interactable = true;
        }

        public void openTheBox()
        {
            // Needs a closed box with its reply in hand. The flag is raised before the coroutine
            // starts, so a second press cannot start another Open.
            if (!isClosed || opening || _response == null) return;
            opening = true;
            if (openButton != null) openButton.interactable = false;
            StartCoroutine(Open());
        }

        private IEnumerator Open()
        {
            // Ends the shake loop. Collecting stays blocked all the same, because opening remains
            // true until the last line of this coroutine.
            isClosed = false;
            openButton?.gameObject.SetActive(false);
            subtitle?.gameObject.SetActive(false);
            // The shake may have been stopped mid-tilt, so the rotation is set straight by hand.
            if (crate != null) { Tweens.Kill(crate); crate.localRotation = 0f; }

            // A null list is treated as empty: the loops are skipped, the waits still run and the
            // collect button appears.
            var rewards = _response.rewards ?? new List<BoxReward>();
            for (int i = 0; i < _guides.Count; i++) GameObject.Destroy(_guides[i]);
            _guides.Clear();
            // The guides are all made up front because a guide's position depends on the total
            // count, not just on its index.
            for (int i = 0; i < rewards.Count; i++) _guides.Add(MakeGuide(i, rewards.Count));

            if (shine != null) shine.SetActive(true);
            // The crate sinks and the closed image fades over the same 0.75 seconds that the next
            // wait lasts.
            crate?.MoveTo(_crateHome + new Vector2(0, -250), 0.75f);
            closedCrate?.FadeTo(0f, 0.75f);
            yield return new WaitForSeconds(0.75f);

            for (int i = 0; i < rewards.Count; i++)
            {
                // Pulses the crate once per reward. The ResetTrigger at the end of the pass rearms
                // it; without that the next call would be ignored.
                crateAnimator?.SetTrigger(CrateAnimator.OpenTrigger);
                yield return new WaitForSeconds(0.4f);
                var prize = rewardTemplate?.Invoke(rewardHolder);
                if (prize == null) continue;
                _prizes.Add(prize);
                prize.setInfo(rewards[i]);
                var t = prize.transform;
                // The prize starts at the spawn point with zero size. The rise below reads this
                // position for its target, so it has to be set first.
                t.anchoredPosition = spawnPoint != null ? HolderPoint(spawnPoint) : Vector2.Zero;
                t.localScale = Vector2.Zero;
                t.MoveTo(t.anchoredPosition + new Vector2(0, 300), 0.5f).SetEase(Ease.OutCubic);
                t.ScaleTo(2f, 0.5f).SetEase(Ease.OutCubic);
                AudioController.instance?.playCorrect();
                // The rise takes 0.5 seconds, which leaves 0.3 to view the prize at double size
                // before it shrinks to its guide.
                yield return new WaitForSeconds(0.8f);
                t.MoveTo(_guides[i].transform.anchoredPosition, 0.3f);
                t.ScaleTo(1f, 0.3f);
                crateAnimator?.ResetTrigger(CrateAnimator.OpenTrigger);
            }

            // Gives the last prize time to finish its 0.3-second move before the whole group
            // shifts.
            yield return new WaitForSeconds(0.7f);
            // Measured from home and not from the sunk position, so the crate comes back up half
            // of the 250 it dropped.
            crate?.MoveTo(_crateHome + new Vector2(0, -125), 0.3f);
            for (int i = 0; i < _prizes.Count; i++)
            {
                var t = _prizes[i].transform;
                // Each prize starts 0.1 seconds after the one before. A first-row guide at y 130
                // gives a final y of -245.
                t.MoveTo(_guides[i].transform.anchoredPosition + new Vector2(0, -375), 0.4f).SetEase(Ease.OutBack).SetDelay(0.1f * i);
            }
            // Matches the end of the last move: with three prizes it starts at 0.2 and lasts 0.4,
            // and 0.1 * 3 + 0.3 is also 0.6.
            yield return new WaitForSeconds(0.1f * _prizes.Count + 0.3f);
            if (subtitle != null) { subtitle.text = RevealedSubtitle; subtitle.gameObject.SetActive(true); }
            if (collectButton != null) { collectButton.gameObject.SetActive(true); collectButton.interactable = true; }
            // Cleared last, because collect refuses to run while it is set.
            opening = false;
        }

        // The spawn point in the holder's coordinates (both are centred on the screen).
        private Vector2 HolderPoint(RectTransform point)
        {
            // Without a holder there is nothing to convert to, so the point's own anchored
            // position is used.
            if (rewardHolder == null) return point.anchoredPosition;
            var canvas = point.LocalToCanvas(Vector2.Zero);
            var local = rewardHolder.transform.CanvasToLocal(canvas);
            // The vertical axis is flipped between the two systems: a local point (10, 40) becomes
            // the anchored position (10, -40).
            return new Vector2(local.X, -local.Y);
        }

        private GameObject MakeGuide(int index, int count)
        {
            // Without a template a bare object is enough, since only its position is read. Prizes
            // take over that anchored position unchanged, so the guides' parent must line up with
            // rewardHolder.
            var go = guideTemplate != null ? TemplateCopy.Make(guideTemplate, guidesContainer ?? rewardHolder) : new GameObject("Guide", guidesContainer ?? rewardHolder);
            int row = index / GuidesPerRow;
            // The last row may be short and is centred by its own count. With six rewards the
            // first row has x -180, -60, 60, 180 at y 130, and the second has x -60, 60 at y -30.
            int inRow = Math.Min(GuidesPerRow, count - row * GuidesPerRow);
            int col = index % GuidesPerRow;
            float x = (col - (inRow - 1) * 0.5f) * GuideSpacing.X;
            go.transform.anchoredPosition = new Vector2(x, GuideRowY - row * GuideSpacing.Y);
            go.SetActive(true);
            return go;
        }

        public void collect()
        {
            // Runs only after Open has finished and while no other collect is in progress.
            if (collecting || opening || isClosed) return;
            collecting = true;
            StartCoroutine(Collect());
        }

        private IEnumerator Collect()
        {
            collectButton?.gameObject.SetActive(false);
            // Reaches each subscribed prize directly. The prizes must stay alive for now, as their
            // icons are the starting points of the flights and the diamond count-up is still
            // pending.
            spawnAllJuice();
            yield return new WaitForSeconds(1.5f);
            // Boxes opened with fromRewards true skip this and only close the screen.
            if (!_fromRewards) GameController.instance?.getStateAfterLadder();
            screen?.SetActive(false);
            // Counts real time, so a changed or stopped time scale does not hold up the clean-up.
            yield return new WaitForSecondsRealtime(1.5f);
            deleteAllObjects();
            // Emptied along with the destruction, so the next Open lays out only its own prizes.
            _prizes.Clear();
            if (crate != null) crate.anchoredPosition = _crateHome;
            collecting = false;
        }
    }
}
