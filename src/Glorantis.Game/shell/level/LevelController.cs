using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The player level in the lobby header: "Lvl." and the number, an experience bar with an effect on its
    /// edge, and a badge for the rewards of a level-up. The last level shown is stored so a level-up can be
    /// played from the old level; each level reached is played once, however often the state is applied.
    /// </summary>
    public sealed class LevelController : Behaviour
    {
        public const string levelString = "UserLevel";
        public const float FullBarSeconds = 0.7f;
        public const float BadgeSeconds = 0.5f;
        public const float BadgeHoldSeconds = 0.9f;
        public const float BadgeRise = -40f;

        public static readonly List<int> levelUpEventLevels = new() { 5, 10, 15, 20, 25, 30, 35, 40, 45, 50, 75, 100 };

        /// <summary>The experience bar: an image drawn by its fill amount (value / maximum).</summary>
        public Image slider;
        public Text levelText;
        public RectTransform reward;
        public Image rewardImage;
        public Text amount;
        public CanvasGroup rewardCan;
        /// <summary>The picture of a reward kind; the art registry's diamond and lifeline pictures when unset.</summary>
        public Func<string, Sprite> rewardImages;
        /// <summary>The effect riding the bar's edge while it fills.</summary>
        public GameObject particleSystem;

        private static readonly WaitForSeconds FullBar = new(FullBarSeconds);
        private static readonly WaitForSeconds BadgeHold = new(BadgeHoldSeconds);
        private static readonly WaitForSeconds BadgeFade = new(BadgeSeconds);

        private float _value;
        private float _maxValue = 1f;
        private int _levelReached;
        private int _shownLevel;
        private int _routineTarget;
        private Coroutine _levelUp;
        private Tween _barTween;

        public float sliderValue => _value;
        public float sliderMaxValue => _maxValue;
        /// <summary>The level on the label now.</summary>
        public int shownLevel => _shownLevel;
        public bool isLevelingUp => _levelUp != null;
        /// <summary>How many level-ups have been played since the component was created.</summary>
        public int levelUpsPlayed { get; private set; }

        protected override void Awake()
        {
            if (rewardCan == null && reward != null) rewardCan = reward.gameObject.GetComponent<CanvasGroup>();
            int stored = StoredLevel;
            _levelReached = stored;
            ShowLevel(stored);
            LoadingController.OnLoadingFinished += setLevel;
        }

        protected override void OnDisable()
        {
            // A level-up cut short still ends at its level.
            if (_levelUp == null) return;
            _levelUp = null;
            Halvo.PlayerPrefs.SetInt(levelString, _routineTarget);
            ShowLevel(_routineTarget);
            particleSystem?.SetActive(false);
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= setLevel;
            _barTween?.Kill();
        }

        private static int StoredLevel => Halvo.PlayerPrefs.GetInt(levelString, 1);

        /// <summary>Shows <see cref="GameController.level"/>: at once, or as a level-up from the stored level.</summary>
        public void setLevel()
        {
            var info = GameController.instance?.level;
            if (info == null) return;
            SetMaxValue(info.xpToLevelUp);

            bool newLevel = info.leveledUp && info.level > _levelReached;
            if (!newLevel)
            {
                // A level-up on show ends at this state by itself.
                if (_levelUp != null) return;
                if (_value != info.currentXP) AnimateBarTo(info.currentXP);
                else SetValue(info.currentXP);
                _levelReached = Math.Max(_levelReached, info.level);
                Halvo.PlayerPrefs.SetInt(levelString, info.level);
                ShowLevel(info.level);
                return;
            }

            int stored = StoredLevel;
            var aws = AWS.Instance;
            aws?.RecordEvent("Level", "Level_Up", info.level, null, stored);
            var rewards = info.rewards ?? [];
            foreach (var r in rewards)
            {
                if (r == null) continue;
                if (r.type == "diamonds") aws?.RecordEvent("Level", "Diamonds_Won", r.amount, null, WalletController.instance?.currency3 ?? 0);
                else aws?.RecordEvent("Level", "Lifeline_Received", r.amount, r.type);
            }
            if (StandIns.AnalyticsSdk.initialised)
                foreach (var i in levelUpEventLevels)
                    if (stored <= i && i < info.level)
                        StandIns.AnalyticsSdk.LogEvent(string.Format(CultureInfo.InvariantCulture, "Level_Up_{0}", i));

            _levelReached = info.level;
            if (_levelUp != null) StopCoroutine(_levelUp);
            _levelUp = null;
            if (!isActiveAndEnabled)
            {
                Halvo.PlayerPrefs.SetInt(levelString, info.level);
                ShowLevel(info.level);
                SetValue(info.currentXP);
                return;
            }
            // From the level on show, so a later level-up does not replay the levels already shown.
            _routineTarget = info.level;
            _levelUp = StartCoroutine(LevelUp(_shownLevel, info.level, info.currentXP, rewards));
            levelUpsPlayed++;
        }

        private IEnumerator LevelUp(int start, int target, int currentXP, LevelReward[] rewards)
        {
            particleSystem?.SetActive(true);
            for (int i = start + 1; i <= target; i++)
            {
                SetValue(0);
                TweenBar(_maxValue, FullBarSeconds);
                yield return FullBar;
                ShowLevel(i);
            }
            SetValue(0);
            float seconds = AnimateBarTo(currentXP);
            if (seconds > 0) yield return new WaitForSeconds(seconds);
            Halvo.PlayerPrefs.SetInt(levelString, target);

            foreach (var r in rewards)
            {
                if (r == null) continue;
                yield return ShowReward(r);
            }
            _levelUp = null;
        }

        private IEnumerator ShowReward(LevelReward r)
        {
            if (rewardCan != null) { Tweens.Kill(rewardCan); rewardCan.alpha = 0f; }
            if (rewardImage != null) rewardImage.sprite = RewardPicture(r.type);
            if (amount != null) amount.text = "+" + CountFormat.Number(r.amount);
            rewardCan?.FadeTo(1f, BadgeSeconds);
            if (reward != null)
            {
                Tweens.Kill(reward);
                reward.MoveYTo(BadgeRise, BadgeSeconds).OnComplete(() => FlyReward(r));
            }
            else FlyReward(r);
            yield return BadgeHold;
            reward?.MoveYTo(0f, BadgeSeconds);
            rewardCan?.FadeTo(0f, BadgeSeconds);
            yield return BadgeFade;
        }

        private void FlyReward(LevelReward r)
        {
            if (r.type != "diamonds" || rewardImage == null) return;
            JuiceSpawner.instance?.spawnDiamonds(Random.Shared.Next(5, 15), rewardImage.rectTransform);
        }

        public Sprite RewardPicture(string type)
        {
            if (rewardImages != null) return rewardImages(type);
            if (type == "diamonds") return GemArt.Diamond;
            return LadderAssets.instance?.getLifeline(type);
        }

        /// <summary>Tweens the bar to <paramref name="xp"/>; a full bar takes 0.7 s. Returns the duration.</summary>
        public float AnimateBarTo(float xp)
        {
            float seconds = _maxValue > 0 ? xp / _maxValue * FullBarSeconds : 0f;
            particleSystem?.SetActive(true);
            TweenBar(xp, seconds).OnComplete(() => particleSystem?.SetActive(false));
            return seconds;
        }

        private Tween TweenBar(float to, float seconds)
        {
            _barTween?.Kill();
            return _barTween = Tween.To(() => _value, SetValue, to, seconds).SetTarget(this);
        }

        private void SetMaxValue(int max)
        {
            _maxValue = max > 0 ? max : 1f;
            SetValue(_value);
        }

        private void SetValue(float value)
        {
            _value = Math.Clamp(value, 0f, _maxValue);
            if (slider != null) slider.fillAmount = _value / _maxValue;
            UpdateText(_value);
        }

        /// <summary>The bar's value-changed handler: keeps the effect on the bar's edge.</summary>
        public void UpdateText(float value)
        {
            if (particleSystem == null || slider == null) return;
            float x = value / _maxValue * slider.rectTransform.rect.width;
            particleSystem.transform.anchoredPosition = new Vector2(x, 0f);
        }

        private void ShowLevel(int level)
        {
            _shownLevel = level;
            if (levelText != null) levelText.text = "Lvl." + level.ToString(CultureInfo.InvariantCulture);
        }
    }
}
