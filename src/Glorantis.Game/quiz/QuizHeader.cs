/*
 * Shows what the current quiz level pays and carries those prizes into counters that run for the
 * whole ladder. Set stores the level's prizes and draws them; AnimateRewards later reads the
 * stored prizes, sends icons towards the counters and raises the totals once the flights have had
 * time to land. The counters listen to QuizController's events: the first question shows them from
 * zero and the end of the quiz hides them. A separate icon component picks its ticket sprite from
 * the ladder's own prizes whenever it is enabled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The level header: the level's diamonds, its tickets and box, and the flight of those prizes to the run counters.</summary>
    public sealed class QuizHeader : Behaviour
    {
        public LadderRewardsCounter _ticketCounter, _boxCounter;
        public Text _diamondText, _ticketText;
        public Image _boxImg;
        public LayoutGroup _layoutContainer;
        public int _iconSize = 30;
        public Sprite boxSprite;
        public CanvasGroup questionAndBG, diamondsCG;

        /// <summary>
        /// Written by Set and read by AnimateRewards; while it is still null, the animation treats
        /// the level as paying nothing.
        /// </summary>
        public LevelPrizes_v2 _currentPrizes;

        /// <summary>
        /// Must stay the inverse of SpriteOrder: Set writes an index from here into the text tag,
        /// and TicketSprite turns that index back into a draw name. For example, silver gives 4 and
        /// SpriteOrder[4] is silver.
        /// </summary>
        public static readonly Dictionary<string, int> _ticketsSpriteMap = new(StringComparer.Ordinal)
        {
            ["bronze"] = 0, ["silver"] = 4, ["gold"] = 2, ["platinum"] = 3, ["diamond"] = 1, ["all"] = 5,
        };

        private static readonly string[] SpriteOrder = ["bronze", "diamond", "gold", "platinum", "silver", "all"];
        private static readonly WaitForSeconds Short = new(0.2f);
        private static readonly WaitForSeconds Settle = new(1f);

        /// <summary>The inline ticket sprites by index, and any other draw by name.</summary>
        public static Sprite TicketSprite(string key)
        {
            var assets = LadderAssets.instance;
            if (assets == null) return null;
            // Only the digits 0 to 5 index SpriteOrder, which keeps the lookup in range; a key
            // such as "7" or "gold" goes to the lookup by name.
            if (key.Length == 1 && key[0] >= '0' && key[0] <= '5') return assets.getTicket(SpriteOrder[key[0] - '0']);
            return assets.getTicket(key);
        }

        /// <summary>
        /// Key 4 is the gem here but silver in TicketSprite, so each text needs the resolver that
        /// matches its own tags.
        /// </summary>
        public static Sprite DiamondSprite(string key) => key == "4" ? GemArt.Diamond : null;

        public void Set(long diamonds, LevelPrizes_v2 prizes)
        {
            _currentPrizes = prizes ?? new LevelPrizes_v2();
            var tickets = _currentPrizes.tickets ?? new TicketPrize();
            if (_diamondText != null)
                _diamondText.text = string.Format(CultureInfo.InvariantCulture, "<size={0}><sprite=4></size> {1}", _iconSize, CountFormat.Number(diamonds));
            if (_ticketText != null)
            {
                // A draw with no inline index (a newer ladder) is named instead, so the level still shows.
                string sprite = tickets.draw != null && _ticketsSpriteMap.TryGetValue(tickets.draw, out var index)
                    ? "=" + index.ToString(CultureInfo.InvariantCulture)
                    : " name=" + (tickets.draw ?? LadderAssets.DefaultLadder);
                // With the default icon size, gold yields the tag <sprite=2> at size 30, while an
                // unmapped draw called ruby would yield <sprite name=ruby>.
                _ticketText.text = string.Format(CultureInfo.InvariantCulture, "<size={0}><sprite{1}></size> x{2}", _iconSize, sprite, CountFormat.Number(tickets.amount));
                _ticketText.gameObject.SetActive(tickets.amount > 0);
            }
            if (_boxImg != null)
            {
                bool box = _currentPrizes.boxlevel > 0;
                _boxImg.gameObject.SetActive(box);
                if (box) _boxImg.color = LadderAssets.instance?.getBoxColor(_currentPrizes.boxlevel) ?? BoxArt.ColourOf(_currentPrizes.boxlevel);
            }
            // Runs last because the new texts and the hidden or shown items change the widths to
            // be arranged.
            updateLayout();
        }

        public void SetPrizeHighlight(bool on)
        {
            foreach (var g in new[] { questionAndBG, diamondsCG })
            {
                if (g == null) continue;
                // A fade still running would keep writing alpha over the value set next. Switching
                // off restores full alpha at once, without a fade.
                Tweens.Kill(g);
                if (on) g.FadeTo(0.3f, 0.3f); else g.alpha = 1f;
            }
        }

        public void updateLayout()
        {
            // Both widths must be set before Arrange, which places the items by their size.
            FitWidth(_diamondText);
            FitWidth(_ticketText);
            _layoutContainer?.Arrange();
        }

        private static void FitWidth(Text text)
        {
            if (text == null) return;
            var size = text.transform.sizeDelta;
            text.transform.sizeDelta = size with { X = text.preferredWidth + 6f };
        }

        public IEnumerator AnimateRewards()
        {
            // The prizes are held locally, so a Set call during the waits does not change which
            // level's prizes are added at the end.
            var prizes = _currentPrizes ?? new LevelPrizes_v2();
            int tickets = prizes.tickets?.amount ?? 0;
            var juice = JuiceSpawner.instance;
            // A positive count also proves prizes.tickets is not null, which the draw lookup below
            // relies on.
            if (tickets > 0)
            {
                if (juice != null && _ticketText != null && _ticketCounter != null)
                    juice.spawnAndMove(tickets, LadderAssets.instance?.getTicket(prizes.tickets.draw), _ticketText.transform,
                        _ticketCounter.transform, 0.3f);
                yield return Short;
            }
            if (prizes.boxlevel > 0)
            {
                if (juice != null && _boxImg != null && _boxCounter != null)
                    juice.spawnAndMoveWithColor(1, boxSprite, _boxImg.transform, _boxCounter.transform,
                        LadderAssets.instance?.getBoxColor(prizes.boxlevel) ?? BoxArt.ColourOf(prizes.boxlevel), 0.3f);
                yield return Short;
            }
            // Totals rise only after this wait: 1.4 seconds from the start with both tickets and a
            // box, 1 second with neither. They rise even if no flight could be spawned.
            yield return Settle;
            if (tickets > 0) _ticketCounter?.Add(tickets);
            if (prizes.boxlevel > 0) _boxCounter?.Add(1);
        }
    }

    /// <summary>A run counter (tickets or boxes won this ladder), shown from the first question to the finish.</summary>
    public sealed class LadderRewardsCounter : Behaviour
    {
        public GameObject _objContainer, _countContainer;
        public Text _counterText;
        public string counterPrefix = "x";
        public int count;

        /// <summary>
        /// Kept in fields so that OnDestroy removes the same delegates Awake added.
        /// </summary>
        private Action _show;
        private Action<FinishQuizResponse> _hide;

        protected override void Awake()
        {
            _show = Show;
            _hide = Hide;
            QuizController.OnFirstQuestionDisplayed += _show;
            QuizController.OnQuizFinished += _hide;
            _objContainer?.SetActive(false);
        }

        protected override void OnDestroy()
        {
            // The events belong to the QuizController type and outlive this counter; left
            // subscribed, they would call into a destroyed object.
            QuizController.OnFirstQuestionDisplayed -= _show;
            QuizController.OnQuizFinished -= _hide;
        }

        public void Show()
        {
            // Reset before the container check, so a new run starts from zero even with nothing to
            // show.
            count = 0;
            if (_objContainer == null) return;
            _objContainer.SetActive(true);
            Tweens.Kill(_objContainer.transform);
            _objContainer.transform.localScale = Vector2.Zero;
            _objContainer.transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutQuad);
            // The number stays hidden until the first Add, which also replaces the text left from
            // the previous run.
            _countContainer?.SetActive(false);
        }

        public void Add(int amount)
        {
            _countContainer?.SetActive(true);
            count += amount;
            if (_counterText != null) _counterText.text = counterPrefix + Timer.NumberText(count);
        }

        public void Hide(FinishQuizResponse reply) => _objContainer?.SetActive(false);
    }
}

namespace Glorantis
{
    /// <summary>
    /// The run's ticket counter icon: each time the counter shows it takes the ticket of the draw the ladder's
    /// prizes enter, so a ladder's tickets are not drawn as the all-draws ticket.
    /// </summary>
    public sealed class RunTicketIcon : Behaviour
    {
        public Image image;

        protected override void OnEnable()
        {
            // The ladder's own ticket draw comes first, then the current ladder's name; if no
            // sprite is found, the image keeps the one it has.
            var sprite = LadderAssets.instance?.getTicket(DrawOf(QuizController.instance?.currentLadderObj) ?? GameController.instance?.currentLadder);
            if (image != null && sprite != null) image.sprite = sprite;
        }

        /// <summary>The draw of the ladder's first ticket prize, or null when it pays none.</summary>
        public static string DrawOf(RulesLadder_v2 ladder)
        {
            foreach (var level in ladder?.levels ?? [])
            {
                var tickets = level?.prizes?.tickets;
                // Levels with a zero amount or no draw name are skipped: bronze with 0 followed by
                // gold with 2 returns gold.
                if (tickets != null && tickets.amount > 0 && !string.IsNullOrEmpty(tickets.draw)) return tickets.draw;
            }
            return null;
        }
    }
}
