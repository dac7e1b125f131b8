using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One tile of the gifts screen: a received gift, the daily gift, or the gift to send.</summary>
    public sealed class GiftItemUI : Behaviour
    {
        public GiftReward _reward;
        public Text _title, _buttonText;
        public Image _closedSprite;
        public Button _openButton;
        public CanvasGroup _group;
        public RectTransform _body;

        public void Set(Sprite closed, string title, string buttonText, GiftReward reward, Action action)
        {
            _reward = reward;
            if (_closedSprite != null) _closedSprite.sprite = closed;
            if (_title != null) _title.text = title;
            if (_buttonText != null) _buttonText.text = buttonText;
            _openButton?.AddAction(action, overwriteAll: true);
        }

        /// <summary>The send clip: the box hops up and away, the tile fades. Its length in seconds.</summary>
        public float PlaySend()
        {
            const float Length = 0.7f;
            if (_body != null)
            {
                _body.ScaleTo(1.25f, 0.2f).SetEase(Ease.OutBack);
                _body.MoveTo(_body.anchoredPosition + new Vector2(260, 60), Length).SetEase(Ease.InCubic).SetDelay(0.15f);
            }
            if (_group != null) _group.FadeTo(0f, Length * 0.6f).SetDelay(Length * 0.4f);
            return Length;
        }
    }

    /// <summary>The received gift being opened: the closed box, then its back, front and lid, the prize inside.</summary>
    public sealed class OpenGiftUI : Behaviour
    {
        public Image _fullBox, _boxLid, _boxFront, _boxBack, _prizeIcon;
        public Text _prizeAmount;
        public RectTransform _prize;
        private Vector2 _lidHome, _prizeHome;

        public void Set(GiftScreenController.GiftDisplay look, Sprite prize, int amount)
        {
            if (look != null)
            {
                if (_fullBox != null) _fullBox.sprite = look.Closed;
                if (_boxLid != null) _boxLid.sprite = look.Lid;
                if (_boxFront != null) _boxFront.sprite = look.Front;
                if (_boxBack != null) _boxBack.sprite = look.Back;
            }
            if (_prizeIcon != null) _prizeIcon.sprite = prize;
            if (_prizeAmount != null) _prizeAmount.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, " +{0}", amount);
            ShowOpen(false);
            if (_boxLid != null) _lidHome = _boxLid.transform.anchoredPosition;
            if (_prize != null) _prizeHome = _prize.anchoredPosition;
        }

        private void ShowOpen(bool open)
        {
            _fullBox?.gameObject.SetActive(!open);
            foreach (var part in new Graphic[] { _boxLid, _boxFront, _boxBack, _prizeIcon, _prizeAmount })
                part?.gameObject.SetActive(open);
        }

        /// <summary>The lid rattles on the closed box until it is opened.</summary>
        public void ShakeLid()
        {
            if (_fullBox == null) return;
            var t = _fullBox.transform;
            t.localRotation = -4f;
            t.RotateTo(4f, 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        /// <summary>The open clip: the lid comes off and the prize rises out of the box. Its length in seconds.</summary>
        public float PlayOpen()
        {
            const float Length = 0.9f;
            if (_fullBox != null) Tweens.Kill(_fullBox.transform);
            ShowOpen(true);
            if (_boxLid != null)
            {
                var t = _boxLid.transform;
                t.anchoredPosition = _lidHome;
                t.MoveTo(_lidHome + new Vector2(80, 140), 0.6f).SetEase(Ease.OutCubic);
                t.RotateTo(30f, 0.6f);
                _boxLid.FadeTo(0f, 0.4f).SetDelay(0.4f);
            }
            if (_prize != null)
            {
                _prize.anchoredPosition = _prizeHome;
                _prize.MoveTo(_prizeHome + new Vector2(0, 120), 0.5f).SetEase(Ease.OutBack).SetDelay(0.3f);
                _prize.ScaleTo(1.6f, 0.5f).SetDelay(0.3f);
            }
            return Length;
        }

        /// <summary>The claim clip: the prize pulses and the box sinks away. Its length in seconds.</summary>
        public float PlayClaim()
        {
            const float Length = 0.6f;
            _prize?.ScaleTo(2f, 0.2f).SetLoops(2, LoopType.Yoyo);
            var group = Ui.Group(gameObject);
            group.FadeTo(0f, 0.3f).SetDelay(0.3f);
            return Length;
        }
    }

    /// <summary>The send countdown: hours (all of them), minutes and seconds to the next send, and one report at zero per showing.</summary>
    public sealed class UI_TimeToNextGiftSend : Behaviour
    {
        public event Action OnTimeElapsed = delegate { };
        public bool _elapsed;
        /// <summary>Its one slot takes the countdown text.</summary>
        public string _format = "NEXT GIFT IN {0}";
        public Text _text;

        protected override void OnEnable() => _elapsed = false;

        protected override void Update()
        {
            var span = UserGiftController.GetTimeToNextSend();
            if (_text != null) _text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _format, Countdown.Text(span));
            if (span > TimeSpan.Zero || _elapsed) return;
            _elapsed = true;
            OnTimeElapsed();
        }
    }

    /// <summary>The lobby's gifts button with its bubble of waiting gifts.</summary>
    public sealed class UserGiftLobbyUI : Behaviour
    {
        public Text _notificationAmount;
        public GameObject _notificationBubble;
        public Button button;

        protected override void Awake()
        {
            UserGiftController.GiftsCountChanged += Refresh;
            button?.AddAction(() => TransitionsController.instance?.ShowGiftScreen());
            Refresh();
        }

        protected override void OnDestroy() => UserGiftController.GiftsCountChanged -= Refresh;

        public void Refresh()
        {
            int count = UserGiftController.GiftsAvailableCount;
            _notificationBubble?.SetActive(count > 0);
            if (_notificationAmount != null) _notificationAmount.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
