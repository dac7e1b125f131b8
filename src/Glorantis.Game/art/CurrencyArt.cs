/*
 * Builds the coin icons from a table of codes, marks and face colours, and three tiles that differ
 * only in their colours. Both kinds are made when the class initialises, through painters that
 * capture their row or colours and draw relative to the rectangle they are given.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The currency choice's pictures: a coin per currency, named code + "_icon", and the tile in its three looks.</summary>
    public static class CurrencyArt
    {
        /// <summary>
        /// Row order is the order of Icons, and the code forms the sprite's name: "USD" gives
        /// "USD_icon".
        /// </summary>
        private static readonly (string Code, string Mark, Color Face)[] Coins =
        [
            ("USD", "$", Color.Hex("#2FCB6A")),
            ("GBP", "£", Color.Hex("#9B5CFF")),
            ("EUR", "€", Color.Hex("#3F8CF5")),
            ("CAD", "C$", Color.Hex("#FF4D5E")),
            ("AUD", "A$", Color.Hex("#FFB02E")),
        ];

        /// <summary>
        /// Must stay below Coins: MakeIcons reads the table at once, and static fields initialise
        /// in written order, so above it the table would still be null.
        /// </summary>
        public static readonly List<Sprite> Icons = MakeIcons();

        public static readonly Sprite TileNeutral = Tile("currency_tile", Palette.PanelLight, Palette.Panel, Palette.PanelEdge);
        public static readonly Sprite TileSelected = Tile("currency_tile_selected", Color.Hex("#5A4BC8"), Palette.PanelLight, Palette.Gold);
        public static readonly Sprite TileSuccess = Tile("currency_tile_success", Color.Hex("#2FCB6A"), Color.Hex("#138A41"), Color.Hex("#B9F5CF"));

        private static List<Sprite> MakeIcons()
        {
            var icons = new List<Sprite>(Coins.Length);
            // The loop's variables are new on each turn, so each painter keeps its own mark and
            // face.
            foreach (var (code, mark, face) in Coins)
                icons.Add(Sprite.Painted(code + "_icon", new Vector2(80, 80), (r, rect, tint) => PaintCoin(r, rect, tint, mark, face)));
            return icons;
        }

        private static void PaintCoin(IRenderer r, Rect rect, Color tint, string mark, Color face)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c + new Vector2(0, R * 0.06f), R, Shapes.Shade(face, 0.55f) * tint);
            Shapes.RadialDisc(r, c, R * 0.94f, Shapes.Shade(face, 0.85f), Color.Lerp(face, Color.white, 0.35f), tint);
            r.FillRing(c, R * 0.72f, R * 0.78f, 0, 360, Shapes.Alpha(Color.white, 0.35f) * tint);
            // Two-character marks get smaller text to fit the coin: at 80 wide, R is 40, so "$" is
            // drawn at 42 and "C$" at 31.2.
            Shapes.TextShadowed(r, mark, c, R * (mark.Length > 1 ? 0.78f : 1.05f), Color.white * tint, Shapes.Alpha(Color.black, 0.35f) * tint);
        }

        private static Sprite Tile(string name, Color top, Color bottom, Color edge) => Sprite.Painted(name, new Vector2(420, 96), (r, rect, tint) =>
        {
            // Taken from the height alone, so a wider tile keeps the same corners: 96 high gives
            // about 26.9.
            float radius = rect.height * 0.28f;
            Shapes.RoundedGradient(r, rect, radius, top, bottom, tint);
            r.FillRoundedRect(new Rect(rect.x + 12, rect.y + 6, rect.width - 24, rect.height * 0.26f), radius * 0.6f, Shapes.Alpha(Color.white, 0.08f) * tint);
            // Stroked last so the gradient and gloss do not cover the edge.
            r.StrokeRoundedRect(rect, radius, 3f, edge * tint);
        });
    }
}
