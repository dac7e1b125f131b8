/*
 * Draws one reward card and animates it. SetUI must come first: it fills the texts, remembers the
 * video goal in _max and leaves the holder transparent. ShowUI then fades and pops the card in,
 * and UpdateUI changes the bar and look as progress or stage moves.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One card of the reward track: its title, amount and picture, the videos bar, and a look per stage.</summary>
    public sealed class RewardUI : Behaviour
    {
        public sealed class StageLook
        {
            public RewardStage stage;
            public GameObject ui;
        }

        public Button _button;
        public List<StageLook> _stageUI = [];
        public RectTransform _holder;
        public CanvasGroup _holderGroup;
        public Text _title, _amount, _progressText;
        public Image _reward;
        public loadingBar _progess;

        /// <summary>
        /// Falls back to the card's own transform, so flying icons have a starting point without a
        /// picture.
        /// </summary>
        public RectTransform rewardLocation => _reward != null ? _reward.transform : transform;

        public void SetUI(RewardInfo info, RewardStage stage, Sprite picture)
        {
            if (_title != null) _title.text = info.title ?? "";
            // Tokens get thousands separators, so 12500 shows as x12,500; other kinds are plain
            // digits.
            if (_amount != null)
                _amount.text = "x" + (info.rewardType == "tokens"
                    ? info.amount.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture)
                    : info.amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (_reward != null) _reward.sprite = picture;
            if (_holderGroup != null) _holderGroup.alpha = 0f;
            UpdateUI(info.progress, stage, info.watchAmount);
        }

        /// <summary>
        /// The goal from the last SetUI, reused by the public UpdateUI; it is 0 before that.
        /// </summary>
        private int _max;

        public void UpdateUI(int progress, RewardStage stage) => UpdateUI(progress, stage, _max);

        private void UpdateUI(int progress, RewardStage stage, int max)
        {
            _max = max;
            // Capped so that extra videos do not overrun the bar: 7 of 5 is drawn as 5 of 5.
            _progess?.setInfo(Math.Min(progress, max), max);
            foreach (var look in _stageUI)
            {
                look.ui?.SetActive(look.stage == stage);
                if (look.stage == stage && _button != null) _button.targetGraphic = look.ui?.GetComponent<Image>();
            }
        }

        public void ShowUI()
        {
            if (_holderGroup == null || _holder == null) return;
            // An inactive card skips the animation and turns opaque at once, so it is visible when
            // activated.
            if (!gameObject.activeInHierarchy)
            {
                _holderGroup.alpha = 1f;
                return;
            }
            _holderGroup.alpha = 0f;
            _holder.localScale = new Vector2(0.5f);
            _holderGroup.FadeTo(1f, 0.5f);
            _holder.ScaleTo(1.2f, 0.3f);
            // The pop overshoots to 1.2, and this delayed step settles it at 1 half a second after
            // the start.
            Tween.Delay(0.3f, () => _holder.ScaleTo(1f, 0.2f)).SetTarget(_holder);
        }

        /// <summary>"RewardSpin" turns the picture once round; "RewardShake" wobbles the card.</summary>
        public void PlayAnimation(string name)
        {
            if (name == "RewardSpin" && _reward != null)
            {
                var t = _reward.transform;
                t.localRotation = 0f;
                t.RotateTo(360f, 0.6f).SetEase(Ease.OutCubic).OnComplete(() => t.localRotation = 0f);
            }
            else if (name == "RewardShake" && _holder != null)
            {
                // Stops a shake still running, so two do not turn the holder at once.
                Tweens.Kill(_holder);
                _holder.localRotation = -3f;
                // Four yoyo passes end back at -3, so the callback has to set the card upright.
                _holder.RotateTo(3f, 0.08f).SetLoops(4, LoopType.Yoyo).OnComplete(() => _holder.localRotation = 0f);
            }
        }
    }
}
