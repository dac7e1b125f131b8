using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The carousel's page dots: the current one lit and larger; pressing a dot turns to its page. The carousel lights them.</summary>
    public sealed class PageDots : Behaviour
    {
        public SnapCarousel carousel;
        public Color onColour = Palette.Gold;
        public Color offColour = new(1f, 1f, 1f, 0.35f);
        public float onScale = 1.35f;

        private readonly List<Image> _dots = new();

        public int count => _dots.Count;

        /// <summary>Adds a dot (made by the scene's template) for the next page.</summary>
        public void Add(GameObject dot)
        {
            int page = _dots.Count;
            var image = dot.GetComponent<Image>();
            _dots.Add(image);
            var button = dot.GetComponent<Button>() ?? dot.AddComponent<Button>();
            button.onClick.AddListener(() => carousel?.GoToPage(page));
            Lay();
        }

        public void Clear() => _dots.Clear();

        public void Highlight(int page)
        {
            for (int i = 0; i < _dots.Count; i++)
            {
                var image = _dots[i];
                if (image == null) continue;
                bool on = i == page;
                image.color = on ? onColour : offColour;
                image.transform.localScale = new Vector2(on ? onScale : 1f);
            }
        }

        private void Lay()
        {
            const float Step = 26f;
            float start = -(_dots.Count - 1) * Step / 2f;
            for (int i = 0; i < _dots.Count; i++)
                if (_dots[i] != null) _dots[i].transform.anchoredPosition = new Vector2(start + i * Step, 0f);
        }
    }
}
