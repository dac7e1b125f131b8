/*
 * Ties the header button's pressability to its background picture through the public setters, and
 * on a press asks the wallet controller to show the withdraw screen.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The header's sats counter as a button: it opens the withdraw screen, outside review builds.</summary>
    public sealed class SatsHeader : Behaviour
    {
        public Button button;
        public Image bg;
        public Sprite active;
        public Sprite inactive;
        public Sprite activeHotseat;
        public Sprite inactiveHotseat;

        protected override void Awake() => button?.AddAction(showRedeemScreen);

        public void showRedeemScreen()
        {
            // A missing config compares as null, not true, so only an explicit review flag stops
            // the screen.
            if (GameConfigLoader.config?.isInReview == true) return;
            SatsWalletController.instance?.showCashoutScreen();
        }

        public void setActive() => Set(true, active);
        public void setInactive() => Set(false, inactive);
        public void setActiveHotseat() => Set(true, activeHotseat);
        public void setInactiveHotseat() => Set(false, inactiveHotseat);

        private void Set(bool usable, Sprite look)
        {
            if (button != null) button.interactable = usable;
            // An unassigned look keeps the current picture, though the button's state has already
            // changed.
            if (bg != null && look != null) bg.sprite = look;
        }
    }
}
