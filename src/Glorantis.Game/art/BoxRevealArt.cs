using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The mystery box reveal: the crate's body and lid drawn in whatever colour the image is tinted (the
    /// level's box colour), the closed crate, the shine behind it, a reward's tile and its guide slot.
    /// </summary>
    public static class BoxRevealArt
    {
        private static readonly Color Ribbon = Color.Hex("#FFF3C4");

        /// <summary>The closed crate; its image colour is the box colour.</summary>
        public static readonly Sprite ClosedCrate = Sprite.Painted("crate_closed", new Vector2(260, 260),
            (r, rect, tint) => BoxArt.PaintBox(r, Shapes.Square(rect), Keep(tint), Opaque(tint)));

        /// <summary>The crate without its lid, open at the top.</summary>
        public static readonly Sprite CrateBody = Sprite.Painted("crate_body", new Vector2(260, 260), PaintBody);

        /// <summary>The lid with its bow, drawn over the body's top edge.</summary>
        public static readonly Sprite CrateLid = Sprite.Painted("crate_lid", new Vector2(260, 120), PaintLid);

        /// <summary>Gold rays around the crate.</summary>
        public static readonly Sprite Shine = Sprite.Painted("crate_shine", new Vector2(520, 520), PaintShine);

        /// <summary>A rounded, glassy tile behind a revealed reward.</summary>
        public static readonly Sprite RewardTile = Sprite.Painted("box_reward_tile", new Vector2(120, 150), PaintTile);

        /// <summary>The faint slot that marks where a reward will rest.</summary>
        public static readonly Sprite Guide = Sprite.Painted("box_reward_guide", new Vector2(120, 150),
            (r, rect, tint) => r.StrokeRoundedRect(rect, 18, 2, Shapes.Alpha(Palette.PanelEdge, 0.5f) * Keep(tint)));

        // The colour parts take the tint; the ribbon and shading keep their own colour, only its alpha.
        private static Color Keep(Color tint) => Color.white with { a = tint.a };
        private static Color Opaque(Color tint) => tint with { a = 1f };

        private static void PaintBody(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var colour = Opaque(tint);
            var keep = Keep(tint);
            var dark = Shapes.Shade(colour, -0.35f);
            r.FillRoundedRect(Shapes.Part(s, 0.16f, 0.86f, 0.68f, 0.08f), s.width * 0.04f, Shapes.Alpha(Color.black, 0.3f) * keep);
            // The inside shows through the open top.
            Shapes.Quad(r, Shapes.At(s, 0.16f, 0.44f), Shapes.At(s, 0.28f, 0.38f), Shapes.At(s, 0.84f, 0.38f), Shapes.At(s, 0.72f, 0.44f), Shapes.Shade(dark, -0.45f) * keep);
            Shapes.Glow(r, Shapes.At(s, 0.5f, 0.41f), s.width * 0.22f, Palette.Gold, keep, 6);
            var front = Shapes.Part(s, 0.16f, 0.44f, 0.56f, 0.46f);
            Shapes.RoundedGradient(r, front, s.width * 0.03f, colour, dark, keep);
            Shapes.Quad(r, Shapes.At(s, 0.72f, 0.44f), Shapes.At(s, 0.84f, 0.38f), Shapes.At(s, 0.84f, 0.84f), Shapes.At(s, 0.72f, 0.9f), Shapes.Shade(dark, -0.2f) * keep);
            r.FillRect(Shapes.Part(s, 0.39f, 0.44f, 0.1f, 0.46f), Ribbon * keep);
            r.FillRect(Shapes.Part(s, 0.47f, 0.44f, 0.02f, 0.46f), Shapes.Alpha(Palette.GoldDeep, 0.5f) * keep);
            r.FillRect(Shapes.Part(s, 0.16f, 0.44f, 0.56f, 0.02f), Shapes.Alpha(Color.white, 0.35f) * keep);
        }

        private static void PaintLid(IRenderer r, Rect rect, Color tint)
        {
            var colour = Opaque(tint);
            var keep = Keep(tint);
            var light = Shapes.Shade(colour, 0.35f);
            var dark = Shapes.Shade(colour, -0.35f);
            // Drawn in the top band of a square the body's size, so lid and body line up.
            var s = new Rect(rect.x, rect.y + rect.height - rect.width * 0.5f, rect.width, rect.width);
            Shapes.Quad(r, Shapes.At(s, 0.12f, 0.34f), Shapes.At(s, 0.26f, 0.26f), Shapes.At(s, 0.9f, 0.26f), Shapes.At(s, 0.76f, 0.34f), light * keep);
            Shapes.RoundedGradient(r, Shapes.Part(s, 0.12f, 0.34f, 0.64f, 0.14f), s.width * 0.02f, Shapes.Shade(colour, 0.12f), colour, keep);
            Shapes.Quad(r, Shapes.At(s, 0.76f, 0.34f), Shapes.At(s, 0.9f, 0.26f), Shapes.At(s, 0.9f, 0.4f), Shapes.At(s, 0.76f, 0.48f), dark * keep);
            r.FillRect(Shapes.Part(s, 0.39f, 0.34f, 0.1f, 0.14f), Ribbon * keep);
            Shapes.Quad(r, Shapes.At(s, 0.39f, 0.34f), Shapes.At(s, 0.53f, 0.26f), Shapes.At(s, 0.63f, 0.26f), Shapes.At(s, 0.49f, 0.34f), Ribbon * keep);
            var knot = Shapes.At(s, 0.51f, 0.27f);
            float loop = s.width * 0.13f;
            var bowDark = Palette.GoldDeep * keep;
            var bow = Ribbon * keep;
            r.FillTriangle(knot, knot + new Vector2(-loop * 1.5f, -loop * 1.1f), knot + new Vector2(-loop * 1.6f, loop * 0.3f), bowDark);
            r.FillTriangle(knot, knot + new Vector2(loop * 1.5f, -loop * 1.1f), knot + new Vector2(loop * 1.6f, loop * 0.3f), bowDark);
            r.FillTriangle(knot, knot + new Vector2(-loop * 1.3f, -loop * 0.9f), knot + new Vector2(-loop * 1.4f, loop * 0.15f), bow);
            r.FillTriangle(knot, knot + new Vector2(loop * 1.3f, -loop * 0.9f), knot + new Vector2(loop * 1.4f, loop * 0.15f), bow);
            r.FillCircle(knot, loop * 0.42f, bowDark);
            r.FillCircle(knot, loop * 0.3f, bow);
        }

        private static void PaintShine(IRenderer r, Rect rect, Color tint)
        {
            var c = Shapes.At(rect, 0.5f, 0.5f);
            Shapes.Glow(r, c, rect.width * 0.36f, Palette.Gold, tint, 10);
            float radius = rect.width * 0.5f;
            for (int i = 0; i < 12; i++)
            {
                float a = i * 30f;
                var p1 = Shapes.OnCircle(c, radius, a - 5f);
                var p2 = Shapes.OnCircle(c, radius, a + 5f);
                r.FillTriangle(c, p1, p2, Shapes.Alpha(Palette.Gold, 0.22f) * tint);
            }
            Shapes.Sparkle(r, Shapes.At(rect, 0.2f, 0.25f), rect.width * 0.04f, tint);
            Shapes.Sparkle(r, Shapes.At(rect, 0.8f, 0.3f), rect.width * 0.03f, tint);
            Shapes.Sparkle(r, Shapes.At(rect, 0.75f, 0.8f), rect.width * 0.035f, tint);
        }

        private static void PaintTile(IRenderer r, Rect rect, Color tint)
        {
            Shapes.RoundedGradient(r, rect, 18, Palette.PanelLight, Palette.Panel, tint);
            r.StrokeRoundedRect(rect, 18, 2.5f, Palette.Gold * tint);
            r.FillRoundedRect(Shapes.Part(rect, 0.08f, 0.04f, 0.84f, 0.2f), 12, Shapes.Alpha(Color.white, 0.08f) * tint);
        }
    }
}
