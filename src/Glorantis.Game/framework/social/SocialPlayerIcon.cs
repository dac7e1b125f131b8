using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis;
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>
    /// One bubble of the winners ticker: downloads the winner's picture, shows their wins one after another with
    /// its clips and random pauses, and after the last one hands itself back to the ticker for the next player.
    /// </summary>
    public sealed class SocialPlayerIcon : Behaviour
    {
        public Sprite _guestImage;
        public Image _avatarImage;
        public Text _cashWin, _tokenWin, _gemWin;
        public BubbleClips _animator;
        public string _showAnimation = BubbleClips.Show;
        public string _juiceAnimation = BubbleClips.Juice;
        public string _hideAnimation = BubbleClips.Hide;
        public string _nextAnimation = BubbleClips.Next;

        public SocialProfile _currentProfile;
        public int win;
        /// <summary>Draws the pauses; tests pin it.</summary>
        public Random random = Random.Shared;

        private Action<SocialPlayerIcon> _onFinishShowingWins;
        private Coroutine _routine;
        private readonly ReusableWait _wait = new();
        private WaitWhile _clipPlaying;
        private bool _ready;

        public string UID => _currentProfile?.UID;

        protected override void Awake() => _clipPlaying = new WaitWhile(() => _animator != null && _animator.isPlaying);

        public void Set(SocialProfile profile, Action<SocialPlayerIcon> onFinish)
        {
            _onFinishShowingWins = onFinish;
            Set(profile);
        }

        public void Set(SocialProfile profile)
        {
            _currentProfile = profile;
            win = 0;
            _ready = false;
            if (_routine != null) { StopCoroutine(_routine); _routine = null; }
            if (profile == null) return;
            if (profile.UID != null && profile.UID.StartsWith("Guest", StringComparison.Ordinal))
            {
                PictureReady(profile, null);
                return;
            }
            if (!ProfilePictureLoader.Fetch(profile.ProfileUrl, sprite => PictureReady(profile, sprite)))
            {
                Debug.Log("Recent activity picture could not be fetched: " + profile.ProfileUrl, LogLevel.Message);
                PictureReady(profile, null);
            }
        }

        private void PictureReady(SocialProfile profile, Sprite sprite)
        {
            // A later Set replaced this player while the picture was on its way.
            if (profile != _currentProfile || destroyed) return;
            profile.Sprite = sprite ?? _guestImage;
            _ready = true;
            _animator?.Play(_showAnimation);
            ShowCurrentWin();
        }

        protected override void OnEnable()
        {
            if (_ready && _currentProfile?.Wins.Count > 0 && _routine == null) ShowCurrentWin();
        }

        protected override void OnDisable() => _routine = null;

        private void ShowCurrentWin()
        {
            var profile = _currentProfile;
            if (profile == null || win >= profile.Wins.Count || !gameObject.activeInHierarchy) return;
            var current = profile.Wins[win];
            var cash = current.WinType == SocialProfile.WinType.Cash;
            _cashWin?.gameObject.SetActive(cash);
            _tokenWin?.gameObject.SetActive(!cash);
            var text = AmountText(current);
            if (_cashWin != null) _cashWin.text = text;
            if (_tokenWin != null) _tokenWin.text = text;
            if (_gemWin != null) _gemWin.text = text;
            if (_avatarImage != null)
            {
                _avatarImage.sprite = profile.Sprite;
                fixAspectRatio();
            }
            if (_routine != null) StopCoroutine(_routine);
            _routine = StartCoroutine(ShowWins());
        }

        /// <summary>Cash in the display currency with two decimals, diamonds with thousands separators.</summary>
        public static string AmountText(SocialWin win) => win.WinType == SocialProfile.WinType.Cash
            ? Halvo.SocialController.CurrencySymbol + win.Amount.ToString("0.00", CultureInfo.InvariantCulture)
            : CountFormat.Number((long)MathF.Round(win.Amount));

        private IEnumerator ShowWins()
        {
            yield return _clipPlaying;
            if (win > 0) _animator?.Play(_nextAnimation);
            yield return _wait.For(2f + (float)random.NextDouble() * 5.5f);
            _animator?.Play(_juiceAnimation);
            yield return _wait.For(2f + (float)random.NextDouble() * 7f);
            _routine = null;
            win++;
            if (win >= (_currentProfile?.Wins.Count ?? 0))
            {
                _animator?.Play(_hideAnimation);
                _onFinishShowingWins?.Invoke(this);
            }
            else ShowCurrentWin();
        }

        /// <summary>Fits the avatar into its parent, keeping the picture's shape (no margin).</summary>
        public void fixAspectRatio()
        {
            const float margin = 0f;
            if (_avatarImage == null) return;
            var t = _avatarImage.rectTransform;
            var parent = t.parent;
            if (parent == null) return;
            var sprite = _avatarImage.sprite;
            if (sprite == null || sprite.size.Y <= 0)
            {
                t.sizeDelta = Vector2.Zero;
                return;
            }
            var bounds = parent.rect;
            float pw = bounds.width, ph = bounds.height;
            var turn = ((int)MathF.Round(t.localRotation) % 360 + 360) % 360;
            if (turn is 90 or 270) (pw, ph) = (ph, pw);
            var aspect = sprite.size.X / sprite.size.Y;
            var h = (1f - margin) * ph;
            var w = aspect * h;
            if (w > (1f - margin) * pw)
            {
                w = (1f - margin) * pw;
                h = w / aspect;
            }
            // The avatar sits in the middle of its parent at a fixed size, whatever its anchors were.
            t.Place(new Vector2(0.5f, 0.5f), new Vector2(w, h));
        }
    }
}
