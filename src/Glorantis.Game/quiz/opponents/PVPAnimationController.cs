/*
 * Builds a pool of opponents with pictures and plays the search popup that flicks through it. The
 * first enable starts Fill, which downloads the list, starts CutSheet alongside, pads the pool
 * through OpponentPool and sets loaded only when both are done. For the popup, starting runs
 * Counter for the text and Cycle for the candidates; endAnimation raises found, on which Cycle
 * settles on a candidate, sets finished and hands over to Found. OpponentFrameUI draws the frame
 * that Cycle passes it.
 */
using System.Collections;
using System.Text.Json;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>
    /// The opponent pool, downloaded at every launch (a list, its picture sheet and made-up names), and the search
    /// presentation that cycles candidates until the server has answered. Only the older ladder screen opens the
    /// presentation; the pool is filled in the live game.
    /// </summary>
    public sealed class PVPAnimationController : Behaviour
    {
        public const string ListFile = "opponents2.json", SheetFile = "opponents2.jpeg", NamesFile = "fakeNames.json";
        /// <summary>
        /// Compared before tries is raised: failures one to three leave tries at 1, 2 and 3, and
        /// the fourth finds 3 &gt; 2 and gives up.
        /// </summary>
        public const int MaxTries = 2;
        public const float CycleSeconds = 0.15f;

        public static PVPAnimationController instance { get; private set; }

        public List<Opponent> opponentsList = new();
        public List<Sprite> textureList = new();
        public FakeNameList fakeNames;
        /// <summary>
        /// False while Fill runs; Cycle shows no candidate until it is true, and cancel reads it to
        /// decide whether to fill again.
        /// </summary>
        public bool loaded;
        public int tries;

        public Sprite guestPicture = LoginArt.GuestAvatar;
        public List<Sprite> defaultPictures = new(OpponentArt.Default);
        public List<Sprite> malePictures = new(OpponentArt.Male);
        public List<Sprite> femalePictures = new(OpponentArt.Female);

        [NotWired("the older ladder screen's search popup, which no live screen opens")]
        public GameObject popup;
        [NotWired("the older ladder screen's search popup, which no live screen opens")]
        public Image opponentPicture;
        [NotWired("the older ladder screen's search popup, which no live screen opens")]
        public OpponentFrameUI opponentFrame;
        [NotWired("the older ladder screen's search popup, which no live screen opens")]
        public Text opponentName, counterText;
        [NotWired("the older ladder screen's search popup, which no live screen opens")]
        public CanvasGroup closeButton;

        /// <summary>
        /// The flag found asks Cycle to stop at its next candidate; finished is Cycle's reply, and
        /// ends Counter.
        /// </summary>
        public bool finished, found;

        private readonly Random _random = new();
        private bool _enabledOnce;
        /// <summary>Set at the end of loading; nothing reads it.</summary>
        public bool loadingFinished;
        private Action _onLoadingFinished;
        private Coroutine _fill;

        /// <summary>Where the files come from; the web site by default.</summary>
        public static Func<string> host = () => BackendEndpoints.Current.WalletHost;

        protected override void Awake()
        {
            instance = this;
            // Kept in a field so that OnDestroy removes the same delegate that OnEnable added.
            _onLoadingFinished = () => loadingFinished = true;
        }

        protected override void OnEnable()
        {
            // Later enables neither download the pool again nor subscribe a second time.
            if (_enabledOnce) return;
            _enabledOnce = true;
            LoadingController.OnLoadingFinished += _onLoadingFinished;
            _fill = StartCoroutine(Fill());
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= _onLoadingFinished;
            if (instance == this) instance = null;
        }

        /// <summary>
        /// Trimming lets the host end with a slash or not: either way exactly one stands before the
        /// file name.
        /// </summary>
        private static string Url(string file) => (host?.Invoke() ?? "").TrimEnd('/') + "/" + file;

        private IEnumerator Fill()
        {
            loaded = false;
            opponentsList = new List<Opponent>();
            textureList = new List<Sprite>();
            string listText = null;
            while (listText == null)
            {
                var request = WebRequest.Get(Url(ListFile));
                yield return request.SendWebRequest();
                if (request.result == WebRequestResult.Success) { listText = request.text; break; }
                if (tries > MaxTries) { listText = ""; break; }
                // After a failure the loop waits for the network to be reachable before asking
                // again, so a long spell offline costs one try, not all of them.
                tries++;
                while (!Reachability.internetReachable) yield return new WaitForSeconds(0.5f);
            }
            // A list that could not be had or read becomes an empty one, and the pool is then made
            // of made-up names and guests alone.
            opponentsList = Parse<List<Opponent>>(listText) ?? new List<Opponent>();
            // A copy, because opponentsList grows below while CutSheet may still be waiting for
            // its download.
            var listed = new List<Opponent>(opponentsList);
            // Each listed opponent needs a picture slot before the sheet arrives, since
            // CutPictures only replaces existing entries. Later additions go to the end, so the
            // listed indexes stay valid.
            foreach (var _ in opponentsList) textureList.Add(guestPicture);

            bool sheetDone = false;
            StartCoroutine(CutSheet(listed, () => sheetDone = true));
            // With 30 listed, 50 made-up names and 20 guests follow; with 80 or more listed, the
            // names file is not requested. If the names fail, AddMadeUp adds nothing and guests
            // fill the whole gap to 100.
            if (opponentsList.Count < OpponentPool.MadeUpUpTo)
            {
                var request = WebRequest.Get(Url(NamesFile));
                yield return request.SendWebRequest();
                fakeNames = request.result == WebRequestResult.Success ? Parse<FakeNameList>(request.text) : null;
                OpponentPool.AddMadeUp(opponentsList, textureList, fakeNames, malePictures, femalePictures, _random);
            }
            OpponentPool.AddGuests(opponentsList, textureList, guestPicture, _random);
            while (!sheetDone) yield return null;
            loaded = true;
            _fill = null;
        }

        private IEnumerator CutSheet(List<Opponent> listed, Action done)
        {
            var request = WebRequest.Get(Url(SheetFile));
            yield return request.SendWebRequest();
            if (request.result != WebRequestResult.Success) DebugDev.Log(request.error ?? "sheet download failed");
            else
            {
                var sheet = Texture.FromJpeg(request.data) ?? Texture.FromPng(request.data);
                if (sheet != null) OpponentPool.CutPictures(listed, textureList, sheet);
                else DebugDev.Log("The opponent sheet is not a picture.");
            }
            // Reached after a failed download or an unreadable picture too, since Fill waits for
            // this call before it sets loaded.
            done();
        }

        /// <summary>
        /// Gives null for empty or malformed JSON, so callers must supply their own fallback.
        /// </summary>
        private static T Parse<T>(string json) where T : class
        {
            if (string.IsNullOrEmpty(json)) return null;
            try { return JsonSerializer.Deserialize<T>(json, AWS.JsonOptions); }
            catch (JsonException) { return null; }
        }

        // Presentation ---------------------------------------------------------------------------------

        public void starting()
        {
            finished = found = false;
            popup?.SetActive(true);
            // Transparent until Cycle has a candidate to show, which may take a while if the pool
            // is still loading.
            if (opponentPicture != null) opponentPicture.color = opponentPicture.color with { a = 0f };
            StartCoroutine(Counter());
            StartCoroutine(Cycle());
        }

        /// <summary>
        /// The half-second delay keeps candidates cycling a little longer after the answer; Cycle
        /// then acts on the flag at its next pass.
        /// </summary>
        public void endAnimation() => Invoke(() => found = true, 0.5f);

        public void hideCloseBtn()
        {
            if (closeButton == null) return;
            var button = closeButton;
            // The object is switched off only once the fade ends, or the fade would not be seen.
            button.FadeTo(0f, 0.15f).OnComplete(() => button.gameObject.SetActive(false));
        }

        public void cancel()
        {
            // This stops Fill and CutSheet along with the presentation, so an unfinished pool is
            // begun again from empty lists.
            StopAllCoroutines();
            popup?.SetActive(false);
            // The pool's filling goes on if it had not finished.
            if (!loaded) _fill = StartCoroutine(Fill());
        }

        private IEnumerator Cycle()
        {
            while (true)
            {
                // An answer that comes before the pool is ready is not lost: found stays set until
                // a candidate can be shown.
                if (!loaded || opponentsList.Count == 0) { yield return new WaitForSeconds(CycleSeconds); continue; }
                opponentsList.RemoveAll(o => o != null && o.name == LoginManager.ProfileName);
                int pick = _random.Next(Math.Min(opponentsList.Count, textureList.Count));
                var candidate = opponentsList[pick];
                if (opponentPicture != null) { opponentPicture.sprite = textureList[pick]; opponentPicture.color = opponentPicture.color with { a = 1f }; }
                opponentFrame?.SetUserFrame(candidate.frame);
                if (opponentName != null) opponentName.text = candidate.name;
                // Checked after the candidate is drawn, so the one on screen is the one kept and
                // its picture is what LadderScreen receives.
                if (found)
                {
                    var t = (opponentPicture != null ? opponentPicture.transform : null);
                    t?.ScaleTo(0.8f, 0.3f).OnComplete(() => t.ScaleTo(0.7f, 0.2f));
                    if (LadderScreen.instance != null)
                    {
                        LadderScreen.instance.opponentProfilePic = textureList[pick];
                        LadderScreen.instance.setOpponentFrames(candidate.frame);
                    }
                    // Set before Found writes its text: Counter tests it on waking, and so cannot
                    // overwrite "Opponent found!".
                    finished = true;
                    yield return Found();
                    yield break;
                }
                yield return new WaitForSeconds(CycleSeconds);
            }
        }

        private static readonly string[] Finding = ["Finding opponent...", "Finding opponent.", "Finding opponent.."];

        private IEnumerator Counter()
        {
            // Left alignment holds the words still while the number of dots changes; Found centres
            // its own text.
            if (counterText != null) counterText.alignment = TextAnchor.MiddleLeft;
            for (int i = 0; !finished; i++)
            {
                if (counterText != null) counterText.text = Finding[i % Finding.Length];
                yield return new WaitForSeconds(0.5f);
            }
        }

        private IEnumerator Found()
        {
            if (counterText != null)
            {
                counterText.alignment = TextAnchor.MiddleCenter;
                counterText.text = "Opponent found!";
            }
            yield return new WaitForSeconds(1f);
            LadderScreen.instance?.returnFromPVPPopup();
            TransitionsController.instance?.goBack();
        }
    }

    /// <summary>The avatar frame over a picture: a frame id shows its frame, an empty one the plain border.</summary>
    public sealed class OpponentFrameUI : Behaviour
    {
        private Image _image;
        /// <summary>
        /// The last frame asked for, kept so that OnEnable can apply it if the request came while
        /// the object was inactive.
        /// </summary>
        private string _pending = "";

        protected override void Awake()
        {
            _image = GetComponent<Image>();
            if (_image != null) _image.enabled = false;
        }

        protected override void OnEnable() => Apply(_pending);

        public void SetUserFrame(string id)
        {
            _pending = id ?? "";
            if (gameObject.activeInHierarchy) Apply(_pending);
        }

        private void Apply(string id)
        {
            // The plain border is the Image on the parent object; it and the frame take turns, so
            // only one of them is meant to show.
            var border = gameObject.parent?.GetComponent<Image>();
            if (string.IsNullOrEmpty(id))
            {
                if (border != null) border.enabled = true;
                if (_image != null) _image.enabled = false;
                return;
            }
            var sprite = LadderAssets.instance?.getUserFrame(id);
            // An id without a sprite changes nothing: whatever border or frame was showing stays.
            if (sprite == null) return;
            if (_image != null) { _image.sprite = sprite; _image.enabled = true; }
            if (border != null) border.enabled = false;
        }
    }
}
