/*
 * Checks how the opponent pool grows two lists side by side, the opponents and their pictures,
 * where the same index in both means the same opponent. The first tests call OpponentPool's static
 * steps on small hand-made lists: made-up names first, then guests, and separately the cutting of
 * pictures from a sheet. The last test launches the whole game and looks at the pool that the
 * launch has filled.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Opponents
{
    /// <summary>The opponent pool: the counts it fills to, the pictures cut from the sheet, and the launch that downloads it.</summary>
    public sealed class OpponentPoolTests
    {
        /// <summary>
        /// Lays out n opponents as 10 by 10 rectangles, eight to a row: number 9 gets x = 9 % 8 *
        /// 10 = 10 and y = 9 / 8 * 10 = 10.
        /// </summary>
        private static List<Opponent> Listed(int n) =>
            Enumerable.Range(0, n).Select(i => new Opponent { name = "Listed" + i, x = i % 8 * 10, y = i / 8 * 10, width = 10, height = 10 }).ToList();

        /// <summary>
        /// These sprites are painted with nothing, as the tests only ask which one an opponent was
        /// given.
        /// </summary>
        private static readonly Sprite Guest = Sprite.Painted("guest", new System.Numerics.Vector2(10, 10), (_, _, _) => { });
        private static readonly Sprite[] Males = [Sprite.Painted("m0", default, (_, _, _) => { }), Sprite.Painted("m1", default, (_, _, _) => { })];
        private static readonly Sprite[] Females = [Sprite.Painted("f0", default, (_, _, _) => { })];

        /// <summary>
        /// Each row gives the listed count, whether names exist, and what must be added. From 30,
        /// 50 made-up names lead to 80 and 20 guests to 100; without names guests fill all 70
        /// places; 120 is already over both limits; 79 has room for one name.
        /// </summary>
        [Theory]
        [InlineData(30, true, 50, 20)]
        [InlineData(30, false, 0, 70)]
        [InlineData(120, true, 0, 0)]
        [InlineData(79, true, 1, 20)]
        public void ThePoolFillsWithMadeUpNamesTo80AndGuestsTo100(int listed, bool withNames, int madeUp, int guests)
        {
            // Without names the list is null, and AddMadeUp is still called with it and must add
            // nothing.
            var names = withNames ? new FakeNameList { users = [new FakeName { name = "Ava", surname = "Morgan", gender = "female" }, new FakeName { name = "Leo", surname = "Fisher", gender = "male" }] } : null;
            var opponents = Listed(listed);
            var pictures = opponents.Select(_ => Guest).ToList();
            // A fixed seed makes the random choices the same on each run.
            var random = new Random(3);
            if (listed < OpponentPool.MadeUpUpTo) OpponentPool.AddMadeUp(opponents, pictures, names, Males, Females, random);
            OpponentPool.AddGuests(opponents, pictures, Guest, random);

            Assert.Equal(opponents.Count, pictures.Count);
            Assert.Equal(madeUp, opponents.Skip(listed).Count(o => !o.name.StartsWith("Guest", StringComparison.Ordinal)));
            var added = opponents.Skip(listed).Where(o => o.name.StartsWith("Guest", StringComparison.Ordinal)).ToList();
            Assert.Equal(guests, added.Count);
            Assert.All(added, g => Assert.Matches("^Guest[0-9]{6}$", g.name));
            // Made-up opponents are added before the guests, so they sit right after the listed
            // ones. Their names are the first name and the surname's initial: Ava Morgan becomes
            // "Ava M".
            Assert.All(opponents.Skip(listed).Take(madeUp), o => Assert.Matches("^(Ava M|Leo F)$", o.name));
            // More made-up names than pictures: each gender's pictures go round again, none is left out.
            if (madeUp > 3)
            {
                // There are three gender pictures in all, two male and one female, so more than
                // three names must reuse some.
                var madeUpPictures = pictures.Skip(listed).Take(madeUp).ToList();
                Assert.All(madeUpPictures, p => Assert.Contains(p, Males.Concat(Females)));
                Assert.Contains(Females[0], madeUpPictures);
            }
        }

        [Fact]
        public void PicturesAreCutFromTheSheetAndRectanglesOutsideItAreSkipped()
        {
            // On a 128 by 128 sheet the first two rectangles fit, while the third would reach x =
            // 100 + 64 = 164.
            var listed = new List<Opponent>
            {
                new() { name = "A", x = 0, y = 0, width = 64, height = 64 },
                new() { name = "B", x = 64, y = 64, width = 64, height = 64 },
                new() { name = "Outside", x = 100, y = 0, width = 64, height = 64 },
            };
            var pictures = listed.Select(_ => Guest).ToList();
            var sheet = new Texture([0xFF, 0xD8], 128, 128);
            Assert.Equal(2, OpponentPool.CutPictures(listed, pictures, sheet));
            // The second one's picture is the sheet's lower right quarter, in top-down texture terms.
            Assert.Equal(new Rect(0.5f, 0.5f, 0.5f, 0.5f), pictures[1].uv);
            Assert.Equal(new Rect(0f, 0f, 0.5f, 0.5f), pictures[0].uv);
            // The skipped opponent keeps its guest picture, so the two lists stay matched by
            // index.
            Assert.Same(Guest, pictures[2]);
            // Measured from the bottom, a 64 high rectangle at the top of the sheet starts at 128
            // - 0 - 64 = 64.
            Assert.Equal(64 - 0, listed[0].ConvertToBottomOriginMap(128).y);
        }

        [Fact]
        public async Task ALaunchFillsThePoolFromTheBackendsFilesAndTheOlderScreenStaysShut()
        {
            await using var game = await GameHost.StartAsync();
            // The controller may not exist yet in the first frames, so a null instance counts as
            // not loaded.
            game.Until("the pool", () => PVPAnimationController.instance?.loaded == true, realSeconds: 30);
            var pool = PVPAnimationController.instance;
            Assert.Equal(OpponentPool.GuestsUpTo, pool.opponentsList.Count);
            Assert.NotNull(pool.textureList[0].texture);
            Assert.Equal(pool.opponentsList.Count, pool.textureList.Count);
            Assert.Contains(pool.opponentsList, o => o.name.StartsWith("Guest", StringComparison.Ordinal));

            game.UntilLobbyReady();
            // The ladder screen already holds the player's own picture although it is not open,
            // and has no opponent yet.
            Assert.False(LadderScreen.instance.isActive());
            Assert.Same(game.Game.Login.ProfileSprite, LadderScreen.instance.playerProfilePic);
            Assert.Null(LadderScreen.instance.opponentProfilePic);
        }
    }
}
