using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Popups": every fixed popup of the lobby (all closed), then the busy overlay, the error popup
    /// and the input blocker on top, and the <see cref="PopupsManager"/> that opens them.
    /// </summary>
    public static class PopupsBuilder
    {
        public const int StampCount = 5;
        public const float CardWidth = 460f;

        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Bottom = new(0.5f, 0f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        public static PopupsManager Build(GameObject canvas)
        {
            var root = Ui.Node(canvas, "Popups");
            var pm = root.AddComponent<PopupsManager>();

            BuildConsent(root, pm);
            BuildDrawWinner(root, pm);
            BuildHotSeat(root, pm);
            BuildLotto(root, pm);
            BuildLeaderboard(root, pm);
            BuildCodes(root, pm);
            BuildRules(root, pm);
            BuildOlderLadder(root, pm);

            pm.loadingPopup = BuildBusyOverlay(root);
            pm.errorPopup = BuildError(root, pm);
            pm.block = Ui.Node(root, "Block");
            Ui.Fill(pm.block, Color.clear); // catches every press while the screen is blocked
            pm.block.SetActive(false);
            return pm;
        }

        // Consent ------------------------------------------------------------------------------------

        private static void BuildConsent(GameObject root, PopupsManager pm)
        {
            // Its ticks and continue button are driven by the consent popup's own component (adverts).
            pm.GDPRPopupV2 = Slide(root, "GDPRPopupV2", 560, out var card);
            Picture(card, "Icon", PopupArt.Shield, 18, 96);
            Title(card, "Your privacy matters", 116);
            Body(card, "Body", "We show adverts to keep Glorantis free. Choose how we may use your data. You can change this later in Settings.", 176, 110);
            TickRow(card, "AdsTick", "Show me adverts that fit my interests", 300);
            TickRow(card, "AgeTick", "I confirm that I am 16 or older", 362);
            var buttons = Ui.Box(card, "Buttons", Bottom, new Vector2(CardWidth, 100), new Vector2(0, 20));
            Ui.Group(buttons, 0.25f).interactable = false;
            Action(buttons, "Continue", "CONTINUE", 18);

            pm.GDPRPopup = Fade(root, "GDPRPopup", 440, out card);
            Picture(card, "Icon", PopupArt.Shield, 18, 96);
            Title(card, "Your privacy matters", 116);
            Body(card, "Body", "May we use your data to show adverts that fit your interests?", 180, 90);
            Action(card, "Accept", "ACCEPT", 110);
            Action(card, "Decline", "NO THANKS", 30, Palette.PanelLight, Palette.Text);
        }

        private static void TickRow(GameObject card, string name, string text, float top)
        {
            var row = Ui.Box(card, name, Top, new Vector2(400, 50), new Vector2(0, -top));
            var box = Ui.Box(row, "Box", new Vector2(0, 0.5f), new Vector2(40, 40));
            Ui.Picture(box, PopupArt.TickBox).raycastTarget = true;
            box.AddComponent<Button>();
            Ui.Picture(Ui.Node(box, "Tick"), PopupArt.Tick);
            box.Find("Tick").SetActive(false);
            var label = Ui.Label(row, "Label", text, 20, Palette.Text, TextAnchor.MiddleLeft);
            label.transform.Stretch(56, 0, 0, 0);
        }

        // Draw winner --------------------------------------------------------------------------------

        private static void BuildDrawWinner(GameObject root, PopupsManager pm)
        {
            var popup = Slide(root, "DrawWinnerPopup", 440, out var card, plainCard: true);
            pm.drawWinnerPopup = popup;
            pm.drawWinnerAssets = DrawAssets.Default;
            var panel = Ui.Node(card, "Panel");
            pm.drawWinnerBG = Ui.Picture(panel, DrawAssets.Default.getDrawPanel("bronze", DrawAssets.drawPanelType.win), preserveAspect: false);
            pm.drawWinnerBG.raycastTarget = true;

            var congrats = Label(card, "Congrats", "CONGRATULATIONS!", 24, 30, 40, Palette.Text, bold: true);
            pm.drawWinnerTitle = Label(card, "Title", "Bronze Draw", 44, 70, 60, Palette.Gold, bold: true);
            var youWon = Label(card, "YouWon", "You won the jackpot", 22, 134, 34, Palette.Text);
            var recess = Ui.Box(card, "Recess", Top, new Vector2(360, 110), new Vector2(0, -180));
            pm.drawWinnerRecess = Ui.Picture(recess, DrawAssets.Default.getDrawPanel("bronze", DrawAssets.drawPanelType.recess), preserveAspect: false);
            pm.drawWinnerJackpotAmount = Ui.Label(recess, "Amount", PopupsManager.JackpotText(0), 54, Palette.Text, bold: true);
            // Sprite 1 of this label is the sats coin.
            pm.drawWinnerJackpotAmount.spriteLookup = key => key == "1" ? GemArt.Sats : null;
            var unit = Label(card, "Unit", "sats added to your wallet", 20, 296, 30, Palette.TextDim);
            pm.drawText = [congrats, youWon, unit];
            // The game-state hub binds this to show the next win or close (MoveWinnerOfScreen / hideDrawWinner).
            Action(card, "Collect", "COLLECT", 28);
        }

        // Hot seat -----------------------------------------------------------------------------------

        private static void BuildHotSeat(GameObject root, PopupsManager pm)
        {
            pm.youWinPopup = Slide(root, "YouWinPopup", 420, out var card);
            Picture(card, "Trophy", PopupArt.Trophy, 14, 140);
            Title(card, "YOU WIN!", 150, 48);
            Body(card, "Body", "You beat the hot seat. Your prize is on its way!", 218, 70);
            Action(card, "Continue", "CONTINUE", 34).AddAction(pm.youWinContinue);

            pm.youLosePopup = Slide(root, "YouLosePopup", 380, out card);
            Title(card, "SO CLOSE!", 40, 48);
            Body(card, "Body", "That was the wrong answer.\nTake a breath and try again!", 116, 100);
            Action(card, "Continue", "CONTINUE", 34).AddAction(pm.youLoseContinue);

            pm.HotSeatMilestoneRewardsPopup = Slide(root, "HotSeatMilestoneRewardsPopup", 420, out card);
            Title(card, "Milestone reached!", 28);
            Picture(card, "Ticket", LadderArt.Ticket("all"), 100, 130);
            pm.HotSeatMilestoneRewardsAmount = Label(card, "Amount", "x0 tickets for all draws", 28, 236, 50, Palette.Gold, bold: true);
            Action(card, "Collect", "COLLECT", 34).AddAction(pm.hideHotSeatMilestoneRewards);

            pm.theHotSeatRulesPopup = Fade(root, "HotSeatRulesPopup", 560, out card);
            Title(card, "Hot seat rules", 28);
            Body(card, "Body",
                "Take the hot seat and answer against the clock.\n\nEvery right answer moves the prize up. Reach a milestone to earn tickets for every draw.\n\nOne wrong answer and your turn is over.",
                100, 330, 21);
            Action(card, "Close", "GOT IT", 34).AddAction(pm.hideTheHotSeatRules);
        }

        // Lotto ----------------------------------------------------------------------------------------

        private static void BuildLotto(GameObject root, PopupsManager pm)
        {
            pm.YouDidntWinPopup = Slide(root, "YouDidntWinPopup", 360, out var card);
            Title(card, "Not this time", 34);
            Body(card, "Body", "None of your lines won in this draw.\nYour next lucky numbers are waiting!", 108, 100);
            Action(card, "Close", "OK", 34).AddAction(pm.hideYouDidntWin);

            pm.lineAlreadyEnteredPopup = Slide(root, "LineAlreadyEnteredPopup", 320, out card);
            Title(card, "Already entered", 34);
            Body(card, "Body", "You have already entered this line.\nPick some different numbers!", 104, 90);
            Action(card, "Close", "OK", 30).AddAction(pm.hideLineEntered);
        }

        // Leaderboard ----------------------------------------------------------------------------------

        private static void BuildLeaderboard(GameObject root, PopupsManager pm)
        {
            pm.topLeaderboardPopup = Slide(root, "TopLeaderboardPopup", 420, out var card);
            Picture(card, "Trophy", PopupArt.Trophy, 14, 140);
            Title(card, "Top of the leaderboard!", 150, 36);
            Body(card, "Body", "You are among the best players this week. Keep climbing to hold your place!", 210, 90);
            Action(card, "Close", "GREAT!", 34).AddAction(pm.hideTopOfLeaderboards);

            pm.leaderboardWinPopup = Slide(root, "LeaderboardWinPopup", 400, out card);
            Title(card, "Leaderboard prize!", 28);
            var row = Ui.Box(card, "Prize", Top, new Vector2(400, 110), new Vector2(0, -110));
            var currency = Ui.Box(row, "Currency", new Vector2(0.18f, 0.5f), new Vector2(80, 80));
            pm.leaderboardWinCurrency = Ui.Picture(currency, GemArt.Sats);
            pm.leaderboardWinAmount = Ui.Label(row, "Amount", "0", 56, Palette.Gold, bold: true);
            pm.leaderboardWinAmount.transform.Stretch(100, 0, 0, 0);
            Body(card, "Body", "Your prize has been added to your wallet.", 232, 60);
            Action(card, "Close", "COLLECT", 34).AddAction(pm.hideLeaderboardWin);
        }

        // Codes and the stamp card ---------------------------------------------------------------------

        private static void BuildCodes(GameObject root, PopupsManager pm)
        {
            pm.redeemCodeSuccessPopup = Slide(root, "RedeemCodeSuccessPopup", 380, out var card);
            Title(card, "Code redeemed!", 30);
            Picture(card, "Diamonds", GemArt.Piles[3], 96, 130);
            pm.redeemAmount = Label(card, "Amount", "x0", 44, 226, 60, Palette.Gold, bold: true);
            Action(card, "Close", "COLLECT", 30).AddAction(pm.hideCodeRedeemedSuccess);

            pm.inviteCodeUsedPopup = Fade(root, "InviteCodeUsedPopup", 460, out card);
            pm.inviteCodeTitle = Label(card, "Title", "Yeah!", 46, 28, 64, Palette.Gold, bold: true);
            pm.inviteCodeSubtitle = Label(card, "Subtitle", string.Format(CultureInfo.InvariantCulture, pm.codeUsedFormat, 1), 22, 96, 70, Palette.Text);
            Picture(card, "Diamonds", GemArt.Piles[2], 170, 120);
            pm.inviteCodeAmount = Label(card, "Amount", "x0", 40, 290, 56, Palette.Gold, bold: true);
            pm.inviteCodeCloseButton = Action(card, "Close", "COLLECT", 30);

            pm.stampPopup = Slide(root, "StampPopup", 520, out card);
            Title(card, "Your stamp card", 26);
            Body(card, "Body", "Every friend who uses your invite code adds a stamp.", 84, 60, 20);
            var stamps = Ui.Box(card, "Stamps", Top, new Vector2(420, 84), new Vector2(0, -156));
            pm.stampsToggle = new ToggleObject[StampCount];
            pm.stampsAnimation = new PopAnimation[StampCount];
            for (int i = 0; i < StampCount; i++)
            {
                float x = (i - (StampCount - 1) / 2f) * 80f;
                var stamp = Ui.Box(stamps, "Stamp" + i, Middle, new Vector2(72, 72), new Vector2(x, 0));
                var off = Ui.Node(stamp, "Off");
                Ui.Picture(off, PopupArt.StampSlot);
                var on = Ui.Node(stamp, "On");
                Ui.Picture(on, PopupArt.Stamp);
                var toggle = stamp.AddComponent<ToggleObject>();
                toggle.onObject = on;
                toggle.offObject = off;
                toggle.Set(false);
                var pop = stamp.AddComponent<PopAnimation>();
                pop.show = on;
                pop.hide = off;
                pm.stampsToggle[i] = toggle;
                pm.stampsAnimation[i] = pop;
            }
            var reward = Ui.Box(card, "Reward", Top, new Vector2(400, 50), new Vector2(0, -256));
            Ui.Label(reward, "Caption", "Full card bonus:", 22, Palette.TextDim, TextAnchor.MiddleRight).transform.Stretch(0, 0, 206, 0);
            Ui.Picture(Ui.Box(reward, "Icon", Middle, new Vector2(40, 40), new Vector2(32, 0)), GemArt.Diamond);
            pm.stampRewardText = Ui.Label(reward, "Amount", "0", 28, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            pm.stampRewardText.transform.Stretch(258, 0, 0, 0);

            pm.stampsComplete = Ui.Box(card, "Complete", Top, new Vector2(400, 80), new Vector2(0, -316));
            Ui.Fill(pm.stampsComplete, Shapes.Alpha(Palette.Green, 0.25f), 20);
            Ui.Label(pm.stampsComplete, "Text", "Card complete! Your bonus is on its way.", 22, Palette.Green, bold: true);
            pm.stampsComplete.AddComponent<PopAnimation>().fromScale = 1.3f;
            pm.stampsComplete.SetActive(false);

            pm.stampsUncomplete = Ui.Box(card, "Uncomplete", Top, new Vector2(420, 80), new Vector2(0, -316));
            Ui.Group(pm.stampsUncomplete);
            pm.stampIncompleteText = Ui.Label(pm.stampsUncomplete, "Text", "", 20, Palette.Text);
            pm.stampsUncomplete.SetActive(false);
            Action(card, "Close", "OK", 30).AddAction(pm.hideStamps);
        }

        // Rules and information -----------------------------------------------------------------------

        private static void BuildRules(GameObject root, PopupsManager pm)
        {
            pm.theRulesPopup = Fade(root, "RulesPopup", 600, out var card);
            Title(card, "How to play", 28);
            Body(card, "Body",
                "Climb the ladder one question at a time. Each right answer takes you a step higher and raises your prize.\n\nStuck? Use a lifeline: 50:50, Ask the Nation, Switch or Extra Time.\n\nReach the top to earn tickets for the ladder's draw.",
                96, 380, 21);
            Action(card, "Close", "GOT IT", 34).AddAction(pm.hideTheRules);

            pm.theSatRulesPopup = Fade(root, "SatRulesPopup", 560, out card);
            Picture(card, "Coin", GemArt.Sats, 20, 90);
            Title(card, "What are sats?", 116);
            Body(card, "Body",
                "Sats are small pieces of a bitcoin. You win them in draws and prizes, and they build up in your wallet.\n\nOnce you have enough, you can withdraw them to your own wallet.",
                180, 260, 21);
            Action(card, "Close", "GOT IT", 34).AddAction(pm.hideTheSatRules);

            pm.scratchRules = Fade(root, "ScratchRulesPopup", 520, out card);
            Title(card, "Scratch cards", 28);
            Body(card, "Body",
                "Scratch the card to reveal its symbols.\n\nMatch three of the same to win that prize. Bonus cards come with your ladder rewards.",
                100, 290, 21);
            Action(card, "Close", "GOT IT", 34).AddAction(pm.hideScratchRules);

            pm.rewardInfoPopup = Slide(root, "RewardInfoPopup", 520, out card);
            Title(card, "Rewards", 28);
            Body(card, "Body",
                "Watch videos, come back every day and play ladders to fill your reward tracks.\n\nEvery track you complete pays diamonds, lifelines or tickets.",
                100, 280, 21);
            Action(card, "Close", "OK", 34).AddAction(pm.hideRewardsInfo);
        }

        // The older ladder screen --------------------------------------------------------------------

        private static void BuildOlderLadder(GameObject root, PopupsManager pm)
        {
            pm.lastPersonStandingPopup = Slide(root, "LastPersonStandingPopup", 400, out var card);
            Picture(card, "Trophy", PopupArt.Trophy, 14, 130);
            Title(card, "Last one standing!", 140, 38);
            Body(card, "Body", "Everyone else is out. The prize is yours!", 200, 70);
            Action(card, "Continue", "CONTINUE", 32).AddAction(pm.hideLastPersonStanding);

            pm.milestoneRewardsPopup = Slide(root, "MilestoneRewardsPopup", 440, out card);
            Title(card, "Milestone reached!", 28);
            var ticket = Ui.Box(card, "Ticket", Top, new Vector2(170, 102), new Vector2(0, -96));
            pm.milestoneRewardsTicketImg = Ui.Picture(ticket, LadderArt.Ticket("bronze"));
            pm.milestoneRewardsTicketsAmount = Label(card, "Amount", "0", 48, 206, 64, Palette.Gold, bold: true);
            Label(card, "Unit", "tickets for this ladder's draw", 20, 266, 30, Palette.TextDim);
            var collect = Action(card, "Collect", "COLLECT", 34);
            collect.gameObject.Find("Label").transform.Stretch(70, 0, 10, 0);
            var icon = new GameObject("Ticket", collect.gameObject);
            icon.transform.Place(new Vector2(0f, 0.5f), new Vector2(64, 38), new Vector2(22, 0));
            pm.milestoneRewardsTicketImgBtn = Ui.Picture(icon, LadderArt.Ticket("bronze"));
            collect.AddAction(pm.hideMilestoneRewards);

            pm.buyBackInPopup = Slide(root, "BuyBackInPopup", 460, out card);
            Title(card, "Buy back in?", 28);
            Body(card, "Intro", "Keep your place on the ladder. Your next question is:", 92, 60, 20);
            pm.buyBackInQuestion = Label(card, "Question", "", 24, 156, 100, Palette.Gold, bold: true);
            // The older ladder screen binds its buy-back call here.
            Action(card, "BuyBack", "BUY BACK IN", 106);
            Action(card, "Close", "NO THANKS", 30, Palette.PanelLight, Palette.Text).AddAction(pm.hideBuyBackIn);

            pm.buyBackInFromLadderPopup = Slide(root, "BuyBackInFromLadderPopup", 460, out card);
            Title(card, "Back in the game?", 28);
            Body(card, "Intro", "You reached step", 92, 34, 20);
            pm.buyBackInFromLadderPosition = Label(card, "Position", "0/0", 44, 128, 60, Palette.Gold, bold: true);
            var cost = Ui.Box(card, "Cost", Top, new Vector2(300, 56), new Vector2(0, -200));
            Ui.Fill(cost, Palette.BackgroundBottom, 28);
            Ui.Picture(Ui.Box(cost, "Icon", new Vector2(0.3f, 0.5f), new Vector2(40, 40)), GemArt.Diamond);
            pm.buyBackInFromLadderCost = Ui.Label(cost, "Amount", "0", 30, Color.white, bold: true);
            pm.buyBackInFromLadderCost.transform.Stretch(70, 0, 0, 0);
            // The older ladder screen binds its buy-back call here.
            Action(card, "BuyBack", "BUY BACK IN", 106);
            Action(card, "Close", "NO THANKS", 30, Palette.PanelLight, Palette.Text).AddAction(pm.hideBuyBackInFromLadder);
        }

        // Busy overlay and error -------------------------------------------------------------------

        private static GameObject BuildBusyOverlay(GameObject root)
        {
            var overlay = Ui.Node(root, "LoadingPopup");
            Ui.Fill(overlay, Palette.Backdrop.WithAlpha(0.6f)); // catches presses while a call is under way
            var spinner = Ui.Box(overlay, "Spinner", Middle, new Vector2(110, 110));
            Ui.Picture(spinner, PopupArt.Spinner);
            spinner.AddComponent<Spinner>();
            var label = Ui.Box(overlay, "Label", Middle, new Vector2(300, 40), new Vector2(0, -86));
            Ui.Label(label, "Text", "Please wait…", 22, Palette.TextDim);
            overlay.SetActive(false);
            return overlay;
        }

        private static GameObject BuildError(GameObject root, PopupsManager pm)
        {
            var popup = Slide(root, "ErrorPopup", 400, out var card);
            Picture(card, "Icon", PopupArt.ErrorBadge, 12, 110);
            Title(card, "Oops!", 122, 44);
            Body(card, "Body", "Something went wrong.\nCheck your connection and try again.", 184, 90);
            Action(card, "Close", "OK", 34).AddAction(pm.hideError);
            return popup;
        }

        // Pieces -----------------------------------------------------------------------------------

        /// <summary>A slide popup: "BG" (the dimmed backdrop, which also catches presses) and "Content" (the card).</summary>
        private static GameObject Slide(GameObject root, string name, float height, out GameObject card, bool plainCard = false)
        {
            var popup = Ui.Node(root, name);
            var bg = Ui.Node(popup, "BG");
            Ui.Fill(bg, Palette.Backdrop.WithAlpha(PopupsManager.BackdropAlpha));
            card = Ui.Box(popup, "Content", Middle, new Vector2(CardWidth, height));
            if (!plainCard) CardLook(card);
            popup.SetActive(false);
            return popup;
        }

        /// <summary>A fade popup: a canvas group over its dim backdrop and card.</summary>
        private static GameObject Fade(GameObject root, string name, float height, out GameObject card)
        {
            var popup = Ui.Node(root, name);
            Ui.Group(popup);
            Ui.Fill(Ui.Node(popup, "Dim"), Palette.Backdrop.WithAlpha(PopupsManager.BackdropAlpha));
            card = Ui.Box(popup, "Card", Middle, new Vector2(CardWidth, height));
            CardLook(card);
            popup.SetActive(false);
            return popup;
        }

        private static void CardLook(GameObject card)
        {
            var shadow = Ui.Node(card, "Shadow");
            shadow.transform.Stretch(-4, 4, -4, -12);
            Ui.Fill(shadow, Palette.Shadow, 32).raycastTarget = false;
            Ui.Picture(Ui.Node(card, "Face"), PopupArt.Card, preserveAspect: false);
        }

        private static Text Title(GameObject card, string text, float top, float size = 34)
            => Label(card, "Title", text, size, top, size * 1.6f, Palette.Gold, bold: true);

        private static Text Body(GameObject card, string name, string text, float top, float height, float size = 22)
            => Label(card, name, text, size, top, height, Palette.Text);

        /// <summary>A label in a box whose top edge is <paramref name="top"/> below the card's top.</summary>
        private static Text Label(GameObject card, string name, string text, float size, float top, float height, Color colour, bool bold = false)
        {
            var box = Ui.Box(card, name, Top, new Vector2(CardWidth - 50, height), new Vector2(0, -top));
            var label = Ui.Label(box, "Text", text, size, colour, bold: bold);
            return label;
        }

        private static Image Picture(GameObject card, string name, Sprite sprite, float top, float size)
            => Ui.Picture(Ui.Box(card, name, Top, new Vector2(size, size), new Vector2(0, -top)), sprite);

        /// <summary>A pill button whose bottom edge is <paramref name="bottom"/> above the card's bottom.</summary>
        private static Button Action(GameObject card, string name, string caption, float bottom, Color? background = null, Color? captionColour = null)
        {
            var button = Ui.Button(card, name, caption, Bottom, new Vector2(280, 64), new Vector2(0, bottom),
                background ?? Palette.Gold, captionColour ?? Palette.BackgroundBottom);
            var image = button.GetComponent<Image>();
            image.outlineColor = background == null ? Palette.GoldDeep : Palette.PanelEdge;
            image.outlineWidth = 3;
            return button;
        }
    }
}
