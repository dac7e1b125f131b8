using System.Collections.Generic;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The look of each ticket draw: its card panels in the ladder's metal and its text colour.</summary>
    public sealed class DrawAssets
    {
        public enum drawPanelType { list = 0, result = 1, win = 2, recess = 3 }

        public sealed class DrawSprites
        {
            public string id;
            public Sprite listPanel;
            public Sprite resultPanel;
            public Sprite winPanel;
            public Sprite panelRecess;
            public Color textColour;
        }

        public List<DrawSprites> draws = new();

        private static DrawAssets _default;

        /// <summary>The game's draw looks, one row per ladder, painted by code.</summary>
        public static DrawAssets Default => _default ??= Build();

        /// <summary>The panel of the first row with exactly this id; null when there is none.</summary>
        public Sprite getDrawPanel(string ladder, drawPanelType type)
        {
            var row = Find(ladder);
            if (row == null) return null;
            return type switch
            {
                drawPanelType.list => row.listPanel,
                drawPanelType.result => row.resultPanel,
                drawPanelType.win => row.winPanel,
                _ => row.panelRecess,
            };
        }

        /// <summary>The text colour of the first row with exactly this id; white when there is none.</summary>
        public Color GetDrawColor(string ladder) => Find(ladder)?.textColour ?? Color.white;

        private DrawSprites Find(string id)
        {
            for (int i = 0; i < draws.Count; i++)
                if (draws[i] != null && string.Equals(draws[i].id, id, StringComparison.Ordinal)) return draws[i];
            return null;
        }

        private static DrawAssets Build()
        {
            var assets = new DrawAssets();
            // The ladders' draws and the draw of all ladders.
            foreach (var id in (string[])[.. LadderArt.LadderIds, "all"])
            {
                var m = LadderArt.MetalOf(id);
                assets.draws.Add(new DrawSprites
                {
                    id = id,
                    listPanel = Sprite.Painted("drawList_" + id, new Vector2(480, 170), (r, rect, tint) => PaintPanel(r, rect, tint, m, 0.18f)),
                    resultPanel = Sprite.Painted("drawResult_" + id, new Vector2(480, 220), (r, rect, tint) => PaintPanel(r, rect, tint, m, 0.12f)),
                    winPanel = Sprite.Painted("drawWin_" + id, new Vector2(460, 420), (r, rect, tint) => PaintWinPanel(r, rect, tint, m)),
                    panelRecess = Sprite.Painted("drawRecess_" + id, new Vector2(360, 110), (r, rect, tint) => PaintRecess(r, rect, tint, m)),
                    textColour = m.light,
                });
            }
            return assets;
        }

        private static void PaintPanel(IRenderer r, Rect rect, Color tint, Metal m, float radiusShare)
        {
            float radius = Shapes.Min(rect) * radiusShare;
            Shapes.RoundedGradient(r, rect, radius, m.mid, m.dark, tint);
            float edge = Shapes.Min(rect) * 0.04f;
            var inner = new Rect(rect.x + edge, rect.y + edge, rect.width - 2 * edge, rect.height - 2 * edge);
            Shapes.RoundedGradient(r, inner, radius - edge, Color.Lerp(Palette.PanelLight, m.dark, 0.5f), Color.Lerp(Palette.BackgroundBottom, m.dark, 0.3f), tint);
            r.FillRoundedRect(new Rect(inner.x + inner.width * 0.04f, inner.y + inner.height * 0.06f, inner.width * 0.92f, inner.height * 0.2f),
                inner.height * 0.1f, Shapes.Alpha(Color.white, 0.07f) * tint);
        }

        private static void PaintWinPanel(IRenderer r, Rect rect, Color tint, Metal m)
        {
            PaintPanel(r, rect, tint, m, 0.08f);
            var c = Shapes.At(rect, 0.5f, 0.42f);
            // Rays of a win behind the jackpot.
            Shapes.Rays(r, rect, c, 16, 9f, Shapes.Alpha(m.light, 0.08f) * tint);
            Shapes.Glow(r, c, Shapes.Min(rect) * 0.4f, m.light, tint, 5);
            Shapes.Sparkle(r, Shapes.At(rect, 0.14f, 0.2f), rect.width * 0.04f, tint);
            Shapes.Sparkle(r, Shapes.At(rect, 0.86f, 0.26f), rect.width * 0.05f, tint);
            Shapes.Sparkle(r, Shapes.At(rect, 0.8f, 0.78f), rect.width * 0.03f, tint);
        }

        private static void PaintRecess(IRenderer r, Rect rect, Color tint, Metal m)
        {
            float radius = rect.height * 0.3f;
            // A sunken well: dark at the top where the lip shades it, a rim of the metal's light.
            var deep = Color.Lerp(Color.black, m.dark, 0.35f);
            Shapes.RoundedGradient(r, rect, radius, Shapes.Alpha(deep, 0.85f), Shapes.Alpha(Color.Lerp(deep, m.dark, 0.6f), 0.7f), tint);
            r.FillRoundedRect(new Rect(rect.x + radius * 0.5f, rect.y + 3, rect.width - radius, rect.height * 0.12f), rect.height * 0.06f, Shapes.Alpha(Color.black, 0.35f) * tint);
            r.StrokeRoundedRect(rect, radius, 2f, Shapes.Alpha(m.light, 0.6f) * tint);
        }
    }
}
