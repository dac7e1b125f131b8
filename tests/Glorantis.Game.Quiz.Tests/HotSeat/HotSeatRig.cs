using Glorantis.Backend.Functions.Prizes;
using Glorantis.Backend.Game;
using Glorantis.Engine;
using Glorantis.Tests.Quiz;
using Xunit;

namespace Glorantis.Tests.HotSeat
{
    /// <summary>A lobby with diamonds to pay for hot seat runs, and the steps of a run played through the real buttons.</summary>
    public sealed class HotSeatRig : IAsyncDisposable
    {
        public const string Panel = "Canvas/Screens/HotSeat/";
        public const long Diamonds = 500;

        public QuizRig Quiz { get; private set; }
        public QuizRig.Failing HotSeatCalls { get; } = new(new HotSeatFunction());
        public QuizRig.Failing ClaimCalls { get; } = new(new ClaimCashout());
        public GameHost Game => Quiz.Game;
        public HotSeatController Hot => HotSeatController.instance;
        public List<string> Errors => Quiz.Errors;
        public string Uid => Halvo.Account.UID;

        public static async Task<HotSeatRig> StartAsync()
        {
            var rig = new HotSeatRig();
            rig.Quiz = await QuizRig.StartAsync(rig.HotSeatCalls, rig.ClaimCalls);
            rig.Game.Backend.Store.InTransaction(db => db.Execute("UPDATE players SET diamonds = $d WHERE uid = $uid", ("$d", Diamonds), ("$uid", rig.Uid)));
            GameController.instance.getState();
            rig.Until("the diamonds", () => WalletController.instance.currency3 == Diamonds);
            // The countdown runs on real time: a long one, so a slow machine does not time a question out.
            GameRules.instance.rules.hotSeat.timerSeconds = 190;
            return rig;
        }

        public void Step(int frames = 1) => Game.Step(frames);
        public void Until(string what, Func<bool> condition, double realSeconds = 20) => Game.Until(what, condition, realSeconds);
        public bool Shown(string path) => Game.IsShown(path);

        /// <summary>Clicks once the button shows and takes the press (popups slide in first).</summary>
        public void Press(string path)
        {
            try { Until("pressed " + path, () => Errors.Count > 0 || Game.Scene.Find(path)?.activeInHierarchy == true && Game.Click(path)); }
            catch (TimeoutException e) { throw new TimeoutException(e.Message + "; " + WhatShows(), e); }
        }

        /// <summary>The screens and popups up, and where the run is: what a timed-out step saw.</summary>
        public string WhatShows()
        {
            var shown = new List<string>();
            foreach (var layer in new[] { "Canvas/Screens", "Canvas/Popups" })
                foreach (var c in Game.Find(layer).children) if (c.activeSelf) shown.Add(c.name);
            foreach (var s in new[] { "Main", "Spinner", "Ladder", "Quiz" }) if (Shown(Panel + s)) shown.Add("HotSeat/" + s);
            var misses = Quiz.Named("Question_Incorrect").ConvertAll(e => e.eventDescription3);
            return "shown: " + string.Join(", ", shown) + $"; level {Hot.currentLevel}, canAnswer {Hot.canAnswer}, buy-backs {Hot.buybackTimes}, "
                + $"misses [{string.Join(", ", misses)}], timer {Hot.timer.totalTime} s, errors {string.Join(" | ", Errors)}";
        }

        public long ServerDiamonds() => Game.Backend.Store.InTransaction(db => Glorantis.Backend.Game.Diamonds.Balance(db, Uid));
        public long ServerSats() => Game.Backend.Store.InTransaction(db => Wallet.Balance(db, Uid));

        public string RightAnswer() => Game.Backend.Store.InTransaction(db => HotSeatRuns.PendingRightAnswer(db, Uid))
            ?? throw new InvalidOperationException("No hot seat question is waiting.");

        /// <summary>From the lobby's hot seat panel to the main screen, then Play: the reel turns.</summary>
        public void PayForARun()
        {
            GameController.instance.lobbySnap.GoToPage(0);
            Until("the hot seat panel's Play", () => Shown("Canvas/Screens/Lobby/Carousel/Content/HotSeat/Play") && Hot.lobbyPlayButton.interactable);
            Press("Canvas/Screens/Lobby/Carousel/Content/HotSeat/Play");
            Until("the main screen", () => Shown(Panel + "Main") && Game.Scene.Find(Panel)?.transform.anchoredPosition.X == 0);
            Press(Panel + "Main/Play");
            Until("the reel turning", () => Errors.Count > 0 || Hot.spinning && Shown(Panel + "Spinner"));
        }

        /// <summary>Stops the reel once the stop button shows; waits for the ladder after the countdown.</summary>
        public void StopReel()
        {
            Press(Panel + "Spinner/StopHolder/Stop");
            Until("the ladder", () => Errors.Count > 0 || Shown(Panel + "Ladder"), 30);
        }

        /// <summary>Continue, then the right or a wrong answer; waits until the verdict's wait is over.</summary>
        public void Answer(bool right)
        {
            Press(Panel + "Ladder/Continue");
            Until("a live question", () => Errors.Count > 0 || Hot.canAnswer);
            var rightText = RightAnswer();
            var answer = Array.Find(Hot.answers, a => right ? a._answer == rightText : a._answer != rightText);
            Assert.True(Game.Scene.Input.Click(answer.gameObject));
            Until("the verdict played out", () => Errors.Count > 0 || !Shown(Panel + "Quiz") || PopupShown("YouLosePopup") || Hot.secondChance.isShown, 30);
        }

        public bool PopupShown(string name) => Shown("Canvas/Popups/" + name);

        public async ValueTask DisposeAsync() => await Quiz.DisposeAsync();
    }
}
