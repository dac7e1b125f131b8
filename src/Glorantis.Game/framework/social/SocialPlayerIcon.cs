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
            if (ProfilePictureLoader.TryKept(profile.ProfileUrl, out var kept))
            {
                PictureReady(profile, kept);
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
            if (!PutCurrentWinOnBubble()) return;
            if (_routine != null) StopCoroutine(_routine);
            _routine = StartCoroutine(ShowWins());
        }

        /// <summary>The current win's amount and the player's picture on the bubble; false when there is none to show.</summary>
        private bool PutCurrentWinOnBubble()
        {
            var profile = _currentProfile;
            if (profile == null || win >= profile.Wins.Count || !gameObject.activeInHierarchy) return false;
            var current = profile.Wins[win];
            var cash = current.WinType == SocialProfile.WinType.Cash;
            _cashWin?.gameObject.SetActive(cash);
            _tokenWin?.gameObject.SetActive(!cash);
            Span<char> buffer = stackalloc char[MaxAmountLength];
            var text = buffer[..WriteAmount(buffer, current)];
            _cashWin?.SetText(text);
            _tokenWin?.SetText(text);
            _gemWin?.SetText(text);
            if (_avatarImage != null)
            {
                _avatarImage.sprite = profile.Sprite;
                fixAspectRatio();
            }
            return true;
        }

        /// <summary>Cash in the display currency with two decimals, diamonds with thousands separators.</summary>
        public static string AmountText(SocialWin win)
        {
            Span<char> buffer = stackalloc char[MaxAmountLength];
            return new string(buffer[..WriteAmount(buffer, win)]);
        }

        private const int MaxAmountLength = 96;

        // Written into a buffer: a bubble changes its amount every few seconds for as long as the lobby shows.
        private static int WriteAmount(Span<char> into, SocialWin win)
        {
            int n;
            if (win.WinType == SocialProfile.WinType.Cash)
            {
                var symbol = Halvo.SocialController.CurrencySymbol ?? "";
                if (symbol.Length > MaxAmountLength / 2) symbol = symbol[..(MaxAmountLength / 2)];
                symbol.CopyTo(into);
                return win.Amount.TryFormat(into[symbol.Length..], out n, "0.00", CultureInfo.InvariantCulture) ? symbol.Length + n : symbol.Length;
            }
            return ((long)MathF.Round(win.Amount)).TryFormat(into, out n, "#,##0", CultureInfo.InvariantCulture) ? n : 0;
        }

        // One routine walks all of a player's wins.
        private IEnumerator ShowWins()
        {
            while (true)
            {
                yield return _clipPlaying;
                if (win > 0) _animator?.Play(_nextAnimation);
                yield return _wait.For(2f + (float)random.NextDouble() * 5.5f);
                _animator?.Play(_juiceAnimation);
                yield return _wait.For(2f + (float)random.NextDouble() * 7f);
                win++;
                if (win >= (_currentProfile?.Wins.Count ?? 0))
                {
                    _routine = null;
                    _animator?.Play(_hideAnimation);
                    _onFinishShowingWins?.Invoke(this);
                    yield break;
                }
                if (!PutCurrentWinOnBubble())
                {
                    _routine = null;
                    yield break;
                }
            }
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
