using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The player's picture, or the opponent's on the older ladder screen, set each time it is shown.</summary>
    public sealed class SetProfilePic : Behaviour
    {
        public bool isPlayer;

        /// <summary>The older ladder screen's opponent picture, when that screen has one.</summary>
        public static Texture OpponentTexture;

        protected override void OnEnable()
        {
            var image = GetComponent<Image>();
            if (image == null) return;
            if (isPlayer)
            {
                if (LoginManager.instance != null) image.sprite = LoginManager.instance.ProfileSprite;
            }
            else if (OpponentTexture != null) image.sprite = Sprite.FromTexture("opponent", OpponentTexture);
        }
    }
}
