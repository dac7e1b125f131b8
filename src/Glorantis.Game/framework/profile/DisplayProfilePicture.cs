/*
 * Puts the login manager's picture into the Image on the same object, on enable and on each change
 * event until destroyed.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>An image that always shows the player's picture.</summary>
    public sealed class DisplayProfilePicture : Behaviour
    {
        [NotWired("the login manager's instance when none is given")]
        public LoginManager loginManager;
        private Image _image;

        protected override void Awake()
        {
            LoginManager.OnProfilePicChanged += Write;
            _image = GetComponent<Image>();
        }

        protected override void OnEnable()
        {
            // The event only reports later changes, so the current picture is read here; with no
            // manager the image stays as it is.
            var manager = loginManager ?? LoginManager.instance;
            if (manager != null) Write(manager.ProfileSprite);
        }

        protected override void OnDestroy() => LoginManager.OnProfilePicChanged -= Write;

        private void Write(Sprite picture)
        {
            if (_image != null) _image.sprite = picture;
        }
    }
}
