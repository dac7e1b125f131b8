/*
 * Holds the views for lotto lines and the pick grid, along with the lookup from symbol to sprite
 * that they share. Line shows five numbers and two symbols by position and is filled cell by cell
 * or in one go through setAllInfo. Number and Bonus are grid buttons that ask LottoController
 * whether a press selected them and also follow RandomNumbersEvent. In all three, a highlight is
 * just the alpha of a background image, faded by tweens and read back to tell whether a cell is
 * lit.
 */
using System.Globalization;
using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>The symbols' sprites.</summary>
    public sealed class LottoSprites : Behaviour
    {
        public static LottoSprites instance { get; private set; }

        public Sprite _paw, _tree, _car, _bear, _crown, _star, _dolphin, _plane, _empty;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>
        /// A value outside the eight named symbols gets the _empty sprite, so an unknown symbol
        /// still has a picture entry.
        /// </summary>
        public Sprite getBonusSprite(BonusType type) => type switch
        {
            BonusType.Paw => _paw,
            BonusType.Tree => _tree,
            BonusType.Car => _car,
            BonusType.Bear => _bear,
            BonusType.Crown => _crown,
            BonusType.Star => _star,
            BonusType.Dolphin => _dolphin,
            BonusType.Plane => _plane,
            _ => _empty,
        };

        public BonusType getBonusTypeFromString(string name) => LottoPrizes.BonusFrom(name);

        /// <summary>
        /// Gives null when no LottoSprites object is alive, so callers must accept a missing
        /// sprite.
        /// </summary>
        public static Sprite SpriteOf(BonusType type) => instance?.getBonusSprite(type);
    }

    /// <summary>A lotto line's view: the entry line, each row of the lines list and the draw machine's best line.</summary>
    public sealed class Line : Behaviour
    {
        /// <summary>
        /// Shared with the Number and Bonus buttons, so that every highlight fades at the same
        /// pace.
        /// </summary>
        public const float FadeSeconds = 0.2f;

        public Text number1, number2, number3, number4, number5;
        public Text bonus1_text, bonus2_text;
        public Image bonus1_image, bonus2_image;
        public Text line_number;
        public Image _bg1, _bg2, _bg3, _bg4, _bg5, _bgBonus1, _bgBonus2;
        public GameObject check;
        public bool listElement;

        protected override void Awake()
        {
            // List rows are left alone here, so that a row filled before its Awake is not blanked
            // again.
            if (!listElement) setAsEmptyLine();
        }

        /// <summary>
        /// Positions count from 1 in all five lookups. Any other position gives null, as does a
        /// part that is not assigned, and setNumber and setBonus then do nothing.
        /// </summary>
        private Text NumberText(int position) => position switch { 1 => number1, 2 => number2, 3 => number3, 4 => number4, 5 => number5, _ => null };
        private Image NumberBg(int position) => position switch { 1 => _bg1, 2 => _bg2, 3 => _bg3, 4 => _bg4, 5 => _bg5, _ => null };
        private Image BonusBg(int position) => position switch { 1 => _bgBonus1, 2 => _bgBonus2, _ => null };
        private Image BonusImage(int position) => position switch { 1 => bonus1_image, 2 => bonus2_image, _ => null };
        private Text BonusText(int position) => position switch { 1 => bonus1_text, 2 => bonus2_text, _ => null };

        private static void Highlight(Image bg, bool on)
        {
            if (bg == null) return;
            // Stops a fade still running on this image; without it, a fade out from resetLine and
            // a fade in from setNumber would pull the alpha both ways.
            Tweens.Kill(bg);
            bg.FadeTo(on ? 1f : 0f, FadeSeconds);
        }

        public void setNumber(int position, string text, bool selected)
        {
            var label = NumberText(position);
            if (label == null) return;
            // The "??" placeholder goes in as it is, since it is not a number to be padded to two
            // digits.
            label.text = text == "??" ? text : LottoPrizes.TwoDigits(text);
            Highlight(NumberBg(position), selected);
        }

        public void setBonus(int position, Sprite sprite, bool selected)
        {
            var image = BonusImage(position);
            if (image == null) return;
            image.sprite = sprite;
            image.gameObject.SetActive(true);
            // The picture and the placeholder text share one cell, so showing one hides the other;
            // setBonusInactive does the reverse.
            BonusText(position)?.gameObject.SetActive(false);
            Highlight(BonusBg(position), selected);
        }

        public void setBonusInactive(int position)
        {
            var image = BonusImage(position);
            if (image == null) return;
            image.gameObject.SetActive(false);
            BonusText(position)?.gameObject.SetActive(true);
            Highlight(BonusBg(position), false);
        }

        /// <summary>"MAX" for the last allowed line and on, else the number and a full stop.</summary>
        public void setLineNumber(int n)
        {
            if (line_number == null) return;
            line_number.text = n >= LottoPrizes.cap ? "MAX" : n.ToString(CultureInfo.InvariantCulture) + ".";
        }

        /// <summary>
        /// Resets only the texts and symbol pictures. Highlights and the line number stay, so
        /// callers that need those cleared do it themselves, as RefreshBestLine does.
        /// </summary>
        public void setAsEmptyLine()
        {
            for (int p = 1; p <= LottoPrizes.Numbers; p++)
                if (NumberText(p) != null) NumberText(p).text = "??";
            for (int p = 1; p <= LottoPrizes.Bonuses; p++)
            {
                if (BonusText(p) != null) { BonusText(p).text = "??"; BonusText(p).gameObject.SetActive(true); }
                BonusImage(p)?.gameObject.SetActive(false);
            }
        }

        /// <summary>A list row: plain number, both symbols as pictures; highlights untouched. A line that is not 5 + 2 is logged and left empty.</summary>
        public void setAllInfo(int lineNumber, List<int> numbersNew, List<string> bonusNew)
        {
            if (line_number != null) line_number.text = lineNumber.ToString(CultureInfo.InvariantCulture) + ".";
            // The patterns also fail on a null list, so null and a wrong count take the same path.
            // The line number has been written by then and stays on the emptied row.
            if (numbersNew is not { Count: LottoPrizes.Numbers } || bonusNew is not { Count: LottoPrizes.Bonuses })
            {
                Log.Error("lotto line " + lineNumber + " is not 5 numbers and 2 symbols: not shown");
                setAsEmptyLine();
                return;
            }
            for (int p = 1; p <= LottoPrizes.Numbers; p++) NumberText(p).text = LottoPrizes.TwoDigits(numbersNew[p - 1]);
            for (int p = 1; p <= LottoPrizes.Bonuses; p++)
            {
                var image = BonusImage(p);
                if (image == null) continue;
                image.sprite = LottoSprites.SpriteOf(LottoPrizes.BonusFrom(bonusNew[p - 1]));
                image.gameObject.SetActive(true);
                BonusText(p)?.gameObject.SetActive(false);
            }
        }

        /// <summary>
        /// Starts every highlight fading out and leaves the texts. When setNumber or setBonus
        /// follows at once, its own fade replaces this one, so cells that stay selected do not go
        /// dark.
        /// </summary>
        public void resetLine(Sprite sprite = null)
        {
            for (int p = 1; p <= LottoPrizes.Numbers; p++) Highlight(NumberBg(p), false);
            for (int p = 1; p <= LottoPrizes.Bonuses; p++) Highlight(BonusBg(p), false);
        }

        public void setVisible() => hideCheck();
        public void hideCheck() => check?.SetActive(false);
        public void showCheck() => check?.SetActive(true);
        /// <summary>
        /// Switches only the check mark; the line's own object is shown or hidden through
        /// gameObject.SetActive.
        /// </summary>
        public void SetActive(bool active) => check?.SetActive(active);

        /// <summary>Whether the number cell at <paramref name="position"/> is lit (or lighting).</summary>
        public bool IsLit(int position) => (NumberBg(position)?.color.a ?? 0) > 0.5f;
        /// <summary>
        /// A missing background counts as alpha 0, so it reads as unlit.
        /// </summary>
        public bool IsBonusLit(int position) => (BonusBg(position)?.color.a ?? 0) > 0.5f;
        public string NumberAt(int position) => NumberText(position)?.text;
    }

    /// <summary>One number button of the pick grid.</summary>
    public sealed class Number : Behaviour
    {
        public string _number;
        public Text _numberText;
        public Image _selected;

        protected override void Awake()
        {
            if (_numberText != null) _numberText.text = _number;
            Fade(false);
            // Paired with the unregistering in OnDestroy; without that the event would go on
            // calling a destroyed button.
            EventCallbacks.Event<RandomNumbersEvent>.RegisterListener(ReactToRandom);
        }

        protected override void OnDestroy() => EventCallbacks.Event<RandomNumbersEvent>.UnregisterListener(ReactToRandom);

        /// <summary>
        /// The controller decides: numberPressed returns whether the button should now be lit, so a
        /// refused pick goes dark. With no controller the button is unlit too.
        /// </summary>
        public void Pressed() => Fade(LottoController.instance != null && LottoController.instance.numberPressed(_number));

        /// <summary>
        /// Sets the button either way, so a random pick also clears earlier choices. The match is
        /// on _number's text, which must be spelled as in the event.
        /// </summary>
        public void ReactToRandom(RandomNumbersEvent e) => Fade(e._currentNumbers.Contains(_number));

        public void setActive() => Fade(true);
        public void setInactive() => Fade(false);

        /// <summary>
        /// Read from the fading image, so after a press it changes only once the alpha passes one
        /// half, partway through the 0.2 s fade.
        /// </summary>
        public bool isSelected => _selected != null && _selected.color.a > 0.5f;

        private void Fade(bool on)
        {
            if (_selected == null) return;
            Tweens.Kill(_selected);
            _selected.FadeTo(on ? 1f : 0f, Line.FadeSeconds);
        }
    }

    /// <summary>One symbol button of the pick grid.</summary>
    public sealed class Bonus : Behaviour
    {
        public BonusType _type;
        public Image _icon;
        public Image _selectedBg;

        protected override void Start()
        {
            // The sprite comes from LottoSprites.instance, which is set in that object's Awake, so
            // the icon waits for Start.
            if (_icon != null) _icon.sprite = LottoSprites.SpriteOf(_type);
        }

        protected override void Awake()
        {
            Fade(false);
            EventCallbacks.Event<RandomNumbersEvent>.RegisterListener(ReactToRandom);
        }

        protected override void OnDestroy() => EventCallbacks.Event<RandomNumbersEvent>.UnregisterListener(ReactToRandom);

        /// <summary>
        /// Follows bonusPressed in the same way as a number button: the answer sets the highlight,
        /// and no controller means unlit.
        /// </summary>
        public void Pressed() => Fade(LottoController.instance != null && LottoController.instance.bonusPressed(_type));

        public void ReactToRandom(RandomNumbersEvent e) => Fade(e._currentBonus.Contains(_type));

        public void setActive() => Fade(true);
        public void setInactive() => Fade(false);

        public bool isSelected => _selectedBg != null && _selectedBg.color.a > 0.5f;

        private void Fade(bool on)
        {
            if (_selectedBg == null) return;
            Tweens.Kill(_selectedBg);
            _selectedBg.FadeTo(on ? 1f : 0f, Line.FadeSeconds);
        }
    }

    /// <summary>Marks the pick grid.</summary>
    public sealed class PickNumbers : Behaviour
    {
    }
}
