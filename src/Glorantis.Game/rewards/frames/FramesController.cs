/*
 * Runs the avatar frame picker and keeps avatars showing the chosen frame. getUserFrames is called
 * after loading, and its reply is stored in _frames, which the tiles, the info popup and purchases
 * read. Pressing an owned tile goes to selectFrame, which updates _frames and fires UserFrameEvent
 * so that registered UserFrameUI overlays redraw; closePopup then sends the choice if changedFrame
 * is set. A purchase reply arrives in OnUserFramesReturned like a plain fetch, told apart by the
 * buying flag.
 */
using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The avatar frames: the popup of common and premium frames, the info popup of a locked frame, selecting,
    /// unselecting and buying, and every call to the frames function. The selection reaches every avatar's
    /// overlay at once by <see cref="Halvo.UserFrameEvent"/>; the server hears of it when the popup closes.
    /// </summary>
    public sealed class FramesController : Behaviour
    {
        public const string UnlockKeyPrefix = "FrameUnlocked_";
        /// <summary>
        /// Sent in place of a frame id when the popup closes with no tile selected.
        /// </summary>
        public const string Unselect = "unselect";

        public static FramesController instance { get; private set; }

        public string lambdaFunction = "GlorantisAndroid-userFrames";

        public GameObject framesPopup;
        /// <summary>Make one tile in a container.</summary>
        public Func<GameObject, UserFrameTemplate> commonFrameTemplate, premiumFrameTemplate;
        public GameObject commonFramesContainer, premiumFramesContainer;
        public GameObject framesInfoPopup;
        public Image framesInfoFrame;
        public Text framesInfoTitle, framesInfoDescription;

        /// <summary>
        /// Null until the first good reply, which showPopup waits for.
        /// </summary>
        public GetUserFramesResponse _frames;
        [NotWired("the tile selected in the popup, when there is one")]
        public UserFrameTemplate selectedFrame;
        /// <summary>
        /// Set by a selection, cleared when the popup is built or the server accepts the choice;
        /// closePopup makes no call without it.
        /// </summary>
        public bool changedFrame;
        /// <summary>
        /// True from a purchase request until the next frames reply, which is then handled as its
        /// answer.
        /// </summary>
        public bool buying;

        /// <summary>
        /// One stored delegate, so OnDestroy removes exactly what Awake added.
        /// </summary>
        private readonly Action _onLoadingFinished;

        public FramesController() => _onLoadingFinished = getUserFrames;

        protected override void Awake()
        {
            instance = this;
            LoadingController.OnLoadingFinished += _onLoadingFinished;
            GameLinks.getUserFrames = getUserFrames;
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= _onLoadingFinished;
            // Delegates are equal when target and method match, so the link is cleared only while
            // it is this controller's own.
            if (GameLinks.getUserFrames == getUserFrames) GameLinks.getUserFrames = null;
            if (instance == this) instance = null;
        }

        private static AWS Aws => AWS.Instance;

        public void getUserFrames()
            => Aws?.CallLambdaFunctionWithTypedCallback<GetUserFramesResponse>(lambdaFunction,
                new UserFramesRequest { UID = Halvo.Account.UID, action = "get" }, OnUserFramesReturned);

        public void OnUserFramesReturned(string err, GetUserFramesResponse response)
        {
            // Turns a missing reply into an error, so response can be read wherever err is null.
            if (err == null && response == null) err = "empty frames reply";
            // The overlay and flag are cleared on failure too; only a successful purchase is
            // recorded and updates the wallet.
            if (buying)
            {
                PopupsManager.instance?.hideLoading();
                buying = false;
                if (err == null)
                {
                    Aws?.RecordEvent("Frames", "Frames_Received", description2: "premium", description3: response.selectedFrame);
                    WalletController.instance?.SetDiamonds(response.diamonds);
                }
            }
            if (err != null)
            {
                Log.Error("get user frames error: " + err);
                PopupsManager.instance?.showError("OnUserFramesReturned", err);
                return;
            }
            _frames = response;
            // Null lists become empty here, so AddTiles and Find can walk them without checks.
            _frames.common ??= [];
            _frames.premium ??= [];
            Fire(_frames.selectedFrame);
            // An open popup still shows the old tiles, such as a bought frame marked for sale, so
            // it is built again.
            if (framesPopup != null && framesPopup.activeSelf) StartCoroutine(showPopup());
        }

        private static void Fire(string id) => new Halvo.UserFrameEvent { id = id ?? "" }.FireEvent();

        private static Sprite Picture(string id) => LadderAssets.instance?.getUserFrame(id);

        // The popup -----------------------------------------------------------------------------------

        public void showFramesPopup() => StartCoroutine(showPopup());

        private IEnumerator showPopup()
        {
            // Handles a popup opened before the first reply: the overlay stays up until _frames is
            // filled.
            if (_frames == null)
            {
                PopupsManager.instance?.showLoading();
                while (_frames == null) yield return null;
                PopupsManager.instance?.hideLoading();
            }
            changedFrame = false;
            // The old tiles are about to be destroyed; AddTiles finds the selected one again from
            // _frames.selectedFrame.
            selectedFrame = null;
            Clear(commonFramesContainer);
            Clear(premiumFramesContainer);
            framesPopup.SetActive(true);
            yield return null;
            AddTiles(_frames.common, commonFrameTemplate, commonFramesContainer, premium: false);
            AddTiles(_frames.premium, premiumFrameTemplate, premiumFramesContainer, premium: true);
            Aws?.RecordTransition("Select_Frames");
        }

        private static void Clear(GameObject container)
        {
            // Walks a copy, since destroying children may change the live collection during the
            // loop.
            foreach (var child in container.children.ToList()) GameObject.Destroy(child);
        }

        private void AddTiles(UserFrame[] frames, Func<GameObject, UserFrameTemplate> template, GameObject container, bool premium)
        {
            foreach (var frame in frames)
            {
                // A frame without a picture gets no tile at all, so the tile's own removal in
                // setInfo is not needed on this path.
                if (frame == null || Picture(frame.id) == null) continue;
                var tile = template(container);
                tile.transform.localScale = System.Numerics.Vector2.One;
                bool selected = frame.id == _frames.selectedFrame;
                if (selected) selectedFrame = tile;
                tile.setInfo(frame.id, frame.unlocked, frame.owned, selected, premium, frame.price);
                // Runs on every build of the popup; the stored key inside sendUnlockEvent keeps
                // the event from repeating.
                if (frame.unlocked) sendUnlockEvent(frame.id, premium ? "premium" : "common");
            }
        }

        public void sendUnlockEvent(string id, string type)
        {
            // The key holds both frame and account, as in FrameUnlocked_gold_42 for frame "gold"
            // and account 42, so each account on the device reports an unlock once.
            var key = UnlockKeyPrefix + id + "_" + Halvo.Account.UID;
            if (Halvo.PlayerPrefs.GetInt(key, 0) == 1) return;
            Aws?.RecordEvent("Frames", "Frames_Unlock", description2: type, description3: id);
            // A common frame counts as received when unlocked; a premium one is recorded as
            // received after its purchase.
            if (type == "common") Aws?.RecordEvent("Frames", "Frames_Received", description2: type, description3: id);
            Halvo.PlayerPrefs.SetInt(key, 1);
        }

        /// <summary>
        /// Searches common frames before premium ones. Null means either that nothing is loaded yet
        /// or that no frame has the id.
        /// </summary>
        private UserFrame Find(string id)
            => _frames?.common.Concat(_frames.premium).FirstOrDefault(f => f != null && f.id == id);

        public void showInfoPopup(string id)
        {
            var frame = Find(id);
            if (frame == null) return;
            framesInfoFrame.sprite = Picture(id);
            framesInfoTitle.text = frame.infoTitle + " Frame";
            framesInfoDescription.text = frame.description;
            framesInfoPopup.SetActive(true);
        }

        public void closeInfoPopup() => framesInfoPopup.SetActive(false);

        /// <summary>
        /// Takes the tile to select, or null to clear the selection. It resets the look of the
        /// previous tile only; the pressed tile sets its own look in pressed.
        /// </summary>
        public void selectFrame(UserFrameTemplate tile)
        {
            if (selectedFrame != null && selectedFrame != tile) selectedFrame.unselect();
            selectedFrame = tile;
            if (tile != null)
            {
                _frames.selectedFrame = tile.getID();
                Fire(tile.getID());
            }
            else
            {
                Fire("");
                _frames.selectedFrame = "";
            }
            changedFrame = true;
        }

        public void closePopup()
        {
            framesPopup.SetActive(false);
            if (changedFrame) sendSelected(selectedFrame != null ? selectedFrame.getID() : Unselect);
            Aws?.RecordTransition("Lobby");
        }

        public void sendSelected(string id)
            => Aws?.CallLambdaFunctionWithTypedCallback<GetUserFramesResponse>(lambdaFunction,
                new UserFramesRequest { UID = Halvo.Account.UID, action = "select", frameID = id }, OnSelectedFrameReturned);

        public void OnSelectedFrameReturned(string err, GetUserFramesResponse response)
        {
            if (err == null && response == null) err = "empty frames reply";
            if (err != null)
            {
                Log.Error("select frame error: " + err);
                PopupsManager.instance?.showError("OnSelectedFrameReturned", err);
                return;
            }
            // Keeps the id the server answered with, which decides the tile marked when the popup
            // is next built.
            if (_frames != null) _frames.selectedFrame = response.selectedFrame ?? "";
            changedFrame = false;
        }

        public void buyFrame(string id)
        {
            var frame = Find(id);
            // Without a wallet the balance counts as 0, so a frame with a price above 0 is refused
            // below.
            long balance = WalletController.instance?.currency3 ?? 0;
            // A balance equal to the price is enough; an unknown id or a higher price ends the
            // purchase before any call.
            if (frame == null || frame.price > balance) return;
            // Set before the call, so the reply handler knows to take the overlay down.
            buying = true;
            PopupsManager.instance?.showLoading();
            Aws?.CallLambdaFunctionWithTypedCallback<GetUserFramesResponse>(lambdaFunction,
                new UserFramesRequest { UID = Halvo.Account.UID, action = "buy", frameID = id }, OnUserFramesReturned);
            // Records the balance as it was before the purchase.
            Aws?.RecordEvent("Frames", "Diamonds_Used", frame.price, "Bought frame " + id, balance);
        }

        /// <summary>
        /// Rounds up to whole units, so 1249.2 is shown as 1,250.
        /// </summary>
        public static string Price(float price) => "<sprite=14> " + ((long)Math.Ceiling(price)).ToString("#,##0", CultureInfo.InvariantCulture);
    }

    /// <summary>One tile of the frames popup.</summary>
    public class UserFrameTemplate : Behaviour
    {
        public Image frameImg;
        public GameObject bubble, lockImg, check;
        public Button buyButton;
        public Text buyButtonText;

        public string _id;
        public bool _unlocked, _owned, _selected;

        public string getID() => _id;

        public void setInfo(string id, bool unlocked, bool owned, bool selected, bool premium, float price)
        {
            var picture = LadderAssets.instance?.getUserFrame(id);
            // Without a picture the tile removes itself and leaves its fields unset.
            if (picture == null)
            {
                GameObject.Destroy(gameObject);
                return;
            }
            (_id, _unlocked, _owned, _selected) = (id, unlocked, owned, selected);
            if (premium) buyButtonText.text = FramesController.Price(price);
            frameImg.sprite = picture;
            bool forSale = unlocked && !owned && premium;
            // Shown on a frame that is not owned and is either locked or for sale; an unlocked
            // common frame gets no bubble even when not owned.
            bubble.SetActive(!owned && (forSale || !unlocked));
            lockImg.SetActive(!unlocked);
            buyButton.gameObject.SetActive(forSale);
            // The balance is read once, when the tile is filled; FramesController.buyFrame
            // compares it again on the press.
            buyButton.interactable = forSale && price <= (WalletController.instance?.currency3 ?? 0);
            check.SetActive(selected);
        }

        /// <summary>
        /// A locked tile opens the info popup, a selected one is cleared and an owned one is
        /// selected. An unlocked tile that is not owned does nothing here; buying goes through
        /// buyFrame.
        /// </summary>
        public virtual void pressed()
        {
            var frames = FramesController.instance;
            if (!_unlocked) frames?.showInfoPopup(_id);
            else if (_selected)
            {
                frames?.selectFrame(null);
                unselect();
            }
            else if (_owned)
            {
                frames?.selectFrame(this);
                check.SetActive(true);
                _selected = true;
            }
        }

        public void buyFrame() => FramesController.instance?.buyFrame(_id);

        public virtual void unselect()
        {
            check.SetActive(false);
            _selected = false;
        }
    }

    /// <summary>The VIP frame's own tile kind; it behaves as any tile.</summary>
    public sealed class VIPFrame : UserFrameTemplate
    {
        /// <summary>
        /// Passing premium as false keeps the price unwritten and the buy button hidden.
        /// </summary>
        public void setInfo(string id, bool unlocked, bool owned, bool selected) => setInfo(id, unlocked, owned, selected, false, 0f);
    }

    /// <summary>
    /// The frame overlay on an avatar picture: shows the selected frame and hides the picture's own border
    /// while it does. Frame ids are store keys, looked up in the art registry and never used otherwise.
    /// </summary>
    public sealed class UserFrameUI : Behaviour
    {
        public Image img;
        /// <summary>The avatar's own border, shown when there is no frame; its parent's image when not set.</summary>
        public Image picture;

        /// <summary>
        /// Held for the object's life, so the same delegate is registered and unregistered.
        /// </summary>
        private readonly Action<Halvo.UserFrameEvent> _listener;

        public UserFrameUI() => _listener = e => UpdateFrame(e.id);

        protected override void Awake()
        {
            img ??= GetComponent<Image>();
            picture ??= gameObject.parent?.GetComponent<Image>();
            // Hidden until a frame with a picture is known.
            if (img != null) img.enabled = false;
            Halvo.UserFrameEvent.RegisterListener(_listener);
        }

        protected override void OnDestroy() => Halvo.UserFrameEvent.UnregisterListener(_listener);

        protected override void OnEnable()
        {
            // Events fired before this overlay registered did not reach it, so it reads the
            // current selection from the controller.
            var selected = FramesController.instance?._frames?.selectedFrame;
            if (!string.IsNullOrEmpty(selected)) UpdateFrame(selected);
        }

        public void UpdateFrame(Halvo.UserFrameEvent e) => UpdateFrame(e?.id);

        private void UpdateFrame(string id)
        {
            if (img == null) return;
            // An empty id means no frame, so the avatar's own border comes back.
            if (string.IsNullOrEmpty(id))
            {
                if (picture != null) picture.enabled = true;
                img.enabled = false;
                return;
            }
            var frame = LadderAssets.instance?.getUserFrame(id);
            // An id without a picture leaves the overlay as it was.
            if (frame == null) return;
            img.sprite = frame;
            img.enabled = true;
            if (picture != null) picture.enabled = false;
        }
    }
}
