using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// One box of the daily gift: waits at its place, moves to the centre when picked with its lid rattling,
    /// and opens on a second tap, lifting the lid and raising the prize above it.
    /// </summary>
    public sealed class AnimatedGift : Behaviour
    {
        /// <summary>How far right a small amount moves so its short text sits centred with the shine.</summary>
        public const float SmallAmountShift = 24f;
        public const float CentreScale = 1.35f;

        public Image box, front, lid;
        public Image prizeIcon;
        public Text prizeText;
        public RectTransform prize;
        public CanvasGroup canvasGroup;
        public Button button;
        public Sprite lid_blue, lid_green, lid_pink, box_blue, box_green, box_pink, front_blue, front_green, front_pink;
        public RectTransform _posCenter, _prizeFinalPos;
        public int _prizeAmount;
        public string _color = "";
        public bool canOpen;
        public bool selected;
        /// <summary>The lid is rattling, waiting for the second tap.</summary>
        public bool lidMoving;
        public bool opened;

        private Vector2 _lidHome;

        public void setInfo(string color, RectTransform origin, RectTransform center, RectTransform finalPrizePos)
        {
            _color = color ?? "";
            _posCenter = center;
            _prizeFinalPos = finalPrizePos;
            if (prizeText != null) prizeText.color = Color.white.WithAlpha(0f);
            var (l, b, f) = _color switch
            {
                "blue" => (lid_blue, box_blue, front_blue),
                "pink" => (lid_pink, box_pink, front_pink),
                "green" => (lid_green, box_green, front_green),
                _ => (lid?.sprite, box?.sprite, front?.sprite),
            };
            if (lid != null) lid.sprite = l;
            if (box != null) box.sprite = b;
            if (front != null) front.sprite = f;
            if (origin != null) transform.anchoredPosition = origin.anchoredPosition;
            if (lid != null) _lidHome = lid.transform.anchoredPosition;
            selected = false;
        }

        public void pressed()
        {
            if (!selected)
            {
                DailyRewardsController.instance?.giftSelected(_color);
                return;
            }
            if (canOpen) return;
            canOpen = true;
            if (button != null) button.interactable = false;
        }

        public void setSelected(Sprite picture, int amount, bool plus)
        {
            _prizeAmount = amount;
            if (prizeIcon != null) prizeIcon.sprite = picture;
            if (prizeText != null)
                prizeText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, plus ? "+{0}" : "x{0}", amount);
            if (_posCenter != null)
            {
                transform.MoveTo(_posCenter.anchoredPosition, 0.5f);
                transform.ScaleTo(CentreScale, 0.5f);
            }
            canOpen = false;
            selected = true;
            StartCoroutine(Opening());
        }

        private IEnumerator Opening()
        {
            yield return new WaitForSeconds(0.5f);
            PlayLidMoving();
            while (!canOpen) yield return new WaitForSeconds(0.1f);
            PlayOpen();
            yield return new WaitForSeconds(1f);
            prizeText?.ColorTo(Color.white, 0.3f);
            if (prize != null && _prizeFinalPos != null)
            {
                var target = _prizeFinalPos.anchoredPosition;
                if (_prizeAmount < 100) target.X += SmallAmountShift;
                prize.MoveTo(target, 0.3f);
                prize.ScaleTo(2f, 0.3f);
            }
            opened = true;
            DailyRewardsController.instance?.giftOpened();
        }

        // "gift lid moving": the lid rattles on the box and the box twitches, over and over, until opened.
        private void PlayLidMoving()
        {
            lidMoving = true;
            if (lid == null) return;
            var t = lid.transform;
            t.localRotation = -6f;
            t.RotateTo(6f, 0.12f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            t.MoveTo(_lidHome + new Vector2(0, 8), 0.24f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        }

        // "Gift Open Gentle": the lid lifts off and fades, the box gives one squash.
        private void PlayOpen()
        {
            lidMoving = false;
            if (lid != null)
            {
                var t = lid.transform;
                Tweens.Kill(t);
                t.MoveTo(_lidHome + new Vector2(70, 150), 0.6f).SetEase(Ease.OutCubic);
                t.RotateTo(28f, 0.6f).SetEase(Ease.OutCubic);
                lid.FadeTo(0f, 0.6f).SetDelay(0.3f);
            }
            transform.ScaleTo(new Vector2(CentreScale * 1.08f, CentreScale * 0.92f), 0.12f).SetLoops(2, LoopType.Yoyo);
        }
    }
}
