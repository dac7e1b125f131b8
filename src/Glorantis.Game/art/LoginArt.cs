using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Pictures of the login screens: the game's emblem, the guest picture, and the social provider's own look
    /// (its colours and mark belong to the provider's sheet, not to the game's palette).
    /// </summary>
    public static class LoginArt
    {
        public static readonly Color ProviderBlue = Color.Hex("#2F5BD3");
        public static readonly Color ProviderInk = Color.Hex("#1C1E21");
        public static readonly Color ProviderGrey = Color.Hex("#65676B");
        public static readonly Color ProviderRow = Color.Hex("#F0F2F5");
        public static readonly Color ProviderButton = Color.Hex("#E4E6EB");
        private static readonly Color GuestDisc = Color.Hex("#4B4F7A");
        private static readonly Color GuestPerson = Color.Hex("#C9CCE8");
        public static readonly Color[] AvatarColours = [Color.Hex("#E8590C"), Color.Hex("#2F9E44"), Color.Hex("#7048E8")];

        public static readonly Sprite Emblem = Sprite.Painted("login_emblem", new Vector2(200, 200), PaintEmblem);
        public static readonly Sprite GuestAvatar = Sprite.Painted("guest_avatar", new Vector2(128, 128), PaintGuest);
        /// <summary>The provider's mark in its blue square.</summary>
        public static readonly Sprite ProviderMark = Sprite.Painted("provider_mark", new Vector2(64, 64), (r, rect, tint) => PaintMark(r, rect, tint, true));
        /// <summary>The provider's mark alone, white, for its blue button.</summary>
        public static readonly Sprite ProviderMarkWhite = Sprite.Painted("provider_mark_white", new Vector2(64, 64), (r, rect, tint) => PaintMark(r, rect, tint, false));

        /// <summary>A coloured disc with two initials, as the provider shows its people.</summary>
        public static Sprite InitialsAvatar(string initials, Color colour)
            => Sprite.Painted("avatar_" + initials, new Vector2(96, 96), (r, rect, tint) =>
            {
                var sq = Shapes.Square(rect);
                float radius = sq.width / 2;
                r.FillCircle(sq.center, radius, colour * tint);
                float size = sq.width * 0.38f;
                float w = 0;
                foreach (var ch in initials) w += r.Fonts.Advance(ch, size, FontWeight.Bold);
                var top = new Vector2(sq.center.X - w / 2, sq.center.Y - r.Fonts.LineHeight(size) / 2);
                r.DrawText(initials, top, size, FontWeight.Bold, Color.white * tint);
            });

        /// <summary>A gold medallion holding three rising steps and a star: the climb to the top prize.</summary>
        private static void PaintEmblem(IRenderer r, Rect rect, Color tint)
        {
            var sq = Shapes.Square(rect);
            var c = sq.center;
            float R = sq.width / 2;
            r.FillCircle(c, R, Palette.GoldDeep.WithAlpha(0.25f) * tint);
            r.FillCircle(c, R * 0.92f, Palette.GoldDeep * tint);
            r.FillCircle(c, R * 0.86f, Palette.Gold * tint);
            r.FillCircle(c, R * 0.76f, Palette.PanelLight * tint);
            r.FillCircle(c, R * 0.70f, Palette.Panel * tint);

            // Steps, lit from above.
            float stepW = R * 0.3f, gap = R * 0.06f, baseY = c.Y + R * 0.42f;
            float x = c.X - (3 * stepW + 2 * gap) / 2;
            for (int i = 0; i < 3; i++)
            {
                float h = R * (0.28f + 0.2f * i);
                var step = new Rect(x + i * (stepW + gap), baseY - h, stepW, h);
                r.FillRoundedRect(step, R * 0.04f, Palette.GoldDeep * tint);
                r.FillRoundedRect(new Rect(step.x, step.y, step.width, MathF.Min(step.height, R * 0.1f)), R * 0.04f, Palette.Gold * tint);
            }

            // A five-pointed star over the highest step.
            var sc = new Vector2(x + 2 * (stepW + gap) + stepW / 2, baseY - R * 0.68f - R * 0.2f);
            Star(r, sc, R * 0.17f, R * 0.07f, Color.white * tint);
        }

        private static void Star(IRenderer r, Vector2 c, float outer, float inner, Color colour)
        {
            Span<Vector2> tri = stackalloc Vector2[3];
            for (int i = 0; i < 5; i++)
            {
                float a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
                float a0 = a - MathF.PI / 5, a1 = a + MathF.PI / 5;
                var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
                var left = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * inner;
                var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
                r.FillTriangle(left, tip, right, colour);
                r.FillTriangle(c, left, right, colour);
            }
        }

        /// <summary>A grey disc with a pale head and shoulders.</summary>
        private static void PaintGuest(IRenderer r, Rect rect, Color tint)
        {
            var sq = Shapes.Square(rect);
            var c = sq.center;
            float R = sq.width / 2;
            r.FillCircle(c, R, GuestDisc * tint);
            var person = GuestPerson * tint;
            r.FillCircle(new Vector2(c.X, c.Y - R * 0.2f), R * 0.32f, person);
            // Shoulders: the upper half of a disc, kept inside the picture's circle.
            r.FillRing(new Vector2(c.X, c.Y + R * 0.85f), 0, R * 0.5f, -90, 90, person);
        }

        /// <summary>Two friends side by side.</summary>
        private static void PaintMark(IRenderer r, Rect rect, Color tint, bool boxed)
        {
            var sq = Shapes.Square(rect);
            float s = sq.width;
            var ink = Color.white * tint;
            if (boxed) r.FillRoundedRect(sq, s * 0.22f, ProviderBlue * tint);
            var c = sq.center;
            var back = ink.WithAlpha(ink.a * 0.7f);
            r.FillCircle(new Vector2(c.X + s * 0.13f, c.Y - s * 0.12f), s * 0.12f, back);
            r.FillRing(new Vector2(c.X + s * 0.13f, c.Y + s * 0.26f), 0, s * 0.2f, -90, 90, back);
            r.FillCircle(new Vector2(c.X - s * 0.1f, c.Y - s * 0.08f), s * 0.14f, ink);
            r.FillRing(new Vector2(c.X - s * 0.1f, c.Y + s * 0.32f), 0, s * 0.24f, -90, 90, ink);
        }
    }
}
