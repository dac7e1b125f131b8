/*
 * Shows one ladder level in one of four states. Set is the entry point for state changes: it picks
 * sprite, colours, opacity and dot, then passes a target to AnimateSize, which tweens the
 * background through SizeTweens. Hide and AnimateIn are separate from state; they scale the whole
 * container, so a notch can be painted while hidden and popped in later.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One level of the quiz's progress ladder.</summary>
    public sealed class LadderProgressNotch : Behaviour
    {
        public enum QuestionState { Complete = 0, Incomplete = 1, Current = 2, Wrong = 3 }

        public Text _levelText;
        public Sprite _completedSprite, _completedMilestoneSprite, _currentQuestionSprite, _wrongSprite;
        public Image _bg;
        public GameObject _dotContainer;
        public Image _dotFill;
        public GameObject _wrongCross;
        public CanvasGroup _cg;
        public float _incompleteAlpha = 0.4f;
        public Color _milestoneDotColor = QuizArt.Milestone;
        public Color _regularTextColor = Palette.Text;
        public Color _milestoneTextColor = QuizArt.Milestone;
        public Color _currentQuestionTextColor = QuizArt.CurrentText;
        public GameObject _container;
        public RectTransform _bgRect;
        public RectTransform _bgIncompleteSizingRect;

        public QuestionState state { get; private set; } = QuestionState.Incomplete;

        public void Set(QuestionState state, RulesLevel_v2 level, int questionNumber)
        {
            this.state = state;
            // A null level counts as an ordinary one, so callers may pass null for an index
            // outside the ladder.
            bool milestone = level?.isMilestone == true;
            if (_levelText != null) _levelText.text = Timer.NumberText(questionNumber);
            // Wrong returns early: the cross replaces the dot, and milestone styling plays no
            // part. A later Set in another state switches the cross off again.
            if (state == QuestionState.Wrong)
            {
                _wrongCross?.SetActive(true);
                _dotContainer?.SetActive(false);
                if (_bg != null) _bg.sprite = _wrongSprite;
                if (_cg != null) _cg.alpha = 1f;
                if (_levelText != null) _levelText.color = _regularTextColor;
                AnimateSize(Vector2.Zero);
                return;
            }
            _wrongCross?.SetActive(false);
            // The dot holder shows for Complete and Current, its fill for Complete alone, so the
            // current question has an unfilled dot.
            _dotFill?.gameObject.SetActive(state == QuestionState.Complete);
            if (_cg != null) _cg.alpha = state == QuestionState.Incomplete ? _incompleteAlpha : 1f;
            _dotContainer?.SetActive(state != QuestionState.Incomplete);
            switch (state)
            {
                case QuestionState.Complete:
                    if (_bg != null) _bg.sprite = milestone ? _completedMilestoneSprite : _completedSprite;
                    if (_dotFill != null) _dotFill.color = milestone ? _milestoneDotColor : Color.white;
                    if (_levelText != null) _levelText.color = milestone ? _milestoneTextColor : _regularTextColor;
                    AnimateSize(Vector2.Zero);
                    break;
                case QuestionState.Incomplete:
                    // Waiting levels share the completed sprites; the lower alpha, the missing dot
                    // and the sizing rect's size set them apart.
                    if (_bg != null) _bg.sprite = milestone ? _completedMilestoneSprite : _completedSprite;
                    if (_levelText != null) _levelText.color = milestone ? _milestoneTextColor : _regularTextColor;
                    AnimateSize(_bgIncompleteSizingRect?.sizeDelta ?? Vector2.Zero);
                    break;
                // Only Current arrives here, as Wrong has already returned.
                default:
                    if (_bg != null) _bg.sprite = _currentQuestionSprite;
                    if (_levelText != null) _levelText.color = _currentQuestionTextColor;
                    AnimateSize(Vector2.Zero);
                    break;
            }
        }

        public void AnimateSize(Vector2 target)
        {
            // Repainting a notch that already has its size starts no tween.
            if (_bgRect == null || _bgRect.sizeDelta == target) return;
            Tweens.Kill(_bgRect);
            _bgRect.MoveSizeTo(target, 0.6f);
        }

        public void Hide()
        {
            if (_container == null) return;
            Tweens.Kill(_container.transform);
            // AnimateIn grows from the current scale, so Hide must run first for a visible pop
            // from nothing.
            _container.transform.localScale = Vector2.Zero;
        }

        public void AnimateIn()
        {
            if (_container == null) return;
            Tweens.Kill(_container.transform);
            _container.transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        }
    }

    internal static class SizeTweens
    {
        /// <summary>
        /// SetTarget ties the tween to the rect, which is what lets Tweens.Kill in AnimateSize find
        /// and stop it.
        /// </summary>
        public static Tween MoveSizeTo(this RectTransform t, Vector2 size, float seconds)
            => Tween.To(() => t.sizeDelta, v => t.sizeDelta = v, size, seconds).SetTarget(t);
    }
}
