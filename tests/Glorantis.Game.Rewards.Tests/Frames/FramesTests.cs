/*
 * Plays the avatar frames popup in a full game host on the class's shared backend, and checks the
 * screen, the recorded events and the server's tables against each other. Start brings up the
 * lobby, hooks the event and error recorders, writes the player's level and owned frame straight
 * into the database, and reloads the client's list. The tests then press tiles or call the
 * controller, and wait for the server's rows where a reply is needed. A choice is sent when the
 * popup closes, whereas a purchase is sent at once.
 */
using Glorantis.Backend.Data;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Frames
{
    /// <summary>The avatar frames in the whole game against the real local backend: select, unselect, unlock events, and buying.</summary>
    public sealed class FramesTests : IClassFixture<BackendFixture>
    {
        private const string Popup = "Canvas/Popups/FramesPopup";
        private const string HeaderFrame = "Canvas/Screens/Lobby/Header/UserInfo/Avatar/Frame";
        private readonly BackendFixture _backend;

        public FramesTests(BackendFixture backend) => _backend = backend;

        private sealed class Rig : IAsyncDisposable
        {
            public GameHost Game;
            public readonly List<(string description, string id)> Events = new();
            public readonly List<string> Errors = new();
            public FramesController Frames => FramesController.instance;
            public string Uid => Halvo.Account.UID;

            public T Server<T>(Func<Db, T> read) => Game.Backend.Store.Read(read);

            /// <summary>
            /// Writes past the client, which knows nothing of the change until it fetches again.
            /// </summary>
            public void Write(string sql, params (string, object)[] args) => Game.Backend.Store.InTransaction(db => db.Execute(sql, args));

            /// <summary>
            /// A null result becomes an empty string, so "no frame selected" can be compared like
            /// an id.
            /// </summary>
            public string ServerSelected => Server(db => db.Scalar<string>("SELECT frame_id FROM selected_frames WHERE uid = $uid", ("$uid", Uid))) ?? "";
            public bool ServerOwns(string id) => Server(db => db.Scalar<long>("SELECT COUNT(*) FROM player_frames WHERE uid = $uid AND frame_id = $id", ("$uid", Uid), ("$id", id))) == 1;

            public void Reload()
            {
                // Without clearing the list first, the wait below would be met at once by the old
                // one.
                Frames._frames = null;
                Frames.getUserFrames();
                Game.Until("the frames arrived", () => Frames._frames != null);
            }

            public void Open()
            {
                Frames.showFramesPopup();
                Game.Step(3);
                Assert.True(Game.IsShown(Popup));
            }

            /// <summary>
            /// Searches both containers and skips destroyed tiles, which can still be listed as
            /// children. Call it again after a reopening or a purchase rather than keeping the
            /// tile; it throws when no tile has the id.
            /// </summary>
            public UserFrameTemplate Tile(string id) =>
                Frames.commonFramesContainer.children.Concat(Frames.premiumFramesContainer.children)
                    .Select(g => g.GetComponent<UserFrameTemplate>()).First(t => t != null && !t.destroyed && t.getID() == id);

            public void Close()
            {
                Frames.closePopup();
                Game.Step(2);
            }

            public ValueTask DisposeAsync() => Game.DisposeAsync();
        }

        private async Task<Rig> Start()
        {
            var rig = new Rig { Game = await GameHost.StartAsync(_backend.Backend, beforeBuild: _ => Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true)) };
            rig.Game.UntilLobbyReady();
            // Hooked before the reload below, so events raised by the new frame list are recorded,
            // while those of the game's own start are not.
            AWS.OnEventData += e => rig.Events.Add((e.eventDescription, e.eventDescription3));
            PopupsManager.ErrorShown += (f, _) => rig.Errors.Add(f);
            // Level 20 unlocks three premium frames; the bronze one is owned.
            rig.Write("UPDATE players SET xp = 10000000 WHERE uid = $uid", ("$uid", rig.Uid));
            rig.Write("INSERT INTO player_frames (uid, frame_id, paid, owned_utc) VALUES ($uid, 'bronze', 0, '2026-01-01T00:00:00Z')", ("$uid", rig.Uid));
            // The rows above were written after the lobby had loaded, so the client must fetch its
            // frames again to see them.
            rig.Reload();
            return rig;
        }

        [Fact]
        public async Task SelectingShowsTheFrameAtOnceClosingSendsItAndUnlocksAreRecordedOnce()
        {
            await using var rig = await Start();
            var overlay = rig.Game.Find(HeaderFrame).GetComponent<Image>();
            Assert.False(overlay.enabled); // no frame yet: the plain avatar

            rig.Open();
            Assert.Equal(4, rig.Events.Count(e => e.description == "Frames_Unlock")); // bronze, platinum, diamond, red
            Assert.Single(rig.Events, e => e.description == "Frames_Received" && e.id == "bronze");
            var bronze = rig.Tile("bronze");
            Assert.False(bronze.lockImg.activeSelf);
            // Gold stays locked at this level, which the info popup step further down relies on.
            Assert.True(rig.Tile("gold").lockImg.activeSelf);
            bronze.pressed();
            Assert.True(bronze.check.activeSelf);
            Assert.True(overlay.enabled);
            Assert.Same(LadderAssets.instance.getUserFrame("bronze"), overlay.sprite);
            Assert.Equal("", rig.ServerSelected); // not sent before the popup closes
            rig.Close();
            // Both conditions are needed: the row can be stored before the client has handled the
            // reply and cleared changedFrame.
            rig.Game.Until("the selection is stored", () => rig.ServerSelected == "bronze" && !rig.Frames.changedFrame);

            rig.Open();
            // Still 4 after a second opening: an unlock already recorded is not recorded again.
            Assert.Equal(4, rig.Events.Count(e => e.description == "Frames_Unlock"));
            rig.Tile("bronze").pressed(); // the selected tile: deselects
            Assert.False(overlay.enabled);
            rig.Close();
            // The deselection also goes out on closing, and the server then reads as having no
            // frame.
            rig.Game.Until("the frame is taken off", () => rig.ServerSelected == "" && !rig.Frames.changedFrame);

            rig.Open();
            rig.Tile("gold").pressed(); // locked: its info
            Assert.True(rig.Game.IsShown("Canvas/Popups/FramesInfoPopup"));
            Assert.Equal("Gold Frame", rig.Game.TextOf("Canvas/Popups/FramesInfoPopup/Panel/Title"));
            rig.Frames.closeInfoPopup();
            rig.Close();
            Assert.False(rig.Frames.changedFrame); // nothing changed, nothing sent
        }

        [Fact]
        public async Task APremiumFrameAboveTheBalanceIsRefusedByTheServerAndBoughtOnceAffordable()
        {
            await using var rig = await Start();
            var wallet = WalletController.instance;
            rig.Write("UPDATE players SET diamonds = 100 WHERE uid = $uid", ("$uid", rig.Uid));
            // Client and server hold the same 100, well below the price of 2,500, so the button
            // shows but cannot be pressed.
            wallet.currency3 = 100;
            rig.Open();
            var platinum = rig.Tile("platinum");
            Assert.True(platinum.buyButton.gameObject.activeSelf);
            Assert.False(platinum.buyButton.interactable);
            Assert.Equal("<sprite=14> 2,500", platinum.buyButtonText.text);
            rig.Frames.buyFrame("platinum"); // refused on the client too
            // No frame has run since the call, so false here means that no purchase was started,
            // not that one has finished.
            Assert.False(rig.Frames.buying);

            // A client that believes it can afford it is still refused by the server.
            wallet.currency3 = 1_000_000;
            rig.Frames.buyFrame("platinum");
            // buying also clears on a refusal, so this wait does not tell success from failure;
            // the checks after it do.
            rig.Game.Until("the refusal", () => !rig.Frames.buying);
            Assert.Contains("OnUserFramesReturned", rig.Errors);
            Assert.False(PopupsManager.instance.isLoading);
            Assert.False(rig.ServerOwns("platinum"));
            // The refusal took nothing: the server's own balance is still 100, whatever the client
            // believed.
            Assert.Equal(100, rig.Server(db => Glorantis.Backend.Game.Diamonds.Balance(db, rig.Uid)));

            rig.Write("UPDATE players SET diamonds = 3000 WHERE uid = $uid", ("$uid", rig.Uid));
            rig.Frames.buyFrame("platinum");
            // 3,000 less the price of 2,500 leaves the 500 checked below.
            rig.Game.Until("the purchase", () => !rig.Frames.buying);
            Assert.True(rig.ServerOwns("platinum"));
            Assert.Equal(500, rig.Server(db => Glorantis.Backend.Game.Diamonds.Balance(db, rig.Uid)));
            rig.Game.Step(120);
            // The wallet follows the server's balance. Taking the price off the client's inflated
            // 1,000,000 would have given 997,500.
            Assert.Equal(500, wallet.currency3);
            // Buying removes the buy button but does not select the frame.
            Assert.True(rig.Tile("platinum").check.activeSelf == false && !rig.Tile("platinum").buyButton.gameObject.activeSelf);
        }
    }
}
