using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The first-run tutorial. Armed by the init checks for a new player.</summary>
    public sealed class OnboardingController : Behaviour
    {
        public static OnboardingController instance { get; private set; }
        public static bool isOnboardingActive { get; private set; }
        /// <summary>Set when a new player was seen; the tutorial runs from it.</summary>
        public static bool armed { get; private set; }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            isOnboardingActive = armed = false;
        }

        public static void show() => armed = true;

        // Called by the game-state hub; the tutorial's steps fill these.
        public void triggerOnboarding() { }
        public void continueFinalPart() { }
    }
}
