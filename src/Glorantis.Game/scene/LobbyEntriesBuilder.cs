using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The lobby's entries that rewards fly home to: the draws, the lifelines and the prizes.</summary>
    public sealed class LobbyEntries
    {
        public RectTransform Draws, Lifelines, Prizes, Lotto;
    }

    /// <summary>
    /// Builds the lobby's draws, lifelines and prizes entries in the corners beside the cash-out row. Each
    /// entry is the target of the rewards of its kind; the prizes entry takes lotto lines, scratch cards and
    /// boxes, as it is the way to all three. A press opens the entry's screen once that screen is built.
    /// </summary>
    public static class LobbyEntriesBuilder
    {
        public const string DrawsCaption = "DRAWS";
        public const string LifelinesCaption = "LIFELINES";
        public const string PrizesCaption = "PRIZES";
        public const string LottoCaption = "LOTTO";

        public static readonly Vector2 IconSize = new(44, 44);
        /// <summary>Centre height of the icons: level with the page dots, so the captions end above the screen's edge.</summary>
        public const float Row = 904f;

        /// <summary>
        /// Where every button around the ladder sits, in one table so they never land on each other: two in each
        /// bottom corner beside the cash-out row, one either side of the play button, two either side of the
        /// ladder above the carousel arrows and below them.
        /// </summary>
        public static class Slots
        {
            public static readonly Vector2 Draws = new(30, Row), Lifelines = new(90, Row);
            public static readonly Vector2 Lotto = new(LobbyBuilder.Width - 90, Row), Prizes = new(LobbyBuilder.Width - 30, Row);
            public static readonly Vector2 Invite = new(56, 838), Leaders = new(LobbyBuilder.Width - 56, 838);
            public static readonly Vector2 Achievements = new(42, 462), Gifts = new(LobbyBuilder.Width - 42, 462);
            public static readonly Vector2 OfferWall = new(38, 688), JackpotWheel = new(LobbyBuilder.Width - 40, 688);
        }

        public static LobbyEntries Build(GameObject lobby, GameController hub, TransitionsController flow)
        {
            var entries = Ui.Node(lobby, "Entries");
            // Beside the cash-out row in the drawing order too, under what covers the lobby as a ladder starts.
            var cashout = lobby.Find("MinCashout");
            if (cashout != null) entries.SetSiblingIndex(cashout.siblingIndex + 1);
            hub.fadeOutOnTransitionToQuiz.Add(Ui.Group(entries));
            return new LobbyEntries
            {
                Draws = Entry(entries, "Draws", DrawsCaption, LadderArt.Ticket("all"), Slots.Draws, open: () => { if (flow.drawScreen != null) flow.ShowDrawScreen(); }),
                Lifelines = Entry(entries, "Lifelines", LifelinesCaption, LifelineArt.FiftyFifty, Slots.Lifelines, open: () => { if (flow.rewardsScreen != null) flow.showRewards(); }),
                Prizes = Entry(entries, "Prizes", PrizesCaption, BoxArt.Box(1), Slots.Prizes, open: () => { if (flow.ScratchersScreen != null) flow.ShowScratchers(); }),
                Lotto = Entry(entries, "Lotto", LottoCaption, LottoArt.LobbyIcon, Slots.Lotto, open: () => { if (flow.LottoScreen != null) flow.ShowLotto(); }),
            };
        }

        public static RectTransform Entry(GameObject parent, string name, string caption, Sprite icon, Vector2 at, Action open)
        {
            var go = Ui.At(parent, name, at.X, at.Y, IconSize.X, IconSize.Y);
            var picture = Ui.Picture(Ui.Node(go, "Icon"), icon);
            var label = Ui.Label(go, "Caption", caption, 10, Palette.Text, bold: true);
            // Under the icon, outside the entry's own rect, so a reward lands on the icon's middle.
            label.transform.Place(new Vector2(0.5f, 0f), new Vector2(58, 14), new Vector2(0, -4), new Vector2(0.5f, 1f));
            if (open != null)
            {
                picture.raycastTarget = true;
                var button = go.AddComponent<Button>();
                button.targetGraphic = picture;
                button.AddAction(open);
            }
            return go.transform;
        }
    }

    /// <summary>The lobby's entries, and the flying rewards' lobby targets on them.</summary>
    public sealed class LobbyEntriesFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var entries = LobbyEntriesBuilder.Build(scene.Lobby.Lobby, scene.Hub, scene.ScreenFlow);
            var juice = scene.FlyingRewards;
            juice.lobbyDraws = entries.Draws;
            juice.lobbyLifelines = entries.Lifelines;
            juice.lobbyLotto = entries.Lotto;
            juice.lobbyScratchers = entries.Prizes;
            juice.mysteryBoxImg = entries.Prizes;
        }
    }
}
