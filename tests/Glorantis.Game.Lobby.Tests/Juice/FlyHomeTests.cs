/*
 * Starts the complete game once per reward kind, sends one burst from the lobby carousel and
 * checks that everything that flew ends on the right target. Kinds pairs each kind with its
 * target, and the same kind string is the key into Spawns, which holds the call to make. The test
 * waits for the lobby and for an empty air before spawning, so that icons of an earlier burst are
 * not collected. It then gathers flying pieces frame by frame until the burst's callback reports
 * the end, and measures where they came to rest.
 */
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Juice
{
    /// <summary>In the built scene every kind of flying reward lands on the counter or lobby entry that receives it.</summary>
    public sealed class FlyHomeTests
    {
        private const string Lobby = "Canvas/Screens/Lobby/";

        /// <summary>
        /// Keys must match the first column of Kinds, or the lookup in the test throws. The first
        /// argument is a number of icons, except for the box, where it is the level and a single
        /// box flies.
        /// </summary>
        private static readonly Dictionary<string, Action<JuiceSpawner, RectTransform, Action>> Spawns = new()
        {
            ["diamonds"] = (j, from, done) => j.spawnDiamonds(3, from, done),
            ["sats"] = (j, from, done) => j.spawnSats(3, from, done),
            ["ladder tickets"] = (j, from, done) => j.spawnTickets(3, from, "bronze", done),
            ["tickets"] = (j, from, done) => j.spawnTicketsToLobby("all", 3, from, done),
            ["lifelines"] = (j, from, done) => j.spawnLifelinesToLobby("50:50", 3, from, done),
            ["lotto lines"] = (j, from, done) => j.spawnLottoToLobby(3, from, done),
            ["scratch cards"] = (j, from, done) => j.spawnScratchersToLobby(3, from, done),
            ["box"] = (j, from, done) => j.spawnRewardsBox(2, from, done),
        };

        public static TheoryData<string, string, bool> Kinds => new()
        {
            // kind, target, highlighted
            { "diamonds", "header diamonds", false },
            { "sats", "header sats", false },
            { "ladder tickets", "Canvas/Screens/Quiz/Content/TopBar/Tickets", false },
            { "tickets", Lobby + "Entries/Draws", true },
            { "lifelines", Lobby + "Entries/Lifelines", true },
            { "lotto lines", Lobby + "Entries/Lotto", true },
            { "scratch cards", Lobby + "Entries/Prizes", true },
            { "box", Lobby + "Entries/Prizes", false },
        };

        [Theory]
        [MemberData(nameof(Kinds))]
        public async Task EveryKindOfRewardFliesToItsTarget(string kind, string target, bool highlighted)
        {
            await using var game = await GameHost.StartAsync(beforeBuild: _ => Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true));
            game.UntilLobbyReady();
            var juice = JuiceSpawner.instance;
            game.Until("nothing in the air", () => juice.inFlight == 0);

            // The two header names are not scene paths but stand for icon references held by the
            // lobby; any other target is looked up by its path.
            var to = target switch
            {
                "header diamonds" => game.Game.Lobby.DiamondsIcon,
                "header sats" => game.Game.Lobby.SatsIcon,
                _ => game.Find(target).transform,
            };
            var from = game.Find(Lobby + "Carousel").transform;
            var home = JuiceSpawner.WorldPosition(to);
            // Without this distance an icon that never left the origin would pass as landed.
            Assert.True(Vector2.Distance(JuiceSpawner.WorldPosition(from), home) > 100, "the target sits on the origin");

            // Everything that flies in this burst, and where it is when the burst has ended.
            var seen = new HashSet<Component>();
            int done = 0;
            Spawns[kind](juice, from, () => done++);
            // The highlight must be running as soon as the spawn call returns, before another
            // frame is stepped.
            if (highlighted) Assert.Equal(1, juice.highlightsRunning);
            game.Until(kind + " landed", () =>
            {
                // Pieces are caught while flying because a landed one no longer has the flag set.
                // The set keeps one entry per piece, however many frames it is seen in.
                foreach (var child in juice.juiceCanvas.gameObject.children)
                {
                    if (child.GetComponent<JuiceItem>() is { flying: true } item) seen.Add(item);
                    if (child.GetComponent<JuiceBox>() is { flying: true } box) seen.Add(box);
                }
                return done > 0;
            });
            Assert.Equal(kind == "box" ? 1 : 3, seen.Count);
            foreach (var flown in seen)
            {
                // Read after the callback, so this also relies on a landed piece staying where it
                // ended.
                var at = JuiceSpawner.WorldPosition(flown.transform);
                Assert.True(Vector2.Distance(home, at) < 1.5f, $"{kind} ended at {at}, its target is at {home}");
            }
            if (kind == "box") Assert.Equal(JuiceBox.EndScale, seen.Single().transform.localScale.X, 3);
        }
    }
}
