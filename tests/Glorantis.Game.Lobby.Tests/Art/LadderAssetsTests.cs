/*
 * Checks the art registry in two ways: its look-ups by id, amount or level, including what comes
 * back for unknown input, and the painters behind its sprites. The painting tests take their
 * pictures from AllSprites and draw them into a BoundsRecorder, a renderer that puts nothing on
 * screen and keeps the extent, the highest alpha and a count. A picture missing from AllSprites is
 * not covered by those tests, so new art should be added there.
 */
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Art
{
    /// <summary>The art registry's look-ups and its painted sprites.</summary>
    public sealed class LadderAssetsTests : IDisposable
    {
        private readonly FrameStepper _game = new();
        private readonly LadderAssets _assets;

        /// <summary>
        /// xUnit makes a new instance of the class for each test case, so each has its own
        /// registry. The stepper is a field initialiser and therefore exists before this creates a
        /// GameObject.
        /// </summary>
        public LadderAssetsTests() => _assets = new GameObject("Systems").AddComponent<LadderAssets>();

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// Ids are matched by exact case and whatever is not known, null included, gets the bronze
        /// ticket: "all" has its own picture but "ALL" does not.
        /// </summary>
        [Theory]
        [InlineData(null, "ticket_bronze")]
        [InlineData("", "ticket_bronze")]
        [InlineData("Silver", "ticket_bronze")]
        [InlineData("copper", "ticket_bronze")]
        [InlineData("all", "ticket_all")]
        [InlineData("ALL", "ticket_bronze")]
        [InlineData("bronze", "ticket_bronze")]
        [InlineData("silver", "ticket_silver")]
        [InlineData("gold", "ticket_gold")]
        [InlineData("platinum", "ticket_platinum")]
        [InlineData("diamond", "ticket_diamond")]
        [InlineData("ruby", "ticket_ruby")]
        public void Tickets(string id, string sprite) => Assert.Equal(sprite, _assets.getTicket(id).name);

        /// <summary>
        /// Matching is by exact case, with the 50:50 picture as the fallback. The set of lifelines
        /// has a normal picture but no used one, so its used look-up falls back to the 50:50's.
        /// </summary>
        [Theory]
        [InlineData("50:50", "lifeline_5050", "lifeline_5050_used")]
        [InlineData("Switch", "lifeline_Switch", "lifeline_Switch_used")]
        [InlineData("AskTheNation", "lifeline_Ask", "lifeline_Ask_used")]
        [InlineData("ExtraTime", "lifeline_extraTime", "lifeline_extraTime_used")]
        [InlineData("SetOfLifelines", "lifeline_set", "lifeline_5050_used")]
        [InlineData("switch", "lifeline_5050", "lifeline_5050_used")]
        [InlineData("", "lifeline_5050", "lifeline_5050_used")]
        [InlineData(null, "lifeline_5050", "lifeline_5050_used")]
        public void Lifelines(string id, string sprite, string used)
        {
            Assert.Equal(sprite, _assets.getLifeline(id).name);
            Assert.Equal(used, _assets.getLifelineUsed(id).name);
        }

        /// <summary>
        /// An unknown id gives null here instead of a fallback picture, so callers must cope with
        /// having no frame.
        /// </summary>
        [Theory]
        [InlineData("bronze", "frame_bronze")]
        [InlineData("silver", "frame_silver")]
        [InlineData("gold", "frame_gold")]
        [InlineData("platinum", "frame_platinum")]
        [InlineData("diamond", "frame_diamond")]
        [InlineData("red", "frame_red")]
        [InlineData("green", "frame_green")]
        [InlineData("vip", "frame_vip")]
        [InlineData("blue", null)]
        [InlineData("Gold", null)]
        [InlineData("", null)]
        [InlineData(null, null)]
        public void Frames(string id, string sprite) => Assert.Equal(sprite, _assets.getUserFrame(id)?.name);

        /// <summary>
        /// Rows sit on both sides of each limit. The upper ends 5, 10, 25, 50 and 100 belong to the
        /// smaller pile, so 25 is still gems_3 and 26 is gems_4; zero and negative amounts get the
        /// smallest.
        /// </summary>
        [Theory]
        [InlineData(int.MinValue, "gems_1")]
        [InlineData(0, "gems_1")]
        [InlineData(5, "gems_1")]
        [InlineData(6, "gems_2")]
        [InlineData(10, "gems_2")]
        [InlineData(11, "gems_3")]
        [InlineData(25, "gems_3")]
        [InlineData(26, "gems_4")]
        [InlineData(50, "gems_4")]
        [InlineData(51, "gems_5")]
        [InlineData(100, "gems_5")]
        [InlineData(101, "gems_6")]
        [InlineData(int.MaxValue, "gems_6")]
        public void DiamondPiles(int amount, string sprite) => Assert.Equal(sprite, _assets.getGemsByAmount(amount).name);

        /// <summary>
        /// The four look-ups share one rule: exact case, with bronze for the rest. "all" is bronze
        /// here, although it has a ticket of its own.
        /// </summary>
        [Theory]
        [InlineData("gold", "gold")]
        [InlineData("ruby", "ruby")]
        [InlineData("Gold", "bronze")]
        [InlineData("all", "bronze")]
        [InlineData(null, "bronze")]
        public void LadderSets(string id, string shown)
        {
            Assert.Equal("bigLevel_" + shown, _assets.getBigLevel(id).name);
            Assert.Equal("ladderHeaderBG_" + shown, _assets.getLadderHeaderBG(id).name);
            Assert.Equal("chooseQuizBG_" + shown, _assets.getChooseQuizBG(id).name);
            Assert.Equal("chooseQuizLockClosed_" + shown, _assets.getChooseQuizLockClosed(id).name);
        }

        /// <summary>
        /// Levels 1 to 6 have their own colours; a level outside that range, on either side, takes
        /// the colour of level 1.
        /// </summary>
        [Theory]
        [InlineData(1, 48, 149, 239)]
        [InlineData(2, 226, 76, 158)]
        [InlineData(3, 255, 209, 31)]
        [InlineData(4, 192, 231, 81)]
        [InlineData(5, 125, 108, 255)]
        [InlineData(6, 235, 82, 81)]
        [InlineData(0, 48, 149, 239)]
        [InlineData(7, 48, 149, 239)]
        [InlineData(-3, 48, 149, 239)]
        public void BoxColours(int level, int r, int g, int b)
            => Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)255), _assets.getBoxColor(level).ToBytes());

        [Fact]
        public void RichTextFindsTheIconsWhileTheRegistryLives()
        {
            var label = new GameObject("Label").AddComponent<Text>();
            // Icons can be named or numbered. The name "ticket" gives the ticket_all sprite, and
            // numbers 4 and 1 give the diamond and the 50:50.
            label.text = "<sprite name=diamond> 5 <sprite name=sats> <sprite name=ticket> <sprite=4> <sprite=1>";
            var sprites = label.GetInlineSprites();
            Assert.Equal(new[] { "diamond", "sats", "ticket_all", "diamond", "lifeline_5050" }, sprites.Select(s => s.name));

            // Destroying the registry must clear both statics at once, since no frame is run
            // before the checks. Text would otherwise go on resolving icons through a dead object.
            GameObject.Destroy(_assets.gameObject);
            Assert.Null(Text.SpriteResolver);
            Assert.Null(LadderAssets.instance);
        }

        /// <summary>Every sprite the registry hands out, and the other painted pictures.</summary>
        public static IEnumerable<Sprite> AllSprites(LadderAssets a)
        {
            // The sets are read through their values, so an entry added to one of these
            // dictionaries is covered without a change here.
            foreach (var set in new[] { a.tickets, a.bigLevels, a.ladderHeaderBGs, a.chooseQuizBGs, a.chooseQuizLocksClosed, a.lifelines, a.lifelinesUsed, a.userFrames })
                foreach (var s in set.Values) yield return s;
            foreach (var s in a.gems) yield return s;
            for (int level = 1; level <= BoxArt.Levels; level++) yield return BoxArt.Box(level);
            foreach (var row in DrawAssets.Default.draws)
                foreach (var s in new[] { row.listPanel, row.resultPanel, row.winPanel, row.panelRecess }) yield return s;
            foreach (var s in new[] { GemArt.Diamond, GemArt.Sats, PopupArt.Spinner, PopupArt.ErrorBadge, PopupArt.Stamp, PopupArt.StampSlot,
                         PopupArt.TickBox, PopupArt.Tick, PopupArt.Trophy, PopupArt.Shield, PopupArt.Card })
                yield return s;
        }

        [Fact]
        public void EveryPictureIsDistinctAndStaysInsideItsRect()
        {
            var sprites = AllSprites(_assets).ToList();
            // Names have to be unique, so a painter registered twice under one name fails here.
            Assert.Equal(sprites.Count, sprites.Select(s => s.name).Distinct().Count());
            // Guards the loop below, which would pass without testing anything if the list came
            // back empty or badly cut down.
            Assert.True(sprites.Count >= 80);
            foreach (var sprite in sprites)
            {
                // The first rect is the sprite's own size away from the origin, which catches
                // painters that ignore the rect's position. The wide and the tall one catch
                // painters that assume their own proportions.
                foreach (var rect in new[] { new Rect(10, 20, sprite.size.X, sprite.size.Y), new Rect(0, 0, 300, 120), new Rect(0, 0, 90, 200) })
                {
                    var rec = new BoundsRecorder();
                    sprite.Draw(rec, rect, Color.white);
                    Assert.True(rec.Calls >= 2, sprite.name + " draws next to nothing");
                    // Allows for soft edges and outlines, growing with the longer side: 1.5 + 3 =
                    // 4.5 for the 300 by 120 rect and 3.5 for the 90 by 200 one.
                    float slack = 1.5f + 0.01f * MathF.Max(rect.width, rect.height);
                    Assert.True(rec.Bounds.xMin >= rect.xMin - slack && rec.Bounds.yMin >= rect.yMin - slack
                        && rec.Bounds.xMax <= rect.xMax + slack && rec.Bounds.yMax <= rect.yMax + slack,
                        $"{sprite.name} spills out of {rect}: {rec.Bounds}");
                }
            }
        }

        [Fact]
        public void TintAlphaFadesEveryColour()
        {
            foreach (var sprite in AllSprites(_assets))
            {
                var rec = new BoundsRecorder();
                // White at half alpha leaves a painter's colours alone and only fades them, so
                // nothing may be drawn above 0.5. The small margin is for float rounding.
                sprite.Draw(rec, new Rect(0, 0, sprite.size.X, sprite.size.Y), new Color(1, 1, 1, 0.5f));
                Assert.True(rec.MaxAlpha <= 0.5f + 1e-4f, sprite.name + " ignores the fade");
            }
        }

        /// <summary>
        /// Sprites are painted again and again while the game runs, so a painter must not create
        /// garbage. The array and the recorder are made before measuring, and the recorder itself
        /// has to stay free of allocations too.
        /// </summary>
        [Fact]
        public void PaintingAllocatesNothing()
        {
            var sprites = AllSprites(_assets).ToArray();
            var rec = new BoundsRecorder();
            void PaintAll()
            {
                for (int i = 0; i < sprites.Length; i++) sprites[i].Draw(rec, new Rect(0, 0, 120, 120), Color.white);
            }
            // The first pass is not measured: it lets one-off work such as compiling methods and
            // filling caches happen. The counter covers this thread only, so tests on other
            // threads do not disturb it.
            PaintAll();
            long before = GC.GetAllocatedBytesForCurrentThread();
            PaintAll();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        /// <summary>Collects the extent and colours of what a painter draws.</summary>
        private sealed class BoundsRecorder : IRenderer
        {
            /// <summary>
            /// Starts inside out, with the minimum at the largest float and the maximum at the
            /// smallest, so the first point added sets all four sides.
            /// </summary>
            private float _x0 = float.MaxValue, _y0 = float.MaxValue, _x1 = float.MinValue, _y1 = float.MinValue;

            /// <summary>
            /// Counts colours used, not draw calls: a gradient adds 4, a line or a text adds 1.
            /// </summary>
            public int Calls { get; private set; }
            public float MaxAlpha { get; private set; }
            public Rect Bounds => new(_x0, _y0, _x1 - _x0, _y1 - _y0);
            public IFontMetrics Fonts => HeadlessFontMetrics.Instance;

            /// <summary>
            /// The pad widens the point in all four directions, by the radius for a circle and by
            /// half the thickness for a line's ends.
            /// </summary>
            private void Add(Vector2 p, float pad = 0)
            {
                _x0 = MathF.Min(_x0, p.X - pad); _y0 = MathF.Min(_y0, p.Y - pad);
                _x1 = MathF.Max(_x1, p.X + pad); _y1 = MathF.Max(_y1, p.Y + pad);
            }

            private void Use(Color c)
            {
                Calls++;
                MaxAlpha = MathF.Max(MaxAlpha, c.a);
            }

            private void AddRect(Rect r) { Add(new(r.xMin, r.yMin)); Add(new(r.xMax, r.yMax)); }

            /// <summary>
            /// Transforms and clips are not applied, so shapes are measured in the coordinates the
            /// painter passes in, and what a clip would cut off still counts.
            /// </summary>
            public void SetTransform(in Matrix3x2 localToCanvas) { }
            public void FillRect(Rect r, Color c) { Use(c); AddRect(r); }
            public void FillRoundedRect(Rect r, float radius, Color c) { Use(c); AddRect(r); }
            public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) { Use(c); AddRect(r); }

            public void FillGradient(Rect r, Color a, Color b, Color c, Color d)
            {
                Use(a); Use(b); Use(c); Use(d);
                AddRect(r);
            }

            public void FillCircle(Vector2 c, float radius, Color color) { Use(color); Add(c, radius); }

            public void FillRing(Vector2 c, float inner, float outer, float start, float end, Color color)
            {
                Use(color);
                // Without a hole the shape is a pie slice that reaches the centre, so the centre
                // belongs to its extent.
                if (inner <= 0) Add(c);
                // Samples the outer arc every 5 degrees; 0 to 90 gives 19 points. A sweep under 5
                // degrees is crossed in one step, so 0 to 3 samples both ends. The lower limit of
                // 0.01 keeps the step above zero when start equals end, where the loop would
                // otherwise never finish.
                for (float a = start; a <= end + 0.01f; a += MathF.Min(5f, MathF.Max(0.01f, end - start)))
                {
                    float rad = a * MathF.PI / 180f;
                    // Angles are in degrees: 0 gives the offset (0, -outer) and 90 gives (outer,
                    // 0).
                    Add(c + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * outer);
                }
            }

            public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Use(color); Add(a); Add(b); Add(c); }
            public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) { Use(colorA); Add(a); Add(b); Add(c); }

            public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
            {
                Use(color);
                foreach (var p in points) Add(p);
            }

            public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { Use(color); Add(a, thickness / 2); Add(b, thickness / 2); }
            public void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint) { Use(tint); AddRect(destination); }

            public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, FontWeight weight, Color color)
            {
                Use(color);
                // The width is the sum of the character advances from the headless metrics,
                // measured to the right of the position. At size 20 the two corners sit 4 and 20
                // below it.
                float w = 0;
                foreach (var ch in text) w += Fonts.Advance(ch, size, weight);
                // Glyph ink, not the line box: the cap height sits in the middle of the line.
                Add(position + new Vector2(0, size * 0.2f));
                Add(position + new Vector2(w, size * 1.0f));
            }

            public void PushClip(Rect localRect) { }
            public void PopClip() { }
        }
    }
}
