/*
 * Runs the tutorial as a step counter: Advance performs the action for currentStep, then raises it
 * by one. Awake and show only flag the tutorial; triggerOnboarding starts it, at step 0 or, when
 * the intro is already done, at step 4. The next button moves it through continueNextPopup, and
 * the end of a ladder or scratch cards through continueFinalPart, which works only from step 4 on.
 * Progress lives in PlayerPrefs and decides where the next run starts. The flags and the instance
 * are static, so they outlive the scene object until OnDestroy clears them.
 */
using System.Numerics;
using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>The lobby elements one tutorial popup raises above the dark overlay.</summary>
    public sealed class ObjectsToHighlight
    {
        public List<GameObject> objects = new();
    }

    /// <summary>
    /// The first-run tutorial: three intro pages over a dark overlay, then, after the first ladder, five lobby
    /// popups that each raise some lobby elements above the overlay. Progress is stored, so an interrupted intro
    /// starts again and a finished one resumes at the lobby part.
    /// </summary>
    public sealed class OnboardingController : Behaviour
    {
        public const string ProgressKey = "Onboardingv3";
        /// <summary>
        /// These values are saved under ProgressKey, so renumbering them would misread the progress
        /// of existing players.
        /// </summary>
        public const int IntroStarted = 0, IntroDone = 1, Finished = 2;
        public const float FadeSeconds = 0.3f, SlideSeconds = 0.3f;
        public const string RaisedLayer = "Onboarding";
        public const int RaisedOrder = 10, LoweredOrder = 5;

        public static OnboardingController instance { get; private set; }
        /// <summary>The tutorial is running, or pending from a previous run.</summary>
        public static bool isOnboardingActive { get; private set; }
        /// <summary>The tutorial should start when triggered.</summary>
        public static bool showOnboarding { get; private set; }
        /// <summary>Offers the jackpot wheel although the tutorial is flagged; set by the wheel's screen.</summary>
        public static Action showJackpotWheelAfterOnboarding;

        /// <summary>
        /// The step Advance will perform next, not the one on screen. -1 means not running; at 1 to
        /// 3 intro page currentStep - 1 shows; 4 waits for the lobby part; at 5 to 9 lobby popup
        /// currentStep - 5 shows.
        /// </summary>
        public int currentStep = -1;
        public GameObject onboardingScreens;
        public GameObject darkOverlay;
        public List<GameObject> initialPopups = new();
        public List<GameObject> finalPopups = new();
        /// <summary>
        /// Matched to finalPopups by index: entry 2 holds what is raised while popup 2 shows. A
        /// missing or null entry raises nothing.
        /// </summary>
        public List<ObjectsToHighlight> finalPopupsHighlightObjs = new();
        public List<ToggleObject> pagination = new();
        public GameObject paginationRow;
        public Vector2 ScreensScaler = RectTransform.ReferenceResolution;

        /// <summary>
        /// One unit more than the reference width, so a page of that width rests wholly outside the
        /// screen: 1001 for a width of 1000.
        /// </summary>
        private float SlideDistance => ScreensScaler.X + 1f;

        protected override void Awake()
        {
            instance = this;
            // Only ever sets the flags, so a request made through show before this object woke is
            // kept.
            if (Stored != Finished) isOnboardingActive = showOnboarding = true;
        }

        protected override void OnDestroy()
        {
            // When a newer controller has taken over as instance, the static state belongs to it
            // and must survive this one's end.
            if (instance != this) return;
            instance = null;
            isOnboardingActive = showOnboarding = false;
            showJackpotWheelAfterOnboarding = null;
        }

        /// <summary>
        /// A missing key counts as Finished, so a player with no stored progress gets no tutorial
        /// unless show asks for it.
        /// </summary>
        private static int Stored => PlayerPrefs.GetInt(ProgressKey, Finished);

        /// <summary>A new player: the tutorial starts from the beginning when triggered.</summary>
        public static void show()
        {
            showOnboarding = true;
            // With the key gone Stored is not IntroDone, so StartTutorial takes the path from the
            // first page.
            PlayerPrefs.DeleteKey(ProgressKey);
        }

        /// <summary>The end of loading (or the consent popup's close) starts the tutorial when the rules want it.</summary>
        public void triggerOnboarding()
        {
            // Missing rules count as a no. The request then stays flagged, and a later trigger can
            // still start the tutorial.
            bool rule = GameRules.instance?.rules?.showOnBoarding == true;
            Halvo.Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "On boarding server bool {0}", rule ? "True" : "False"), LogLevel.Message);
            if (!showOnboarding || !rule) return;
            // Cleared before starting, so a second trigger does not restart a running tutorial.
            showOnboarding = false;
            StartTutorial();
        }

        private void StartTutorial()
        {
            isOnboardingActive = true;
            onboardingScreens?.SetActive(true);
            if (Stored == IntroDone || GameConfigLoader.config?.isInReview == true)
            {
                // The intro is skipped, and nothing is raised or darkened yet: step 4 waits until
                // continueFinalPart moves it on. The wheel is offered here because case 3 of
                // Advance, which otherwise offers it, is passed over.
                currentStep = 4;
                RefreshPagination();
                showJackpotWheelAfterOnboarding?.Invoke();
                return;
            }
            // Stored at once, so if the app closes during the intro, Awake finds a value other
            // than Finished and flags the tutorial again.
            PlayerPrefs.SetInt(ProgressKey, IntroStarted);
            currentStep = 0;
            ShowOverlay();
            AWS.Instance?.RecordEvent("Onboarding", "Onboarding_Started");
            Advance();
        }

        /// <summary>After a ladder or the scratch cards: moves the lobby part on, once this run has reached it.</summary>
        public void continueFinalPart()
        {
            // A tutorial left pending by an earlier run that was not started in this one has nothing on screen to move.
            if (!isOnboardingActive || currentStep < 4) return;
            Advance();
        }

        /// <summary>The tutorial's next button.</summary>
        public void continueNextPopup()
        {
            if (currentStep < 0) return;
            Advance();
        }

        public void skipOnboarding()
        {
            onboardingScreens?.SetActive(false);
            // Elements are raised only in the lobby part, so the intro steps have nothing to
            // lower. The loop covers all entries rather than working out which one is up.
            if (currentStep > 3)
                for (int i = 0; i < finalPopupsHighlightObjs.Count; i++) Lower(i);
            isOnboardingActive = false;
            currentStep = -1;
            PlayerPrefs.SetInt(ProgressKey, Finished);
            AWS.Instance?.RecordEvent("Onboarding", "Onboarding_Skipped");
        }

        /// <summary>A button operation: ends the flag only; the screens and the stored progress stay.</summary>
        public void finish()
        {
            // From here continueFinalPart returns at once, so a finished ladder no longer moves
            // the tutorial on.
            isOnboardingActive = false;
            AWS.Instance?.RecordEvent("Onboarding", "Onboarding_Finished");
        }

        /// <summary>
        /// Performs the current step and moves the counter on. Pressing next at step 1 slides page
        /// 0 out and page 1 in, and leaves currentStep at 2. A step outside 0 to 9 changes nothing,
        /// which also ignores presses while the closing overlay still fades at step 10.
        /// </summary>
        private void Advance()
        {
            switch (currentStep)
            {
                case 0: SlideIn(Page(0)); break;
                case 1:
                case 2:
                    SlideOut(Page(currentStep - 1));
                    SlideIn(Page(currentStep));
                    break;
                case 3:
                    SlideOut(Page(2));
                    HideOverlay(null);
                    // Saved as soon as the third page leaves, so a restart from now on resumes at
                    // the lobby part.
                    PlayerPrefs.SetInt(ProgressKey, IntroDone);
                    showJackpotWheelAfterOnboarding?.Invoke();
                    break;
                case 4:
                    ShowOverlay();
                    ShowFinal(0);
                    break;
                case 5:
                case 6:
                case 7:
                case 8:
                    // At step 5 this hides popup 0 and shows popup 1; at step 8 it hides popup 3
                    // and shows popup 4, the last.
                    HideFinal(currentStep - 5);
                    ShowFinal(currentStep - 4);
                    break;
                case 9:
                    HideFinal(4);
                    // Finish runs when the fade is over, because it switches off the screens and
                    // would cut the fade short.
                    HideOverlay(Finish);
                    break;
                default: return;
            }
            currentStep++;
            RefreshPagination();
        }

        private void Finish()
        {
            onboardingScreens?.SetActive(false);
            isOnboardingActive = false;
            currentStep = -1;
            PlayerPrefs.SetInt(ProgressKey, Finished);
            AWS.Instance?.RecordEvent("Onboarding", "Onboarding_Finished");
        }

        /// <summary>
        /// Gives null past the end of the list, which SlideIn and SlideOut accept, so a missing
        /// page still uses up its step.
        /// </summary>
        private GameObject Page(int i) => i < initialPopups.Count ? initialPopups[i] : null;

        private void RefreshPagination()
        {
            bool show = currentStep <= 3;
            paginationRow?.SetActive(show);
            if (!show) return;
            // Advance has already raised the counter, so page 0 is on screen at step 1 and lights
            // dot 0.
            for (int j = 0; j < pagination.Count; j++) pagination[j]?.Set(currentStep == j + 1);
        }

        // Overlay and slides ---------------------------------------------------------------------------

        private void ShowOverlay()
        {
            if (darkOverlay == null) return;
            var group = Ui.Group(darkOverlay, 0f);
            Tweens.Kill(group);
            darkOverlay.SetActive(true);
            group.FadeTo(1f, FadeSeconds);
        }

        /// <summary>
        /// Fades the overlay out, switches it off and then calls the given action, which may be
        /// null. With no overlay the action runs immediately.
        /// </summary>
        private void HideOverlay(Action then)
        {
            if (darkOverlay == null) { then?.Invoke(); return; }
            var group = Ui.Group(darkOverlay);
            Tweens.Kill(group);
            group.FadeTo(0f, FadeSeconds).OnComplete(() =>
            {
                darkOverlay.SetActive(false);
                then?.Invoke();
            });
        }

        private void SlideIn(GameObject page)
        {
            if (page == null) return;
            var t = page.transform;
            Tweens.Kill(t);
            // Placed to the right before it is switched on, so the page does not flash at its old
            // position.
            t.anchoredPosition = new Vector2(SlideDistance, 0f);
            page.SetActive(true);
            t.MoveTo(Vector2.Zero, SlideSeconds);
        }

        private void SlideOut(GameObject page)
        {
            if (page == null) return;
            var t = page.transform;
            Tweens.Kill(t);
            // Switched off only on arrival, so the page stays visible while it leaves to the left.
            t.MoveTo(new Vector2(-SlideDistance, 0f), SlideSeconds).OnComplete(() => page.SetActive(false));
        }

        // Lobby popups ---------------------------------------------------------------------------------

        private void ShowFinal(int i)
        {
            Raise(i);
            if (i >= finalPopups.Count || finalPopups[i] == null) return;
            var popup = finalPopups[i];
            var group = Ui.Group(popup, 0f);
            Tweens.Kill(group);
            popup.SetActive(true);
            group.FadeTo(1f, FadeSeconds);
        }

        private void HideFinal(int i)
        {
            Lower(i);
            if (i >= finalPopups.Count || finalPopups[i] == null) return;
            var popup = finalPopups[i];
            var group = Ui.Group(popup);
            Tweens.Kill(group);
            group.FadeTo(0f, FadeSeconds).OnComplete(() => popup.SetActive(false));
        }

        /// <summary>
        /// Gives each element its own sorting canvas so it draws above the overlay. The disabled
        /// raycaster keeps the raised element from taking taps while the popup explains it.
        /// </summary>
        private void Raise(int i)
        {
            foreach (var go in Highlighted(i))
            {
                var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
                canvas.overrideSorting = true;
                canvas.sortingLayerName = RaisedLayer;
                canvas.sortingOrder = RaisedOrder;
                var raycaster = go.GetComponent<GraphicRaycaster>() ?? go.AddComponent<GraphicRaycaster>();
                raycaster.enabled = false;
                // Whatever its state before, the element is active after this pair, and Lower does
                // not hide it again.
                go.SetActive(false);
                go.SetActive(true);
            }
        }

        private void Lower(int i)
        {
            foreach (var go in Highlighted(i))
            {
                var canvas = go.GetComponent<Canvas>();
                if (canvas != null)
                {
                    canvas.sortingLayerName = Canvas.DefaultLayer;
                    canvas.sortingOrder = LoweredOrder;
                    // With the override off the element sorts with its parent canvas again. The
                    // components stay on it, and a later Raise finds and reuses them.
                    canvas.overrideSorting = false;
                }
                var raycaster = go.GetComponent<GraphicRaycaster>();
                if (raycaster != null) raycaster.enabled = true;
            }
        }

        private IEnumerable<GameObject> Highlighted(int i)
        {
            if (i < 0 || i >= finalPopupsHighlightObjs.Count || finalPopupsHighlightObjs[i] == null) yield break;
            foreach (var go in finalPopupsHighlightObjs[i].objects)
                if (go != null) yield return go;
        }
    }
}
