using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The ticket draws page: a card per draw from the game-state hub's last reply, kept current with every
    /// new reply while the page shows, and, when draws have finished since the player last looked, a stack
    /// of result cards dealt off one by one. Closing the results tells the server they were seen.
    /// </summary>
    public sealed class DrawsPageController : Behaviour
    {
        /// <summary>The look a draw without a row of its own takes.</summary>
        public const string DefaultLook = "all";
        public const float CardStep = 30f;
        public const float CardShrink = 0.05f;
        public const float BackgroundAlpha = 0.86f;
        public const float FadeOutSeconds = 0.3f;

        public static DrawsPageController instance { get; private set; }

        public List<DrawItemController> draws = new();
        public List<DrawResultsUI> drawResultsGo = new();
        public bool animating;

        public DrawAssets drawAssets;
        /// <summary>Makes a draw card under the holder it is given.</summary>
        public Func<GameObject, DrawItemController> drawItemTemplate;
        public GameObject drawItemHolder;
        /// <summary>Makes a result card under the holder it is given.</summary>
        public Func<GameObject, DrawResultsUI> drawResultTemplate;
        public RectTransform drawResultsHolder;
        public GameObject resultsScreen;
        public Image resultsBackground;
        public CanvasGroup resultsGroup;
        public RectTransform cardEndPosition;
        public Button closeResultsButton;

        public float _startDelayTime = 0.2f;
        public float _gbFadeTime = 0.3f;
        public float _wordsfadeTime = 0.3f;
        public float _resultsScaleTime = 0.5f;
        public float _resultsMoveTime = 0.45f;
        public float _resultsDelayTime = 0.6f;
        public Ease _scaleEase = Ease.OutBack;
        public Ease _moveEase = Ease.InBack;
        public Ease _cardScaleEase = Ease.OutQuad;

        private Coroutine _results;
        private Coroutine _closing;
        /// <summary>The hub's list the cards were last brought up to date from; each reply brings a new list.</summary>
        private List<LadderState> _shownStates;

        private DrawAssets Assets => drawAssets ?? DrawAssets.Default;

        protected override void Awake()
        {
            instance = this;
            closeResultsButton?.AddAction(FinishSeeingResults);
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        protected override void OnEnable()
        {
            _results = StartCoroutine(ShowResults());
            RefreshDraws();
        }

        protected override void OnDisable()
        {
            // Left while results showed: they were seen, so they are cleared as a close would.
            if (drawResultsGo.Count > 0 || _closing != null) EndResults();
            _results = _closing = null;
            animating = false;
        }

        protected override void Update()
        {
            if (!ReferenceEquals(_shownStates, GameController.drawStates)) RefreshDraws();
        }

        /// <summary>A card per draw in the hub's list; an existing card takes the newer jackpot, tickets and time.</summary>
        public void RefreshDraws()
        {
            var states = GameController.drawStates;
            _shownStates = states;
            if (states == null) return;
            for (int i = 0; i < states.Count; i++)
            {
                var state = states[i];
                if (state == null) continue;
                var card = CardOf(state.id);
                if (card != null)
                {
                    card.Refresh(state.jackpot, state.tickets, state.nextRefresh);
                    continue;
                }
                card = drawItemTemplate(drawItemHolder);
                card.gameObject.name = "Draw_" + state.id;
                card.id = state.id ?? "";
                card.SetSprites(Assets, LadderAssets.instance?.getTicket(Look(Assets, state.id)) ?? LadderArt.Ticket(Look(Assets, state.id)));
                card.SetUI(state.id, state.jackpot, state.tickets, state.nextRefresh);
                draws.Add(card);
            }
        }

        private DrawItemController CardOf(string id)
        {
            for (int i = 0; i < draws.Count; i++)
                if (draws[i] != null && draws[i].id == (id ?? "")) return draws[i];
            return null;
        }

        private IEnumerator ShowResults()
        {
            var results = GameController.drawResults;
            if (results == null || results.Count == 0)
            {
                resultsScreen?.SetActive(false);
                yield break;
            }
            animating = true;
            for (int i = 0; i < results.Count; i++)
            {
                var card = drawResultTemplate(drawResultsHolder.gameObject);
                // Earlier results lie on top.
                card.gameObject.SetSiblingIndex(0);
                card.gameObject.name = results[i]?.ladder ?? "";
                Stack(card.transform, i);
                card.SetInfo(Assets, results[i]);
                drawResultsGo.Add(card);
            }
            GameController.drawResults.Clear();

            Tweens.Kill(resultsBackground);
            Tweens.Kill(resultsGroup);
            Tweens.Kill(drawResultsHolder);
            SetAlpha(resultsBackground, 0f);
            resultsGroup.alpha = 0f;
            drawResultsHolder.localScale = Vector2.Zero;
            yield return new WaitForSeconds(_startDelayTime);

            resultsScreen.SetActive(true);
            resultsBackground.FadeTo(BackgroundAlpha, _gbFadeTime);
            yield return new WaitForSeconds(_gbFadeTime + 0.02f);
            resultsGroup.FadeTo(1f, _wordsfadeTime);
            yield return new WaitForSeconds(_wordsfadeTime);
            drawResultsHolder.ScaleTo(1f, _resultsScaleTime).SetEase(_scaleEase);
            yield return new WaitForSeconds(_resultsScaleTime + _resultsDelayTime);

            for (int i = 0; i < drawResultsGo.Count - 1; i++)
            {
                drawResultsGo[i].transform.MoveTo(cardEndPosition.anchoredPosition, _resultsMoveTime).SetEase(_moveEase);
                // The cards under it each come up one place.
                for (int j = i + 1; j < drawResultsGo.Count; j++)
                {
                    var t = drawResultsGo[j].transform;
                    int place = j - i - 1;
                    t.ScaleTo(new Vector2(1f - CardShrink * place), _resultsMoveTime).SetEase(_cardScaleEase);
                    t.MoveYTo(-CardStep * place, _resultsMoveTime).SetEase(_cardScaleEase);
                }
                yield return new WaitForSeconds(_resultsMoveTime + _resultsDelayTime);
            }
            animating = false;
            _results = null;
        }

        /// <summary>Result card i of the stack: lower and smaller by one step per place.</summary>
        public static void Stack(RectTransform card, int place)
        {
            card.anchoredPosition = new Vector2(0f, -CardStep * place);
            card.localScale = new Vector2(1f - CardShrink * place);
        }

        /// <summary>The results' close button.</summary>
        public void FinishSeeingResults()
        {
            if (_closing != null) return;
            if (_results != null)
            {
                StopCoroutine(_results);
                _results = null;
            }
            _closing = StartCoroutine(CloseResults());
        }

        private IEnumerator CloseResults()
        {
            if (animating)
            {
                Tweens.Kill(resultsGroup);
                resultsGroup.FadeTo(0f, FadeOutSeconds);
                yield return new WaitForSeconds(FadeOutSeconds);
            }
            else
            {
                if (drawResultsGo.Count > 0)
                    drawResultsGo[^1].transform.MoveTo(cardEndPosition.anchoredPosition, _resultsMoveTime).SetEase(_moveEase);
                resultsGroup.FadeTo(0f, FadeOutSeconds).SetDelay(_resultsMoveTime);
                yield return new WaitForSeconds(_resultsMoveTime + FadeOutSeconds);
            }
            animating = false;
            _closing = null;
            EndResults();
        }

        private void EndResults()
        {
            foreach (var card in drawResultsGo)
                if (card != null) GameObject.Destroy(card.gameObject);
            drawResultsGo.Clear();
            GameController.instance?.clearDrawResults();
            resultsScreen?.SetActive(false);
        }

        private static void SetAlpha(Image image, float alpha)
        {
            if (image != null) image.color = image.color.WithAlpha(alpha);
        }

        /// <summary>The draw's own look, or the default one when the draw has no row.</summary>
        public static string Look(DrawAssets assets, string id)
            => assets.getDrawPanel(id, DrawAssets.drawPanelType.list) != null ? id : DefaultLook;

        public static Sprite Panel(DrawAssets assets, string id, DrawAssets.drawPanelType type)
            => assets.getDrawPanel(Look(assets, id), type);

        public static Color Colour(DrawAssets assets, string id) => assets.GetDrawColor(Look(assets, id));
    }
}
