/*
 * Tests the parts that show who is logged in: the picture download, the profile data, the name,
 * picture and game id widgets, and the button that copies the id. The download tests swap the
 * static web transport for a scripted one and put a real handler back in a finally block. The
 * widget tests build inactive objects, add the components and only then activate them, so that a
 * widget finds its neighbours when it starts. A FrameStepper supplies the scene and moves time on
 * where a test needs it.
 */
using System.Net;
using Glorantis.Engine;
using Halvo;
using Xunit;
using WebRequest = Glorantis.Engine.WebRequest;

namespace Glorantis.Tests.Login
{
    public sealed class ProfileWidgetTests
    {
        /// <summary>
        /// Covers other schemes, a relative path, an empty string and null. In each case Fetch must
        /// answer false at once, send nothing and leave the callback uncalled.
        /// </summary>
        [Theory]
        [InlineData("file:///etc/passwd")]
        [InlineData("ftp://pictures.example/me.png")]
        [InlineData("javascript:alert(1)")]
        [InlineData("/provider/picture/1.png")]
        [InlineData("")]
        [InlineData(null)]
        public void APictureIsNotFetchedFromAnAddressThatIsNotHttp(string url)
        {
            // The script would answer OK, so a count of zero requests shows that the refusal came
            // before the transport was reached.
            var http = new ScriptedHttp((_, _) => new HttpResponseMessage(HttpStatusCode.OK));
            WebRequest.SetTransport(http);
            try
            {
                using var frames = new FrameStepper();
                bool called = false;

                Assert.False(ProfilePictureLoader.Fetch(url, _ => called = true));
                // Gives a request or callback that was merely deferred the time to show itself.
                frames.Step(5);

                Assert.Equal(0, http.Requests);
                Assert.False(called);
            }
            finally { WebRequest.SetTransport(new SocketsHttpHandler()); }
        }

        [Theory]
        [InlineData("not a picture", false)]
        [InlineData("too large", false)]
        [InlineData("png", true)]
        public void ADownloadedPictureMustBeAPngWithinTheSizeCap(string body, bool expectPicture)
        {
            byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 2, 0, 0, 0, 3, 8, 6, 0, 0, 0];
            // The oversized body begins with the same bytes as the accepted one and adds MaxBytes
            // more, so only its length can cause the refusal.
            var bytes = body switch
            {
                "png" => png,
                "too large" => [.. png, .. new byte[ProfilePictureLoader.MaxBytes]],
                _ => System.Text.Encoding.UTF8.GetBytes(body),
            };
            WebRequest.SetTransport(new ScriptedHttp((_, _) => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) }));
            try
            {
                using var frames = new FrameStepper();
                bool called = false;
                Sprite picture = null;

                // Fetch returns true even for a body that is refused later, because the answer
                // concerns the address alone. A bad body is reported through the callback as a
                // null picture.
                Assert.True(ProfilePictureLoader.Fetch("https://pictures.example/me.png", p => { called = true; picture = p; }));
                frames.Until("the download ends", () => called);

                Assert.Equal(expectPicture, picture != null);
                if (expectPicture) Assert.Equal((2, 3), (picture.texture.width, picture.texture.height));
            }
            finally { WebRequest.SetTransport(new SocketsHttpHandler()); }
        }

        /// <summary>
        /// Set takes optional named arguments, and one that is left out keeps its old value. The
        /// second call gives only a last name, so the first name, email and game id must survive
        /// it, while ProfileUrl, never given, stays null.
        /// </summary>
        [Fact]
        public void ProfileSetKeepsEveryFieldItIsNotGiven()
        {
            var profile = new FacebookProfile();
            int changes = 0;
            profile.OnChange += () => changes++;
            profile.Set(firstName: "Anna", email: "a@example.com", gameId: "73");

            profile.Set(lastName: "Smith");

            Assert.Equal(("Anna", "Smith", "a@example.com", "73", null), (profile.FirstName, profile.LastName, profile.Email, profile.GameId, profile.ProfileUrl));
            // One event per call and not per field: three fields and then one field make two
            // changes.
            Assert.Equal(2, changes);
        }

        /// <summary>
        /// Attribute arguments must be constants, so {device} stands in the expected text until the
        /// device's identifier replaces it in the assertion. Without a login the id part stays
        /// empty.
        /// </summary>
        [Theory]
        [InlineData(Account.LoginType.Guest, "Game ID: {device}")]
        [InlineData(Account.LoginType.None, "Game ID: ")]
        public void TheGameIdTextShowsThePlayersId(Account.LoginType type, string expected)
        {
            using var frames = new FrameStepper();
            Account.Set(type);
            var go = new GameObject("GameId");
            go.SetActive(false);
            var text = go.AddComponent<Text>();
            go.AddComponent<GameIDTextSetter>();

            go.SetActive(true);

            Assert.Equal(expected.Replace("{device}", Glorantis.StandIns.InstallIdentity.DeviceUniqueIdentifier), text.text);
        }

        [Fact]
        public void NameAndPictureWidgetsFollowTheLoginManager()
        {
            using var frames = new FrameStepper();
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var manager = systems.AddComponent<LoginManager>();
            var guest = Sprite.Painted("guest", new System.Numerics.Vector2(8, 8), (_, _, _) => { });
            manager.DefaultSprite = guest;
            var ui = new GameObject("Ui");
            ui.SetActive(false);
            var label = ui.AddComponent<Text>();
            ui.AddComponent<DisplayProfileName>();
            var image = ui.AddComponent<Image>();
            ui.AddComponent<DisplayProfilePicture>().loginManager = manager;
            // The manager goes live before the widgets, which take their first values from it on
            // activation.
            systems.SetActive(true);
            LoginManager.ProfileName = "Anna S";

            ui.SetActive(true);
            // No profile sprite has been set yet, so the image falls back to the manager's default
            // sprite.
            Assert.Equal(("Anna S", guest), (label.text, image.sprite));

            var picture = Sprite.Painted("anna", new System.Numerics.Vector2(8, 8), (_, _, _) => { });
            // The widgets are already active here, so they have to follow the change by
            // themselves. The check above covers only their first reading.
            manager.ProfileSprite = picture;
            LoginManager.ProfileName = "Ben O";
            Assert.Equal(("Ben O", picture), (label.text, image.sprite));
        }

        [Fact]
        public void CopyingTheGameIdRestartsNoConfirmationThatIsStillPlaying()
        {
            using var frames = new FrameStepper();
            Account.Set(Account.LoginType.Guest);
            var go = new GameObject("Copy");
            go.SetActive(false);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var copy = go.AddComponent<CopyGameId>();
            int played = 0;
            // Counts how often the confirmation starts. The half-second tween is still running at
            // the second click, five frames later, and is over after the further sixty.
            copy.confirmation = () => { played++; return Tween.Value(0, 1, 0.5f, _ => { }); };
            go.SetActive(true);
            Platform.Clipboard.SetText("");

            Assert.True(frames.Scene.Input.Click(go));
            // Cleared between the clicks so that the id found afterwards can only come from the
            // second one. That click copies again but starts no second confirmation.
            Platform.Clipboard.SetText("");
            frames.Step(5);
            Assert.True(frames.Scene.Input.Click(go));
            Assert.Equal((Account.UID, 1), (Platform.Clipboard.GetText(), played));

            frames.Step(60);
            Assert.False(copy.playing);
            Assert.True(frames.Scene.Input.Click(go));
            Assert.Equal(2, played);
        }
    }
}
