using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The end-of-ladder rewards screen and the mystery box's reveal, drawn by the real renderer.</summary>
public class LadderRewardsRenderTests
{
    private sealed class RewardsScene : ScreenRig
    {
        public RewardsScene()
        {
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            canvas.SetActive(false);
            systems.AddComponent<LadderAssets>();
            Rewards = LadderRewardsBuilder.Build(canvas, systems);
            Box = MysteryBoxBuilder.Build(canvas, systems);
            systems.SetActive(true);
            canvas.SetActive(true);
        }

        public LadderRewardsController Rewards { get; }
        public MysteryBoxController Box { get; }
    }

    private static FinishQuizPrizes Prizes(int diamonds, int box, int tickets) => new()
    {
        diamonds = diamonds,
        boxLevel = box,
        tickets = [new TicketPrize { amount = tickets, draw = "gold" }],
    };

    [Fact]
    public void TheRewardsRowsSlideInAndADoubledRowShowsItsMark()
    {
        using var s = new RewardsScene();
        s.Rewards.QuizFinished(new FinishQuizResponse { prizes = Prizes(500, 3, 2) });
        s.Run(0.25f);
        s.Shot("rewards-sliding");
        s.Run(1.2f);
        var open = s.Shot("rewards-open");
        s.Rewards.OnDoubleReturned(null, new FinishQuizResponse { prizes = Prizes(1000, 3, 2) });
        s.Run(0.5f);
        var doubled = s.Shot("rewards-doubled");

        // The collect button (gold) near the bottom and the rows' panels in the middle.
        Assert.True(Pixels.Count(open, 200, 780, 140, 60, Pixels.IsGold) > 2000, "no collect button");
        Assert.True(ScreenShots.Brightness(open, 60, 330, 420, 90) > ScreenShots.Brightness(open, 60, 20, 420, 40), "no rows");
        // The diamonds row's double button (green) became the gold doubled mark.
        Assert.True(Pixels.Count(doubled, 370, 300, 100, 50, Pixels.IsGold) > Pixels.Count(open, 370, 300, 100, 50, Pixels.IsGold) + 600, "no doubled mark");
        // Its word stands whole on the panel under the pill, with a gap between them.
        Assert.True(Pixels.Count(doubled, 360, 357, 90, 13, Pixels.IsGold) > 60, "the DOUBLED word is missing");
        Assert.True(Pixels.Count(doubled, 350, 352, 110, 3, Pixels.IsGold) < 30, "the DOUBLED word sits on the pill's edge");
    }

    [Fact]
    public void TheDoubleInvitationGoesOnceEveryPrizeIsDoubled()
    {
        using var s = new RewardsScene();
        var subtitle = s.Rewards._rewardsScreen.Find("Subtitle")!;
        s.Rewards.QuizFinished(new FinishQuizResponse { prizes = Prizes(500, 3, 2) });
        s.Run(1.5f);
        Assert.True(subtitle.activeInHierarchy);
        s.Rewards.OnDoubleReturned(null, new FinishQuizResponse { prizes = Prizes(1000, 3, 2) });
        s.Run(0.2f);
        Assert.True(subtitle.activeInHierarchy); // two prizes can still be doubled
        s.Rewards.OnDoubleReturned(null, new FinishQuizResponse { prizes = Prizes(1000, 4, 4) });
        s.Run(0.2f);
        s.Shot("rewards-all-doubled");
        Assert.False(subtitle.activeInHierarchy);
    }

    [Fact]
    public void TheBoxShakesOpensAndRevealsItsRewards()
    {
        using var s = new RewardsScene();
        s.Box.showMysteryBox(3, false);
        s.Run(0.5f);
        var closed = s.Shot("box-closed");
        s.Box.OnMysteryBoxReturned(null, new MysteryBoxResponse
        {
            rewards =
            [
                new BoxReward { type = "diamonds", amount = 35 },
                new BoxReward { type = "tickets", amount = 2, id = "gold" },
                new BoxReward { type = "sats", amount = 250 },
            ],
        });
        s.Run(0.4f);
        s.Shot("box-ready");
        s.Box.openTheBox();
        s.Run(1.6f);
        s.Shot("box-popping");
        s.Run(4.5f);
        var revealed = s.Shot("box-revealed");

        // The closed crate is drawn in level 3's yellow in the middle of the screen.
        Assert.True(Pixels.Count(closed, 170, 250, 200, 200, p => p.r > 200 && p.g > 170 && p.b < 90) > 3000, "no yellow crate");
        Assert.Equal(3, s.Box.prizes.Count);
        Assert.True(s.Box.collectButton.gameObject.activeInHierarchy);
        // The rewards rest in a row under the crate.
        Assert.True(ScreenShots.Brightness(revealed, 100, 700, 340, 100) > ScreenShots.Brightness(closed, 100, 700, 340, 100) + 10, "no rewards row");
    }
}
