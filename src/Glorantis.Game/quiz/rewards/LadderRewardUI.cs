/*
 * Shows one prize and animates its entry and its doubling. Set fills the row when the screen
 * opens, SetHome gives it a resting place, and enabling it starts the slide-in. SetNewAmount later
 * compares a reply's total with the opening amount and, when they differ, swaps the double button
 * for the doubled mark. Disabling kills the tweens and puts the row back at home, transparent,
 * ready for the next entry.
 */
using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One prize row of the rewards screen: its amount, its one-time double button and the doubled mark.</summary>
    public sealed class LadderRewardUI : Behaviour
    {
        public Text _amountText;
        public Button _doubleBtn;
        public GameObject _doubled;
        public Text _btnText;
        public string _counterPrefix = "";
        public Image boxImg;
        public bool isBox;
        public float appearDelay;
        /// <summary>The row's group: hidden rows are transparent, a shown row slides in.</summary>
        public CanvasGroup group;

        /// <summary>The amount the row was opened with; a different amount from the server means it was doubled.</summary>
        public int currentAmount;

        /// <summary>
        /// Kept apart from the live position, which the slide moves; OnEnable, OnDisable and Appear
        /// take the resting place from here.
        /// </summary>
        private Vector2 _home;
        private bool _homeTaken;

        /// <summary>Where the row rests once it has slid in.</summary>
        public void SetHome(Vector2 position)
        {
            _home = position;
            _homeTaken = true;
            transform.anchoredPosition = position;
        }

        public RectTransform getImageTransform() => boxImg != null ? boxImg.transform : transform;

        public bool doubled => _doubled != null && _doubled.activeSelf;

        /// <summary>
        /// Undoes what SetNewAmount left from an earlier opening: the mark is hidden again and the
        /// double button is back.
        /// </summary>
        public void Set(int amount, string buttonText, Action doubledCallback)
        {
            if (_doubled != null) _doubled.SetActive(false);
            if (_doubleBtn != null)
            {
                _doubleBtn.gameObject.SetActive(true);
                _doubleBtn.AddAction(doubledCallback, true);
            }
            currentAmount = amount;
            ShowAmount(amount);
            if (_btnText != null) _btnText.text = (buttonText ?? "").ToUpperInvariant();
            Tint(amount);
        }

        public void SetNewAmount(int newAmount)
        {
            // Each reply carries the totals of all prizes, so an unchanged one means this row was
            // not doubled. Opened with 50, a reply of 50 does nothing and 100 marks the row.
            // currentAmount keeps the opening value throughout.
            if (newAmount == currentAmount) return;
            if (_doubled != null)
            {
                _doubled.SetActive(true);
                _doubled.transform.localScale = new Vector2(1.6f);
                _doubled.transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
            }
            if (_doubleBtn != null) _doubleBtn.gameObject.SetActive(false);
            ShowAmount(newAmount);
            Tint(newAmount);
            if (_amountText != null)
            {
                var t = _amountText.transform;
                t.localScale = new Vector2(1.35f);
                t.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
            }
        }

        private void ShowAmount(int amount)
        {
            if (_amountText != null) _amountText.text = _counterPrefix + CountFormat.Number(amount);
        }

        private void Tint(int level)
        {
            // On a box row the amount is the box level, so it also picks the colour; other rows
            // keep theirs.
            if (!isBox || boxImg == null) return;
            boxImg.color = LadderAssets.instance != null ? LadderAssets.instance.getBoxColor(level) : BoxArt.ColourOf(level);
        }

        protected override void OnEnable()
        {
            // Without a SetHome call, the position at the first enable becomes home. It is taken
            // once, so a later enable cannot pick up a mid-slide position.
            if (!_homeTaken) { _home = transform.anchoredPosition; _homeTaken = true; }
            transform.anchoredPosition = _home;
            StartCoroutine(Appear());
        }

        protected override void OnDisable()
        {
            Tweens.Kill(transform);
            if (_doubleBtn != null) Tweens.Kill(_doubleBtn.transform);
            if (_homeTaken) transform.anchoredPosition = _home;
            if (group != null) group.alpha = 0f;
        }

        // Slides out of sight to the right, then in from there, then the double button grows in.
        private IEnumerator Appear()
        {
            float width = RectTransform.ReferenceResolution.X + 1f;
            yield return new WaitForSeconds(0.1f);
            transform.MoveXTo(_home.X + width, 0.1f);
            if (_doubleBtn != null) _doubleBtn.transform.ScaleTo(0f, 0.1f);
            yield return new WaitForSeconds(0.1f);
            // Made visible only after the 0.1 s move has carried it off to the right, so the
            // player never sees the jump away from home.
            if (group != null) group.alpha = 1f;
            transform.MoveXTo(_home.X, 0.3f).SetDelay(appearDelay).SetEase(Ease.OutBack);
            // Matches the delay plus the 0.3 s slide above; change them together or the button
            // grows while the row is still moving.
            yield return new WaitForSeconds(appearDelay + 0.3f);
            if (_doubleBtn != null) _doubleBtn.transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
        }
    }
}
