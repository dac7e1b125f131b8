using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The live consent popup: an adverts tick and an age tick; continue is usable only once the age is
    /// confirmed, and stores the adverts answer.
    /// </summary>
    public sealed class GDPRv2 : Behaviour
    {
        public const float DisabledAlpha = 0.25f;

        public GameObject adsTick;
        public GameObject ageTick;
        public CanvasGroup buttons;
        public bool adsConsent;
        public bool ageCheck;

        /// <summary>Raised after an answer is stored, so an open settings screen can refresh its consent toggle.</summary>
        public static event Action ConsentAnswered = delegate { };

        protected override void OnEnable()
        {
            adsConsent = false;
            ageCheck = false;
            Refresh();
        }

        protected override void OnDestroy() => ConsentAnswered = delegate { };

        public void toggleAds()
        {
            adsConsent = !adsConsent;
            Refresh();
        }

        public void toggleAge()
        {
            ageCheck = !ageCheck;
            Refresh();
        }

        public void continuePopup()
        {
            if (!ageCheck) return;
            AdController.UpdateGDPRStatus(adsConsent);
            PopupsManager.instance?.hideGDPR();
            ConsentAnswered();
            SettingsController.instance?.refreshConsentToggle();
            OnboardingController.instance?.triggerOnboarding();
        }

        private void Refresh()
        {
            adsTick?.SetActive(adsConsent);
            ageTick?.SetActive(ageCheck);
            if (buttons == null) return;
            buttons.alpha = ageCheck ? 1f : DisabledAlpha;
            buttons.interactable = ageCheck;
            buttons.blocksRaycasts = ageCheck;
        }
    }

    /// <summary>The older consent popup: accept or decline, then it fades out. Nothing in the game opens it.</summary>
    public sealed class GDPRpopup : Behaviour
    {
        public void OnGDPRSubmit(bool isAccepted)
        {
            AdController.UpdateGDPRStatus(isAccepted);
            PopupsManager.instance?.fadeOutGDPR();
        }
    }
}
