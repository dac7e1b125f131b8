/*
 * Draws the ladder-themed sprites from a string id. The public factories capture the id in a
 * painter callback; when that runs, it turns the id into light, mid and dark tones through MetalOf
 * and layers shapes from back to front. PaintCrest is shared by the ticket, the badge and the
 * choice card, with RankOf supplying the star count where the rank should show. The ticket and the
 * lock keep their proportions through Fit, the badge works in a square, and the header and card
 * stretch to the rect they get.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Each ladder's look in its metal: tickets, the big level badge with its crest, the header strip,
    /// the ladder-choice card and its closed lock.
    /// </summary>
    public static class LadderArt
    {
        /// <summary>
        /// The order is the rank: RankOf turns the position into a star count, so bronze gives 1
        /// and ruby 6. An id that is not listed has index -1, which RankOf lifts to 1. A new ladder
        /// also needs a case in MetalOf, or it is painted in bronze.
        /// </summary>
        public static readonly string[] LadderIds = ["bronze", "silver", "gold", "platinum", "diamond", "ruby"];

        /// <summary>
        /// Tones run from light through mid to dark. The painters lean on that order, with dark for
        /// outlines and shadows and light for highlights.
        /// </summary>
        public static readonly Metal Bronze = Metal.Of("#F6C08E", "#C8793D", "#6E3A16");
        public static readonly Metal Silver = Metal.Of("#FFFFFF", "#B9C3CF", "#5E6A7A");
        public static readonly Metal GoldMetal = Metal.Of("#FFF1A8", "#FFC83D", "#A8660B");
        public static readonly Metal Platinum = Metal.Of("#F0FBFA", "#9CD3D6", "#3D6E78");
        public static readonly Metal DiamondBlue = Metal.Of("#C8F6FF", "#38B6FF", "#0D4399");
        public static readonly Metal Ruby = Metal.Of("#FFB0BC", "#E3264B", "#6E0A20");
        /// <summary>The all-draws ticket: the game's own violet.</summary>
        public static readonly Metal Violet = Metal.Of("#E6CCFF", "#9B5CFF", "#3E1A94");

        /// <summary>The metal of a ladder id; bronze for any other.</summary>
        public static Metal MetalOf(string id) => id switch
        {
            "silver" => Silver,
            "gold" => GoldMetal,
            "platinum" => Platinum,
            "diamond" => DiamondBlue,
            "ruby" => Ruby,
            "all" => Violet,
            _ => Bronze,
        };

        /// <summary>How many stars a ladder's crest carries (its rank).</summary>
        public static int RankOf(string id) => Math.Max(0, Array.IndexOf(LadderIds, id)) + 1;

        /// <summary>
        /// The id is not checked here: an unknown one still paints, as a bronze ticket with one
        /// star.
        /// </summary>
        public static Sprite Ticket(string id) => Sprite.Painted("ticket_" + id, new Vector2(160, 96), (r, rect, tint) => PaintTicket(r, rect, tint, id));
        public static Sprite BigLevel(string id) => Sprite.Painted("bigLevel_" + id, new Vector2(200, 200), (r, rect, tint) => PaintBigLevel(r, rect, tint, id));
        public static Sprite HeaderBG(string id) => Sprite.Painted("ladderHeaderBG_" + id, new Vector2(540, 150), (r, rect, tint) => PaintHeader(r, rect, tint, id));
        public static Sprite ChooseQuizBG(string id) => Sprite.Painted("chooseQuizBG_" + id, new Vector2(400, 560), (r, rect, tint) => PaintChoiceCard(r, rect, tint, id));
        public static Sprite LockClosed(string id) => Sprite.Painted("chooseQuizLockClosed_" + id, new Vector2(120, 140), (r, rect, tint) => PaintLock(r, rect, tint, id));

        // Tickets ----------------------------------------------------------------------------------

        private static void PaintTicket(IRenderer r, Rect rect, Color tint, string id)
        {
            var m = MetalOf(id);
            // Keep the ticket's own proportions inside whatever rect it is given.
            var t = Fit(rect, 160f / 96f);
            float radius = t.height * 0.14f;
            float stub = t.x + t.width * 0.3f;
            float notch = t.height * 0.12f;
            var shadow = new Rect(t.x, t.y + t.height * 0.05f, t.width, t.height * 0.95f);
            Shapes.NotchedRect(r, shadow, radius, stub, notch, Shapes.Alpha(m.dark, 0.9f) * tint);
            // The body stops at 0.93 of the height while the shadow runs to the full height,
            // leaving a dark lip below. Both use the same stub and notch so that the cut-outs line
            // up.
            var body = new Rect(t.x, t.y, t.width, t.height * 0.93f);
            Shapes.NotchedRect(r, body, radius, stub, notch, m.mid * tint);
            // Light upper half and an inner border on the main part.
            var shine = new Rect(body.x + body.width * 0.33f, body.y + body.height * 0.1f, body.width * 0.62f, body.height * 0.36f);
            r.FillRoundedRect(shine, shine.height * 0.4f, Shapes.Alpha(m.light, 0.45f) * tint);
            var inner = new Rect(body.x + body.width * 0.34f, body.y + body.height * 0.1f, body.width * 0.6f, body.height * 0.8f);
            // At 2.5% of the height the line would fall under one unit on tickets less than 40
            // high, so it is held at 1.
            r.StrokeRoundedRect(inner, radius * 0.7f, MathF.Max(1f, t.height * 0.025f), Shapes.Alpha(m.dark, 0.55f) * tint);
            // Perforation: a dotted line between the notches.
            int dots = 7;
            float top = body.y + notch * 1.4f, bottom = body.yMax - notch * 1.4f;
            for (int i = 0; i < dots; i++)
            {
                // Dividing by dots - 1 puts the first dot on top and the last on bottom; on a 160
                // by 96 ticket they are about 9.5 apart. There must be at least two dots, as one
                // would divide zero by zero.
                float y = top + (bottom - top) * i / (dots - 1);
                r.FillCircle(new Vector2(stub, y), t.height * 0.025f, Shapes.Alpha(m.dark, 0.7f) * tint);
            }
            // The stub carries a star; the main part the ladder's crest.
            Shapes.Star(r, new Vector2(t.x + t.width * 0.15f, body.center.Y), t.height * 0.2f, t.height * 0.085f, 5, 0f, m.light * tint);
            Shapes.Star(r, new Vector2(t.x + t.width * 0.15f, body.center.Y), t.height * 0.13f, t.height * 0.055f, 5, 0f, m.dark * tint);
            var crest = new Rect(inner.center.X - t.height * 0.24f, inner.center.Y - t.height * 0.29f, t.height * 0.48f, t.height * 0.56f);
            // RankOf would give "all" one star, since it is not in LadderIds. Passing 0 keeps the
            // shield free for the text painted over it next.
            PaintCrest(r, crest, id == "all" ? Violet : m, tint, id == "all" ? 0 : RankOf(id));
            if (id == "all") Shapes.TextShadowed(r, "ALL", crest.center + new Vector2(0, -crest.height * 0.04f), t.height * 0.2f, Color.white * tint, m.dark * tint);
        }

        /// <summary>A crest: a shield in the metal with a rim, a band of stars for its rank and a shine.</summary>
        public static void PaintCrest(IRenderer r, Rect rect, Metal m, Color tint, int stars)
        {
            // The order makes the rim: each smaller shield covers the middle of the one before,
            // leaving a dark outline and a light edge around the mid-toned core.
            Shapes.Shield(r, rect, m.dark * tint);
            var inner = Inset(rect, 0.09f);
            Shapes.Shield(r, inner, m.light * tint);
            var core = Inset(rect, 0.17f);
            Shapes.Shield(r, core, m.mid * tint);
            // Sheen down the left half.
            Shapes.Quad(r, Shapes.At(core, 0.18f, 0.12f), Shapes.At(core, 0.4f, 0.06f), Shapes.At(core, 0.4f, 0.9f), Shapes.At(core, 0.22f, 0.78f),
                Shapes.Alpha(Color.white, 0.22f) * tint);
            // A count of 0 gives a bare shield. The choice card relies on this for its faint
            // crest, because the stars are filled with plain white and would not fade with the
            // see-through metal it passes.
            if (stars <= 0) return;
            // Stars across the middle (up to three a row, the rest below).
            int top = Math.Min(stars, 3), below = stars - top;
            // Four stars split into rows of 3 and 1, five into 3 and 2, six into 3 and 3. A lone
            // star is drawn larger, at 0.34 of the core's width instead of 0.22.
            float size = core.width * (top == 1 ? 0.34f : 0.22f);
            for (int i = 0; i < top; i++)
            {
                // Two stars sit at 0.2 and 0.8, three at 0.2, 0.5 and 0.8. One star is handled
                // apart because top - 1 would be zero.
                float u = top == 1 ? 0.5f : 0.2f + 0.6f * i / (top - 1);
                var c = Shapes.At(core, u, below > 0 ? 0.34f : 0.44f);
                Shapes.Star(r, c, size, size * 0.45f, 5, 0f, m.dark * tint);
                Shapes.Star(r, c, size * 0.72f, size * 0.32f, 5, 0f, Color.white * tint);
            }
            for (int i = 0; i < below; i++)
            {
                // The lower row is narrower, from 0.32 to 0.68, and again places a single star in
                // the middle to avoid dividing by zero.
                float u = below == 1 ? 0.5f : 0.32f + 0.36f * i / (below - 1);
                var c = Shapes.At(core, u, 0.64f);
                Shapes.Star(r, c, size * 0.9f, size * 0.4f, 5, 0f, m.dark * tint);
                Shapes.Star(r, c, size * 0.64f, size * 0.28f, 5, 0f, Color.white * tint);
            }
        }

        // Big level badge --------------------------------------------------------------------------

        private static void PaintBigLevel(IRenderer r, Rect rect, Color tint, string id)
        {
            var m = MetalOf(id);
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            // Ribbon tails behind the medal.
            var ribbon = Shapes.Shade(m.mid, -0.35f);
            // The ribbon goes first so that the burst and discs cover its upper ends. The second
            // quad is this one with X negated, so change both together.
            Shapes.Quad(r, c + new Vector2(-R * 0.46f, R * 0.2f), c + new Vector2(-R * 0.12f, R * 0.34f), c + new Vector2(-R * 0.3f, R * 0.98f), c + new Vector2(-R * 0.62f, R * 0.86f), ribbon * tint);
            Shapes.Quad(r, c + new Vector2(R * 0.46f, R * 0.2f), c + new Vector2(R * 0.12f, R * 0.34f), c + new Vector2(R * 0.3f, R * 0.98f), c + new Vector2(R * 0.62f, R * 0.86f), ribbon * tint);
            // A burst of points around a double rim.
            Shapes.Star(r, c, R * 0.86f, R * 0.7f, 16, 11.25f, m.dark * tint);
            // The dark burst beneath is slightly larger and stays visible as an outline. 11.25
            // degrees is half of the 22.5 between 16 points, so the burst is turned by half a
            // step.
            Shapes.Star(r, c, R * 0.8f, R * 0.66f, 16, 11.25f, m.mid * tint);
            r.FillCircle(c, R * 0.64f, m.dark * tint);
            Shapes.RadialDisc(r, c, R * 0.58f, m.mid, m.light, tint, 6);
            r.FillRing(c, R * 0.5f, R * 0.54f, 0, 360, Shapes.Alpha(m.dark, 0.6f) * tint);
            PaintCrest(r, new Rect(c.X - R * 0.3f, c.Y - R * 0.36f, R * 0.6f, R * 0.7f), m, tint, RankOf(id));
            // Angles run clockwise from 12 o'clock, so this glint lies at the upper left, on the
            // dark rim left showing between 0.58 and 0.64 of R.
            r.FillRing(c, R * 0.6f, R * 0.63f, 300f, 350f, Shapes.Alpha(Color.white, 0.8f) * tint);
            Shapes.Sparkle(r, c + new Vector2(R * 0.5f, -R * 0.52f), R * 0.14f, tint);
        }

        // Header strip -----------------------------------------------------------------------------

        private static void PaintHeader(IRenderer r, Rect rect, Color tint, string id)
        {
            var m = MetalOf(id);
            var deep = Shapes.Shade(m.dark, -0.35f);
            r.FillGradient(rect, m.dark * tint, m.dark * tint, deep * tint, deep * tint);
            // Rays from the centre line, alternate ones lit.
            var origin = new Vector2(rect.center.X, rect.y + rect.height * 0.5f);
            Shapes.Rays(r, rect, origin, 12, 12f, Shapes.Alpha(m.light, 0.08f) * tint);
            Shapes.Glow(r, origin, Shapes.Min(rect) * 0.5f, m.mid, tint, 5);
            // A metal bar along the bottom edge with its highlight.
            float bar = rect.height * 0.08f;
            r.FillRect(new Rect(rect.x, rect.yMax - bar, rect.width, bar), m.mid * tint);
            // Light covers the top 35% of the bar and dark the bottom 25%, so the mid tone shows
            // in the 40% between. On a header 150 high the bar is 12, split into 4.2, 4.8 and 3.
            r.FillRect(new Rect(rect.x, rect.yMax - bar, rect.width, bar * 0.35f), m.light * tint);
            r.FillRect(new Rect(rect.x, rect.yMax - bar * 0.25f, rect.width, bar * 0.25f), m.dark * tint);
            // Studs along the bar.
            int studs = 9;
            // The half step centres each stud in its ninth of the width: at 540 wide they fall at
            // 30, 90 and so on up to 510.
            for (int i = 0; i < studs; i++)
                r.FillCircle(new Vector2(rect.x + rect.width * (i + 0.5f) / studs, rect.yMax - bar * 0.55f), bar * 0.22f, m.light * tint);
            Shapes.Sparkle(r, Shapes.At(rect, 0.12f, 0.3f), rect.height * 0.06f, tint);
            Shapes.Sparkle(r, Shapes.At(rect, 0.86f, 0.22f), rect.height * 0.08f, tint);
        }

        // Ladder choice card -----------------------------------------------------------------------

        private static void PaintChoiceCard(IRenderer r, Rect rect, Color tint, string id)
        {
            var m = MetalOf(id);
            float radius = Shapes.Min(rect) * 0.08f;
            Shapes.RoundedGradient(r, rect, radius, m.light, m.dark, tint);
            float edge = Shapes.Min(rect) * 0.035f;
            var inner = new Rect(rect.x + edge, rect.y + edge, rect.width - 2 * edge, rect.height - 2 * edge);
            var top = Color.Lerp(Palette.PanelLight, m.mid, 0.45f);
            var bottom = Color.Lerp(Palette.BackgroundBottom, m.dark, 0.35f);
            // Taking the edge off the radius keeps the inner and outer corners concentric and the
            // border even. A 400 by 560 card gives 32 - 14 = 18. The edge factor must stay below
            // the radius factor, or this turns negative.
            Shapes.RoundedGradient(r, inner, radius - edge, top, bottom, tint);
            // A spotlight behind where the ladder's badge sits.
            Shapes.Glow(r, Shapes.At(inner, 0.5f, 0.3f), Shapes.Min(inner) * 0.3f, m.light, tint, 5);
            // Diagonal sheen across the top corner.
            Shapes.Quad(r, Shapes.At(inner, 0.0f, 0.12f), Shapes.At(inner, 0.18f, 0.0f), Shapes.At(inner, 0.34f, 0.0f), Shapes.At(inner, 0.0f, 0.24f),
                Shapes.Alpha(Color.white, 0.12f) * tint);
            // A faint crest in the lower half, under the texts.
            PaintCrest(r, Shapes.Part(inner, 0.3f, 0.56f, 0.4f, 0.34f), new Metal(Shapes.Alpha(m.light, 0.22f), Shapes.Alpha(m.mid, 0.16f), Shapes.Alpha(m.dark, 0.28f)), tint, 0);
            // Corner studs.
            float stud = edge * 0.7f;
            r.FillCircle(new Vector2(rect.x + radius, rect.y + radius), stud, m.light * tint);
            r.FillCircle(new Vector2(rect.xMax - radius, rect.y + radius), stud, m.light * tint);
            r.FillCircle(new Vector2(rect.x + radius, rect.yMax - radius), stud, m.mid * tint);
            r.FillCircle(new Vector2(rect.xMax - radius, rect.yMax - radius), stud, m.mid * tint);
        }

        // Lock -------------------------------------------------------------------------------------

        private static void PaintLock(IRenderer r, Rect rect, Color tint, string id)
        {
            var m = MetalOf(id);
            var s = Fit(rect, 120f / 140f);
            var c = Shapes.At(s, 0.5f, 0.36f);
            float w = s.width;
            // Shackle: a half ring with straight legs.
            float sr = w * 0.27f, st = w * 0.11f;
            // 270 to 450 sweeps the upper half, from 9 o'clock over the top to 3 o'clock; the end
            // is written past 360 so that the range keeps rising.
            Shapes.Arc(r, c, sr, st, 270f, 450f, m.dark * tint);
            Shapes.Arc(r, c, sr, st * 0.55f, 270f, 450f, m.light * tint);
            // The legs continue the arc's ends from 0.36 to 0.5 of the height. The body starts at
            // 0.44 and is painted later, so it hides their last part and the lock looks closed.
            r.FillRect(new Rect(c.X - sr - st / 2, c.Y, st, s.height * 0.14f), m.dark * tint);
            r.FillRect(new Rect(c.X + sr - st / 2, c.Y, st, s.height * 0.14f), m.dark * tint);
            // Body.
            var body = Shapes.Part(s, 0.08f, 0.44f, 0.84f, 0.54f);
            r.FillRoundedRect(new Rect(body.x, body.y + body.height * 0.05f, body.width, body.height), w * 0.1f, Shapes.Alpha(Color.black, 0.35f) * tint);
            Shapes.RoundedGradient(r, body, w * 0.1f, m.light, m.dark, tint);
            // The margin comes from w on both axes, so the metal edge is equally wide on all
            // sides.
            var plate = new Rect(body.x + w * 0.05f, body.y + w * 0.05f, body.width - w * 0.1f, body.height - w * 0.1f);
            Shapes.RoundedGradient(r, plate, w * 0.07f, m.mid, Shapes.Shade(m.mid, -0.25f), tint);
            // Keyhole.
            var kc = Shapes.At(body, 0.5f, 0.42f);
            var hole = Shapes.Shade(m.dark, -0.5f) * tint;
            r.FillCircle(kc, w * 0.08f, hole);
            r.FillTriangle(kc + new Vector2(-w * 0.05f, 0), kc + new Vector2(w * 0.05f, 0), kc + new Vector2(0, body.height * 0.36f), hole);
            r.FillRect(new Rect(kc.X - w * 0.035f, kc.Y, w * 0.07f, body.height * 0.34f), hole);
            r.FillRect(new Rect(plate.x + plate.width * 0.08f, plate.y + plate.height * 0.08f, plate.width * 0.84f, plate.height * 0.1f), Shapes.Alpha(Color.white, 0.25f) * tint);
        }

        // Helpers ----------------------------------------------------------------------------------

        /// <summary>The largest rect of the given aspect (width / height) centred in the rect.</summary>
        public static Rect Fit(Rect rect, float aspect)
        {
            float w = rect.width, h = rect.height;
            // A rect wider than the aspect is limited by its height, any other by its width: 300
            // by 100 at aspect 2 becomes 200 by 100, moved right by 50. A zero height does not
            // throw, since float division gives infinity or NaN, and the result is an empty rect.
            // The aspect must be above zero.
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            return new Rect(rect.x + (rect.width - w) / 2f, rect.y + (rect.height - h) / 2f, w, h);
        }

        /// <summary>
        /// Shrinks by k at the left, right and bottom but by only 0.8k at the top. A 100 by 100
        /// rect with k = 0.09 becomes 82 by 83.8 at (9, 7.2). k must stay below 0.5 to leave any
        /// width.
        /// </summary>
        private static Rect Inset(Rect rect, float k)
            => new(rect.x + rect.width * k, rect.y + rect.height * k * 0.8f, rect.width * (1 - 2 * k), rect.height * (1 - 1.8f * k));
    }
}
