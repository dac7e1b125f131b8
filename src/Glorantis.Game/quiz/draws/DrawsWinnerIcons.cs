using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One winner on the strip: their picture (the guest's when theirs cannot be had) and the amount won.</summary>
    public sealed class DrawsWinnerIcons : Behaviour
    {
        public const string ShowAnimation = "RecentActivityShow";

        public Sprite _guestImage;
        public Image _avatarImage;
        public Text _cashWin;
        public WinnerIconAnimation _iconAnimation;
        public string _showAnimation = ShowAnimation;
        public WinProfile _currentProfile;

        /// <summary>Gives the icon its winner after <paramref name="delay"/> seconds.</summary>
        public void SetLater(WinProfile profile, float delay) => StartCoroutine(SetAfter(profile, delay));

        private IEnumerator SetAfter(WinProfile profile, float delay)
        {
            yield return new WaitForSeconds(delay);
            Set(profile);
        }

        public void Set(WinProfile profile)
        {
            _currentProfile = profile;
            if (profile == null) return;
            if (profile.Sprite != null) { Show(profile.Sprite); return; }
            if (string.IsNullOrEmpty(profile.ProfileUrl) || !ProfilePictureLoader.Fetch(profile.ProfileUrl, picture => Downloaded(profile, picture)))
                Downloaded(profile, null);
        }

        private void Downloaded(WinProfile profile, Sprite picture)
        {
            if (destroyed) return;
            profile.Sprite = picture ?? _guestImage;
            if (profile == _currentProfile) Show(profile.Sprite);
        }

        private void Show(Sprite picture)
        {
            if (_cashWin != null) _cashWin.text = AmountText(_currentProfile.Win);
            if (_avatarImage != null) _avatarImage.sprite = picture;
            fixAspectRatio();
            _iconAnimation?.Play(_showAnimation);
        }

        /// <summary>"&lt;sprite=1&gt; 12,346": the sats mark, a blank and the whole amount.</summary>
        public static string AmountText(float win)
            => "<sprite=1> " + Math.Round((double)win, MidpointRounding.AwayFromZero).ToString("N0", CultureInfo.CurrentCulture);

        /// <summary>Fits the picture inside the rectangle the avatar stands in, keeping its shape.</summary>
        public void fixAspectRatio()
        {
            if (_avatarImage == null) return;
            var parent = _avatarImage.transform.parent;
            var area = parent != null ? parent.rect.size : _avatarImage.transform.sizeDelta;
            _avatarImage.transform.sizeDelta = Fit(_avatarImage.sprite?.size ?? Vector2.Zero, area, _avatarImage.transform.localRotation);
        }

        /// <summary>The height fills the area and the width follows, unless that is too wide; a quarter turn swaps the sides.</summary>
        public static Vector2 Fit(Vector2 picture, Vector2 area, float rotationDegrees)
        {
            if (picture.X <= 0 || picture.Y <= 0) return Vector2.Zero;
            float turn = MathF.Abs(rotationDegrees % 180f);
            if (MathF.Abs(turn - 90f) < 1f) area = new Vector2(area.Y, area.X);
            float ratio = picture.X / picture.Y;
            var size = new Vector2(area.Y * ratio, area.Y);
            if (size.X > area.X) size = new Vector2(area.X, area.X / ratio);
            return size;
        }

        protected override void OnEnable()
        {
            if (_cashWin != null) _cashWin.transform.localRotation = 0f;
        }
    }
}
