/*
 * Fills and animates a single leaderboard row. The two SetUI overloads share Fill for the texts
 * and differ in the picture: one is handed a sprite, the other downloads it and also sets prize
 * and frame. The controller fills a row first and then starts its entrance, ShowUI for a pop or
 * showTopAnimation for a slide from below. Most labels may be missing, so a row shows only what it
 * has.
 */
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One row of the leaderboard: picture, name, place, answers, prize and avatar frame, with its entrances.</summary>
    public sealed class LeaderBoardUserUI : Behaviour
    {
        public const string AnswersCaption = "Questions Answered \n";

        public Image _profilePic;
        public Text _name;
        [NotWired("the list rows show no place label")]
        public Text _teir;
        public Text _coinAmount;
        public Sprite guestSprite;
        [NotWired("the own row shows no prize")]
        public Text prizeAmount;
        [NotWired("the own row shows no prize")]
        public Text shadowPrizeAmount;
        [NotWired("the own row shows no frame")]
        public OpponentFrameUI opponentFrame;
        public CanvasGroup _canvasGroup;

        /// <summary>
        /// Number of the latest fill. A download keeps the number it started with and is ignored
        /// once the two differ.
        /// </summary>
        private int _pictureAsk;
        private Vector2? _home;

        /// <summary>The own row: picture given, no prize or frame.</summary>
        public void SetUI(string name, int place, long amount, Sprite picture)
        {
            // Raised although nothing is downloaded here, so a picture still on its way from an
            // earlier fill cannot replace the given one.
            _pictureAsk++;
            if (_profilePic != null) _profilePic.sprite = picture ?? guestSprite;
            Fill(name, place, amount);
        }

        /// <summary>A board row: the picture is downloaded from its address.</summary>
        public void SetUI(string name, int place, long amount, string pictureUrl, string frame, int? prize = null)
        {
            var ask = ++_pictureAsk;
            if (_profilePic != null)
            {
                // The guest picture stands until the download arrives, and stays when there is no
                // address or the download brings no sprite.
                _profilePic.sprite = guestSprite;
                if (!string.IsNullOrEmpty(pictureUrl) && !ProfilePictureLoader.Fetch(pictureUrl, sprite =>
                    {
                        // A later fill of this row asked for another picture meanwhile.
                        if (ask == _pictureAsk && sprite != null && _profilePic != null) _profilePic.sprite = sprite;
                    }))
                    Halvo.Debug.Log("LeaderBoard picture not fetched: " + pictureUrl, Halvo.LogLevel.Message);
            }
            Fill(name, place, amount);
            // A null prize gives a null text, which makes SetPrize hide both labels instead of
            // leaving the last prize on show.
            var prizeText = prize is { } p ? Halvo.SocialController.CurrencySymbol + p.ToString(CultureInfo.InvariantCulture) : null;
            SetPrize(prizeAmount, prizeText);
            SetPrize(shadowPrizeAmount, prizeText);
            opponentFrame?.SetUserFrame(frame);
        }

        private void Fill(string name, int place, long amount)
        {
            if (_name != null) _name.text = name ?? "";
            // A place of -1 stands for no place and reads "N/A"; other numbers are shown as they
            // are.
            if (_teir != null) _teir.text = place == -1 ? "N/A" : place.ToString(CultureInfo.InvariantCulture);
            if (_coinAmount != null) _coinAmount.text = AnswersCaption + CountFormat.Number(amount);
        }

        private static void SetPrize(Text label, string text)
        {
            if (label == null) return;
            label.gameObject.SetActive(text != null);
            if (text != null) label.text = text;
        }

        public void setInvisible()
        {
            // Only the opacity changes, so the object stays active and both entrances can bring
            // the row back.
            if (_canvasGroup != null) _canvasGroup.alpha = 0f;
        }

        public void ShowUI()
        {
            if (!gameObject.activeInHierarchy) return;
            var t = transform;
            // Tweens left from an earlier entrance are ended first, or they would pull against the
            // new ones on the same values.
            Tweens.Kill(t);
            if (_canvasGroup != null)
            {
                Tweens.Kill(_canvasGroup);
                _canvasGroup.alpha = 0f;
                _canvasGroup.FadeTo(1f, 0.4f);
            }
            t.localScale = new Vector2(0.5f);
            t.ScaleTo(1.2f, 0.3f);
            // The row grows from 0.5 towards 1.2 over 0.3 s. The settling back to 1 begins at 0.25
            // s and is over at 0.35 s, while the fade lasts until 0.4 s.
            t.ScaleTo(1f, 0.1f).SetDelay(0.25f);
        }

        public void showTopAnimation()
        {
            var t = transform;
            Tweens.Kill(t);
            if (_canvasGroup != null) { Tweens.Kill(_canvasGroup); _canvasGroup.alpha = 0f; }
            // Where the row rests, kept from the first entrance: a second one may start mid-slide.
            var home = _home ??= t.anchoredPosition;
            // The row starts 800 units below its resting place, still transparent from the line
            // above, so the jump down is not seen.
            t.anchoredPosition = home - new Vector2(0, 800);
            StartCoroutine(SlideUp(home));
        }

        private System.Collections.IEnumerator SlideUp(Vector2 home)
        {
            // Waits one frame at the low position before the row becomes visible and the slide
            // begins.
            yield return null;
            if (_canvasGroup != null) _canvasGroup.alpha = 1f;
            transform.MoveTo(home, 0.5f).SetEase(Ease.OutBack);
        }
    }
}
