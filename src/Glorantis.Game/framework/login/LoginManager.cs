/*
 * Settles who the player is, at launch and after each login choice. OnEnable starts SocialLogin,
 * then OnInitComplete picks a path: a stored guest flag or a missing token leads to OnGuestLogin,
 * a token without the flag to FacebookInitCompleteChecks. A provider login made while the guest
 * flag is stored goes through the merge lambda first, whose reply leads to FinishFacebookLogin,
 * the account-found popup or an error. OnGuestLogin and FinishFacebookLogin both set the account
 * before they raise OnLoginComplete, which starts LoadingController. Names and picture arrive in
 * separate replies and are saved as they come.
 */
using System.Collections;
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo;
using Debug = Halvo.Debug;
using PlayerPrefs = Halvo.PlayerPrefs;

namespace Glorantis
{
    /// <summary>
    /// Logs the player in (guest or social provider), merges a guest into a social account, keeps the
    /// profile and saves it to the backend. Every login path ends with <see cref="OnLoginComplete"/>.
    /// </summary>
    public sealed class LoginManager : Behaviour
    {
        /// <summary>
        /// Compared with the merge lambda's error for exact equality, so it has to match the
        /// backend's text letter for letter; any other error goes to the general error popup.
        /// </summary>
        public const string NewUserExists = "new user already exists";
        public const string LoginFailedMessage = "Login Failed. Please try again";

        public static LoginManager instance { get; private set; }
        public static event Action OnLoginComplete = delegate { };
        public static event Action OnFBInitComplete = delegate { };
        public static event Action OnGuestInitComplete = delegate { };
        public static event Action<string> OnProfileNameChanged = delegate { };
        public static event Action<Sprite> OnProfilePicChanged = delegate { };
        /// <summary>
        /// Set by a finished guest or provider login, not by the start of the SDK, and cleared in
        /// OnDestroy.
        /// </summary>
        public static bool IsInitComplete { get; private set; }

        private static string _profileName = "";

        /// <summary>The player's display name.</summary>
        public static string ProfileName
        {
            get => _profileName;
            // Raises the event on each assignment, even of an equal value. OnDestroy clears the
            // field directly and so raises nothing.
            set
            {
                Debug.Log("setting _profileName to " + _profileName, LogLevel.Info);
                _profileName = value;
                OnProfileNameChanged(value);
            }
        }

        private Sprite _profileSprite;

        public Sprite ProfileSprite
        {
            get => _profileSprite;
            set
            {
                _profileSprite = value;
                OnProfilePicChanged(value);
            }
        }

        public FacebookProfile Profile = new();
        /// <summary>The guest picture.</summary>
        public Sprite DefaultSprite;
        /// <summary>As fetched from the provider; null until fetched.</summary>
        public string firstName, surname;

        public UI_FacebookLogin _loginPage;
        public GameObject accountFoundPopup;
        public GameObject initialAnimation;

        /// <summary>
        /// Asked for by ShowFBLogin. MergeFBLogin uses the shorter ReadPermissions, which leaves
        /// out the picture permission.
        /// </summary>
        public List<string> _permissionsRequired = new() { "public_profile", "email", "gaming_user_picture" };
        private static readonly string[] ReadPermissions = { "public_profile", "email" };
        public string setUserInfoLambda = "Glorantis-setUserInfo";
        public string mergeLambda = "GlorantisAndroid-mergeAccounts";
        /// <summary>
        /// True while a merge request is waiting for its reply, so a repeated login check does not
        /// send a second one.
        /// </summary>
        public bool checkingMerge;

        /// <summary>
        /// OnEnable runs again whenever the object is re-enabled; this limits start-up to the first
        /// time.
        /// </summary>
        private bool _startedUp;
        private bool _promptBound;

        // Starting up ------------------------------------------------------------------------------

        protected override void Awake()
        {
            instance = this;
            // Writes the field and not the property, so no OnProfilePicChanged is raised this
            // early. A sprite already present is kept.
            _profileSprite ??= DefaultSprite;
        }

        protected override void OnEnable()
        {
            if (_startedUp) return;
            _startedUp = true;
            initialAnimation?.SetActive(true);
            Debug.EnableAllLogs = true;
            // Both branches continue in OnInitComplete, whether the SDK still has to start or is
            // already up.
            if (!SocialLogin.IsInitialized) SocialLogin.Init(OnInitComplete);
            else OnInitComplete();
        }

        protected override void OnDestroy()
        {
            // Only the current instance may clear the shared static state; an older copy destroyed
            // later would otherwise wipe the listeners and name of its successor.
            if (instance != this) return;
            instance = null;
            IsInitComplete = false;
            _profileName = "";
            OnLoginComplete = delegate { };
            OnFBInitComplete = delegate { };
            OnGuestInitComplete = delegate { };
            OnProfileNameChanged = delegate { };
            OnProfilePicChanged = delegate { };
            SocialLogin.Reset();
        }

        private void OnInitComplete()
        {
            // Being called does not prove that the SDK started, so its state is checked again. On
            // failure no login path is begun.
            if (!SocialLogin.IsInitialized)
            {
                Debug.Log("Failed to Initialize the Facebook SDK", LogLevel.Error);
                return;
            }
            SocialLogin.ActivateApp();
            bool guest = PlayerPrefs.GetBool(PlayerPrefsManager.GuestLogin);
            // Three cases: neither token nor flag makes the player a guest, a token without the
            // flag resumes the provider login, and a stored flag means guest even when a token
            // exists.
            if (SocialLogin.CurrentAccessToken == null && !guest) OnGuestLogin();
            else if (!guest) FacebookInitCompleteChecks();
            else OnGuestLogin();
        }

        // Ids ----------------------------------------------------------------------------------------

        /// <summary>The social id: the device id while the guest flag is stored, else the provider token's user id.</summary>
        public static string FBid
        {
            get
            {
                // The flag wins over a live token, so while a merge is pending this still gives
                // the device id.
                if (PlayerPrefs.GetBool(PlayerPrefsManager.GuestLogin))
                {
                    Debug.Log("Trying to use FB ID but UsedGuestLogin is true", LogLevel.Info);
                    return InstallIdentity.DeviceUniqueIdentifier;
                }
                var token = SocialLogin.CurrentAccessToken;
                if (token != null) return token.UserId;
                Debug.Log("Asking for ID before it's ready.");
                return "";
            }
        }

        /// <summary>The provider's access token text, or "". A secret: never log it.</summary>
        public static string Token
        {
            // Unlike FBid, this does not look at the guest flag: a guest with a live provider
            // session gets that session's token.
            get
            {
                var token = SocialLogin.CurrentAccessToken;
                if (token != null) return token.TokenString;
                Debug.Log("Asking for access token before it's ready.");
                return "";
            }
        }

        // Guest ----------------------------------------------------------------------------------------

        public void OnGuestLogin()
        {
            // Already a guest: nothing is repeated, and OnLoginComplete is not raised again, which
            // would restart the loading run.
            if (Account.loginType == Account.LoginType.Guest) return;
            if (SocialLogin.IsLoggedIn) SocialLogin.LogOut();
            ProfileSprite = DefaultSprite;
            // The stored flag makes the next launch choose the guest path and sends a later
            // ShowFBLogin through the merge.
            PlayerPrefs.SetBool(PlayerPrefsManager.GuestLogin, true);
            PlayerPrefs.SetBool(PlayerPrefsManager.AppleLogin, false);
            IsInitComplete = true;
            _loginPage?.Hide();
            // Set before the events, since the loading run started by OnLoginComplete reads
            // Account.loginType for its init-check request.
            Account.Set(Account.LoginType.Guest);
            AWS.Instance?.RecordEvent("loading", "Login_Guest");
            OnGuestInitComplete();
            OnLoginComplete();
        }

        /// <summary>The server's display name for a guest; a "User…" name never replaces one already set.</summary>
        public void OnGuestIDReceived(string name)
        {
            if (name == null) return;
            // With "Anna S" already set, "User123" is ignored but "Bob" replaces it. The
            // comparison is case-sensitive, so "user123" counts as an ordinary name.
            if (name.StartsWith("User", StringComparison.Ordinal) && !string.IsNullOrEmpty(ProfileName)) return;
            ProfileName = name;
        }

        // Social provider ------------------------------------------------------------------------------

        public void FacebookInitCompleteChecks()
        {
            Debug.Log("FacebookInitCompleteChecks", LogLevel.Info);
            var token = SocialLogin.CurrentAccessToken;
            // A token alone is not enough: the SDK must also report that it is initialised and
            // logged in.
            if (token == null || !SocialLogin.IsInitialized || !SocialLogin.IsLoggedIn)
            {
                Debug.Log("No token provided", LogLevel.Info);
                // An expired session asks the player again rather than loading with no player id.
                ServeLoginPrompt();
                return;
            }
            // A guest is moving to a social account, with the device id as the old id and the
            // provider's user id as the new one. The flag stays stored until FinishFacebookLogin,
            // so a failed merge leaves the player a guest.
            if (PlayerPrefs.GetBool(PlayerPrefsManager.GuestLogin))
            {
                if (checkingMerge) return;
                PopupsManager.instance?.showLoading();
                AWS.Instance.CallLambdaFunctionWithCallback(mergeLambda, new MergeAccountsRequest
                {
                    oldID = InstallIdentity.DeviceUniqueIdentifier,
                    newID = token.UserId,
                    token = token.TokenString,
                }, OnMergeReturned);
                checkingMerge = true;
                return;
            }
            FinishFacebookLogin(token);
        }

        /// <summary>
        /// A null error means the merge worked and the login can go on. NewUserExists lets the
        /// player decide in a popup, and other errors are only shown, with the guest state
        /// untouched.
        /// </summary>
        private void OnMergeReturned(string error)
        {
            checkingMerge = false;
            PopupsManager.instance?.hideLoading();
            if (error == null)
            {
                continueFBAfterMerge();
                return;
            }
            Debug.Log(error, LogLevel.ErrorEditorOnly);
            if (error == NewUserExists) ShowAccountFound();
            else PopupsManager.ShowError("OnMergeReturned", error);
        }

        /// <summary>Logs into the social account (after a merge, or into the existing account without one).</summary>
        public void continueFBAfterMerge()
        {
            HideAccountFound();
            // Read afresh instead of being kept from the merge request, since the session may have
            // ended while the popup was open.
            var token = SocialLogin.CurrentAccessToken;
            if (token == null)
            {
                Debug.Log("No token provided", LogLevel.Info);
                ServeLoginPrompt();
                return;
            }
            FinishFacebookLogin(token);
        }

        /// <summary>The account-found prompt's cancel: stay a guest.</summary>
        public void dontContinueFB()
        {
            HideAccountFound();
            // If the account type is still Guest, OnGuestLogin returns at once, so closing the
            // popup is the only effect.
            OnGuestLogin();
        }

        /// <summary>
        /// Shared end of the direct login, the merged login and the login into an existing account.
        /// Callers must have checked that the token is not null.
        /// </summary>
        private void FinishFacebookLogin(SocialAccessToken token)
        {
            PlayerPrefs.SetBool(PlayerPrefsManager.GuestLogin, false);
            Debug.Log("_currentAccessToken.UserId: " + token.UserId, LogLevel.Info);
            Profile.GameId = token.UserId;
            Account.Set(Account.LoginType.Facebook);
            // Comes after Account.Set because the replies save under Account.UID. The fetches run
            // on their own, so OnLoginComplete below does not wait for a name or picture.
            FetchProfile();
            PlayerPrefs.SetBool(PlayerPrefsManager.HasPlayedBefore, true);
            IsInitComplete = true;
            _loginPage?.Hide();
            Debug.Log("Facebook login :" + token.UserId);
            AWS.Instance?.RecordEvent("loading", "Login_Facebook");
            OnFBInitComplete();
            OnLoginComplete();
        }

        public void ShowFBLogin()
        {
            Debug.Log("attempting FB login.");
            _loginPage?.Show("");
            SocialLogin.LogInWithReadPermissions(_permissionsRequired, result =>
            {
                // A cancelled login need not carry an error text, so it is tested separately. Both
                // cases bring back the login page with the failure message.
                if (!string.IsNullOrEmpty(result.Error) || result.Cancelled)
                {
                    Debug.Log("login error: " + result.Error, LogLevel.Error);
                    _loginPage?.Show(LoginFailedMessage);
                    return;
                }
                Debug.Log("login success", LogLevel.Info);
                // The checks read the token again and decide whether this login needs a merge
                // first.
                FacebookInitCompleteChecks();
            });
        }

        /// <summary>
        /// After a successful provider login this switches the stored flag and the account type. It
        /// sends no merge request, fetches no profile and raises no login event itself.
        /// </summary>
        public void MergeFBLogin()
        {
            SocialLogin.LogInWithReadPermissions(ReadPermissions, result =>
            {
                if (!string.IsNullOrEmpty(result.Error) || result.Cancelled)
                {
                    Debug.Log("OnMergeLoginReturn fail", LogLevel.Info);
                    Debug.Log(result.Error, LogLevel.Info);
                    return;
                }
                Debug.Log("OnMergeLoginReturn success", LogLevel.Info);
                PlayerPrefs.SetBool(PlayerPrefsManager.GuestLogin, false);
                Account.Set(Account.LoginType.Facebook);
            });
        }

        /// <summary>
        /// Forgets the player and returns to the login page. Name and picture go through their
        /// properties, so listeners refresh too.
        /// </summary>
        public void Logout()
        {
            Profile = new FacebookProfile();
            // A later login may be someone else: their names are fetched afresh.
            firstName = surname = null;
            ProfileSprite = DefaultSprite;
            ProfileName = "";
            WalletController.instance?.SetDiamonds(0);
            GameController.instance?.resetLifelines();
            if (SocialLogin.IsLoggedIn) SocialLogin.LogOut();
            // Besides clearing the type, None lets a later guest press get past the early return
            // in OnGuestLogin.
            Account.Set(Account.LoginType.None);
            ServeLoginPrompt();
        }

        /// <summary>Binds the login page's two events (once) and shows it.</summary>
        private void ServeLoginPrompt()
        {
            if (_loginPage == null) return;
            // Logout and expired sessions can lead here repeatedly; binding again would run each
            // handler twice per press.
            if (!_promptBound)
            {
                _promptBound = true;
                _loginPage.FacebookLoginPressed += ShowFBLogin;
                _loginPage.GuestLoginPressed += OnGuestLogin;
            }
            _loginPage.Show("");
        }

        // Profile ------------------------------------------------------------------------------------

        private void FetchProfile()
        {
            // The three replies can come in any order, and one can fail without stopping the
            // others, so each handler stores its own part.
            SocialLogin.API("me?fields=picture.type(large)", OnPictureReply);
            SocialLogin.API("me?fields=first_name", OnFirstNameReply);
            SocialLogin.API("me?fields=last_name", OnLastNameReply);
            StartCoroutine(WaitForNames());
        }

        private void OnPictureReply(SocialGraphResult result)
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Debug.Log("profile pic fetch error: " + result.Error, LogLevel.ErrorEditorOnly);
                return;
            }
            Debug.Log("profile pic request success. raw: " + result.RawResult, LogLevel.Info);
            // Follows picture, then data, then url; a missing level or a value that is not text
            // gives null.
            var link = Lookup(result.ResultDictionary, "picture", "data", "url") as string;
            if (!WebAddress.IsHttp(link, out _))
            {
                Debug.Log("profile pic link refused: not an http address", LogLevel.Warning);
                return;
            }
            // Saved before the download, so the backend gets the link even if the picture itself
            // cannot be loaded.
            SaveProfilePic(link);
            Debug.Log("fetching profile pic from " + link, LogLevel.Info);
            ProfilePictureLoader.Fetch(link, picture =>
            {
                // The download may end after this object is destroyed. A null picture leaves the
                // current sprite in place.
                if (picture == null || destroyed) return;
                Profile.Set(profileUrl: link, profilePic: picture);
                ProfileSprite = picture;
            });
        }

        private void OnFirstNameReply(SocialGraphResult result)
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Debug.Log("firstname fetch error: " + result.Error, LogLevel.ErrorEditorOnly);
                return;
            }
            // A missing name becomes a space and not null, so that WaitForNames can finish and the
            // surname reply can tell that this one has arrived.
            firstName = Lookup(result.ResultDictionary, "first_name") as string ?? " ";
            Profile.Set(firstName: firstName);
            ProfileName = DisplayName();
            // Whichever name reply comes second finds the other field filled and saves the full
            // name; the first only updates the display.
            if (!string.IsNullOrEmpty(surname)) SaveProfileName(ProfileName);
        }

        private void OnLastNameReply(SocialGraphResult result)
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Debug.Log("last_name fetch error: " + result.Error);
                return;
            }
            surname = Lookup(result.ResultDictionary, "last_name") as string ?? " ";
            Profile.Set(lastName: surname);
            // If the surname comes first, "Smith" shows as " S" until the first name arrives.
            ProfileName = DisplayName();
            if (!string.IsNullOrEmpty(firstName)) SaveProfileName(ProfileName);
        }

        private IEnumerator WaitForNames()
        {
            // A failed request leaves its field null, and then this routine saves nothing and
            // keeps waiting.
            yield return new WaitUntil(() => firstName != null && surname != null);
            SaveProfileName(DisplayName());
        }

        /// <summary>The first name, a space and the surname's initial: Anna and Smith give "Anna S".</summary>
        private string DisplayName() => (firstName ?? "") + " " + (string.IsNullOrEmpty(surname) ? " " : surname[..1]);

        /// <summary>
        /// Walks nested dictionaries one key at a time and returns null as soon as a level is
        /// missing or is not a dictionary, so callers need no checks of their own along the way.
        /// </summary>
        private static object Lookup(IDictionary<string, object> root, params string[] path)
        {
            object node = root;
            foreach (var key in path)
            {
                if (node is not IDictionary<string, object> d || !d.TryGetValue(key, out node)) return null;
            }
            return node;
        }

        /// <summary>
        /// A null name means the current ProfileName. The request carries no picture, nobody is
        /// told of its outcome, and without an AWS instance nothing is sent.
        /// </summary>
        public void SaveProfileName(string name = null)
        {
            AWS.Instance?.CallLambdaFunctionWithoutCallback(setUserInfoLambda,
                new SetUserInfoRequest { UID = Account.UID, name = name ?? ProfileName });
        }

        public void SaveProfilePic(string url)
        {
            AWS.Instance?.CallLambdaFunctionWithoutCallback(setUserInfoLambda,
                new SetUserInfoRequest { UID = Account.UID, profilePic = url });
        }

        // Account-found popup ------------------------------------------------------------------------

        private void ShowAccountFound()
        {
            if (accountFoundPopup == null) return;
            // Without a PopupsManager the popup is simply switched on, with no animation.
            if (PopupsManager.instance != null) PopupsManager.instance.showAnimatedPopup(accountFoundPopup);
            else accountFoundPopup.SetActive(true);
        }

        private void HideAccountFound()
        {
            // Does nothing when the popup is not showing, as after a merge that succeeded without
            // asking the player.
            if (accountFoundPopup == null || !accountFoundPopup.activeSelf) return;
            if (PopupsManager.instance != null) PopupsManager.instance.hideAnimatedPopup(accountFoundPopup);
            else accountFoundPopup.SetActive(false);
        }
    }
}
