/*
 * Turns a string with inline tags into positioned runs and draws them. Parsing fills parallel
 * arrays of visible characters and style indexes; layout picks a size, cuts the characters into
 * lines and then into runs of one style; drawing walks the runs. Setters only raise one of two
 * dirty flags, and the work happens when a getter or Draw next asks for a result. A new parse
 * forces a new layout, because lines and runs hold indexes into the character array. Getters
 * measure with the metrics of the last layout, or with the default ones before there is one.
 */
using System.Globalization;
using System.Numerics;

namespace Glorantis.Engine;

/// <summary>
/// The order matters: Layout takes the value modulo 3 as the column (0 left, 1 centre, 2 right), so
/// MiddleRight = 5 gives 2. New values must keep rows of three.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A label with alignment, word wrap, shrink-to-fit and a small rich-text subset:
/// &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;, &lt;b&gt;, &lt;size=NN&gt; (also NN%, +N, -N),
/// &lt;sprite=N&gt; and &lt;sprite name=xxx&gt;, each closed by its end tag. Anything else is shown as written.
/// The layout is kept until the text, a setting, the rect or the font changes.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Looks up inline sprites by name or index (as written in the tag) for every text.</summary>
    public static Func<string, Sprite?>? SpriteResolver { get; set; }
    /// <summary>Metrics used before a renderer has drawn the text (and headless).</summary>
    public static IFontMetrics DefaultFonts { get; set; } = HeadlessFontMetrics.Instance;

    /// <summary>
    /// Holds one slot in the character array for a sprite, so wrapping, indexes and line ranges
    /// count it as one character. The sprite itself is found through the slot's style.
    /// </summary>
    private const char SpriteChar = '\uFFFC';
    private const float Ascent = 0.8f; // baseline as a share of the line height

    /// <summary>
    /// Also serves as the entry type of the size stack, where only Size, Scale and Add are read. A
    /// default value has Scale 0, so code that builds one sets Scale to 1.
    /// </summary>
    private struct Style
    {
        public bool HasColor;
        public Color Color;
        public bool Bold;
        public float Size;  // absolute, 0 when relative
        public float Scale;
        /// <summary>
        /// Added after scaling, and like Scale ignored when Size is above 0.
        /// </summary>
        public float Add;
        public Sprite? Sprite;
    }

    /// <summary>
    /// Start to End is a half-open range of the visible characters, without the line break and
    /// without trailing spaces. MaxSize is the largest character size in it and sets the line's
    /// height and baseline.
    /// </summary>
    private struct Line
    {
        public int Start, End;
        public float Width, MaxSize;
    }

    /// <summary>
    /// A stretch of one line drawn with one style, or a single sprite. X and Y are its top left
    /// corner in the space of the layout rect; Style indexes the style list.
    /// </summary>
    private struct Run
    {
        public int Start, Length, Style;
        public float X, Y, Width, Size;
    }

    /// <summary>
    /// Null means the current text is in the character buffer; when not null, the string wins and
    /// the buffer is stale.
    /// </summary>
    private string? _text = "";
    private char[] _source = [];
    private int _sourceLength;
    private float _fontSize = 24f;
    private bool _bold;
    private TextAnchor _alignment;
    private bool _wrap = true;
    private bool _autoSize;
    private float _minFontSize = 10f;
    private float _maxFontSize = 72f;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private Func<string, Sprite?>? _spriteLookup;

    private char[] _chars = new char[16];
    /// <summary>
    /// Runs parallel to the character array: entry i is the style index of character i. Only the
    /// first _count entries of both are valid.
    /// </summary>
    private int[] _styleOf = new int[16];
    private int _count;
    private readonly List<Style> _styles = new();
    private readonly List<Line> _lines = new();
    private readonly List<Run> _runs = new();
    private readonly List<Color> _colorStack = new();
    private readonly List<Style> _sizeStack = new();

    private bool _parseDirty = true;
    private bool _layoutDirty = true;
    /// <summary>
    /// Metrics of the last layout, null before the first one. A layout with another instance
    /// replaces them and is redone.
    /// </summary>
    private IFontMetrics? _fonts;
    private Rect _layoutRect;
    private float _usedSize;
    private float _totalHeight;
    private float _widestLine;

    public string text
    {
        // After SetText the string is made on the first read and then kept, so repeated reads
        // return the same one.
        get => _text ??= new string(_source, 0, _sourceLength);
        set
        {
            value ??= "";
            // Compares against whichever store is current, so assigning an equal text costs no
            // parse and makes no string.
            if (_text != null ? string.Equals(_text, value, StringComparison.Ordinal) : value.AsSpan().SequenceEqual(Source)) return;
            _text = value;
            _parseDirty = true;
        }
    }

    /// <summary>
    /// Sets the text from characters, copied into a buffer the label keeps: a text that changes every second
    /// (a count-down) then makes no string unless someone reads <see cref="text"/>.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Source)) return;
        // Grows to at least double, so a text that lengthens bit by bit seldom reallocates. The
        // old content need not be kept, since the copy below overwrites it.
        if (_source.Length < value.Length) _source = new char[Math.Max(value.Length, _source.Length * 2)];
        value.CopyTo(_source);
        _sourceLength = value.Length;
        // Needed for the new characters to show: Source prefers the string whenever there is one.
        _text = null;
        _parseDirty = true;
    }

    // The text as set: the string when one was given (or made), else the characters given to SetText.
    private ReadOnlySpan<char> Source => _text != null ? _text.AsSpan() : _source.AsSpan(0, _sourceLength);
    public float fontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    /// <summary>
    /// Needs no new parse, because the label's bold is combined with the style's when measuring and
    /// drawing. It does need a new layout, as the weight is passed to the metrics and can change
    /// widths.
    /// </summary>
    public bool bold { get => _bold; set { if (_bold != value) { _bold = value; _layoutDirty = true; } } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _layoutDirty = true; } } }
    public bool wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _layoutDirty = true; } } }
    /// <summary>Shrinks the size (from <see cref="maxFontSize"/> down to <see cref="minFontSize"/>) until the text fits its rect.</summary>
    public bool autoSize { get => _autoSize; set { if (_autoSize != value) { _autoSize = value; _layoutDirty = true; } } }
    public float minFontSize { get => _minFontSize; set => Set(ref _minFontSize, value); }
    public float maxFontSize { get => _maxFontSize; set => Set(ref _maxFontSize, value); }
    /// <summary>Multiplies the line height.</summary>
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    /// <summary>
    /// Decides whether tags are read at all, so it needs a new parse and not just a new layout.
    /// </summary>
    public bool richText { get => _richText; set { if (_richText != value) { _richText = value; _parseDirty = true; } } }
    /// <summary>Inline sprites of this text, asked before <see cref="SpriteResolver"/>.</summary>
    public Func<string, Sprite?>? spriteLookup { get => _spriteLookup; set { _spriteLookup = value; _parseDirty = true; } }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        _layoutDirty = true;
    }

    // Results ------------------------------------------------------------------------------------

    public int lineCount { get { EnsureLayout(); return _lines.Count; } }
    /// <summary>The size actually drawn (differs from <see cref="fontSize"/> with auto-size).</summary>
    public float resolvedFontSize { get { EnsureLayout(); return _usedSize; } }
    /// <summary>Width of the widest line, unwrapped, at <see cref="fontSize"/>.</summary>
    public float preferredWidth { get { EnsureParsed(); Measure(_fontSize, float.PositiveInfinity, out _, out var w); return w; } }
    /// <summary>Height of all lines at <see cref="fontSize"/>, wrapped to the rect's width when wrapping.</summary>
    public float preferredHeight
    {
        get
        {
            // Parsing is enough here: the measuring below uses fontSize even when auto-size would
            // shrink the text, and leaves the stored lines as they are.
            EnsureParsed();
            return Measure(_fontSize, _wrap ? transform.drawRect.width : float.PositiveInfinity, out _, out _);
        }
    }

    /// <summary>The shown characters with the tags taken out; an inline sprite is U+FFFC.</summary>
    public string visibleText { get { EnsureParsed(); return new string(_chars, 0, _count); } }

    public string GetLineText(int index)
    {
        EnsureLayout();
        var l = _lines[index];
        return new string(_chars, l.Start, l.End - l.Start);
    }

    /// <summary>The sprites shown inline, in order (for tests and tools).</summary>
    public List<Sprite> GetInlineSprites()
    {
        EnsureParsed();
        var list = new List<Sprite>();
        for (int i = 0; i < _count; i++)
            if (_styles[_styleOf[i]].Sprite is { } s) list.Add(s);
        return list;
    }

    /// <summary>The colour a shown character is drawn with (before group alpha).</summary>
    public Color GetCharacterColor(int index)
    {
        // The index counts visible characters, not characters of the tagged source. A tag's alpha
        // multiplies the label's: 0.5 in the tag on a label at 0.5 gives 0.25.
        EnsureParsed();
        var st = _styles[_styleOf[index]];
        return st.HasColor ? st.Color with { a = st.Color.a * color.a } : color;
    }

    public bool IsCharacterBold(int index) { EnsureParsed(); return _bold || _styles[_styleOf[index]].Bold; }

    /// <summary>
    /// Needs the layout and not just the parse, since relative sizes depend on the size auto-size
    /// settled on.
    /// </summary>
    public float GetCharacterSize(int index) { EnsureLayout(); return StyleSize(_styles[_styleOf[index]], _usedSize); }

    // Drawing ------------------------------------------------------------------------------------

    public override void Draw(IRenderer r, Rect rect, float alpha)
    {
        // Lays out with the renderer's own metrics, so the widths match what is drawn; getters
        // called afterwards go on using them.
        EnsureLayout(r.Fonts, rect);
        var baseColor = color;
        float usedSize = _usedSize;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var st = _styles[run.Style];
            if (st.Sprite != null)
            {
                // Sprites take only the label's alpha. Neither its colour nor a surrounding colour
                // tag tints them.
                st.Sprite.Draw(r, new Rect(run.X, run.Y, run.Width, run.Size), Tint(Color.white.WithAlpha(baseColor.a), alpha));
                continue;
            }
            var c = st.HasColor ? st.Color with { a = st.Color.a * baseColor.a } : baseColor;
            r.DrawText(_chars.AsSpan(run.Start, run.Length), new Vector2(run.X, run.Y), StyleSize(st, usedSize),
                _bold || st.Bold ? FontWeight.Bold : FontWeight.Regular, Tint(c, alpha));
        }
    }

    private void EnsureParsed()
    {
        if (!_parseDirty) return;
        Parse();
        // Cleared only after Parse returns, so if a sprite lookup throws, the next call parses
        // again.
        _parseDirty = false;
        _layoutDirty = true;
    }

    private void EnsureLayout() => EnsureLayout(_fonts ?? DefaultFonts, transform.drawRect);

    private void EnsureLayout(IFontMetrics fonts, Rect rect)
    {
        EnsureParsed();
        // The metrics are compared by reference, so an instance that changes inside does not
        // trigger a new layout.
        if (!_layoutDirty && ReferenceEquals(fonts, _fonts) && rect == _layoutRect) return;
        // Must be set before Layout, which reads the metrics from this field, as do the measuring
        // methods it calls.
        _fonts = fonts;
        _layoutRect = rect;
        Layout(rect);
        _layoutDirty = false;
    }

    // Parsing ------------------------------------------------------------------------------------

    private void Parse()
    {
        _count = 0;
        _styles.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        int boldDepth = 0;
        // Index of the style for the next plain character; -1 means a new one is due. Styles are
        // made only when a character needs one, so tags that follow each other directly add none.
        int current = -1;
        var s = Source;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (_richText && c == '<')
            {
                // Takes the nearest '>' as the end. In "1 < 2 <b>x" the first '<' yields the
                // unknown tag " 2 <b", so it is shown as a character, and the scan goes on and
                // finds the real tag.
                int found = s[(i + 1)..].IndexOf('>');
                int close = found < 0 ? -1 : i + 1 + found;
                if (close > i)
                {
                    var tag = s.Slice(i + 1, close - i - 1);
                    // A known tag changes at most one of these three depths, so comparing them
                    // shows whether the style changed. A stray end tag changes none, and the
                    // current style carries on.
                    var before = (_colorStack.Count, boldDepth, _sizeStack.Count);
                    if (TryTag(tag, ref boldDepth, out var sprite))
                    {
                        // Each sprite gets a style of its own, and the text after it must start
                        // another, or it would share the sprite's style.
                        if (sprite != null) { Emit(SpriteChar, AddStyle(boldDepth, sprite)); current = -1; }
                        else if (before != (_colorStack.Count, boldDepth, _sizeStack.Count)) current = -1;
                        // Lands on the '>', which the loop's own increment then steps over.
                        i = close;
                        continue;
                    }
                }
            }
            // Dropped so that "\r\n" counts as one line break and a carriage return takes up no
            // width.
            if (c == '\r') continue;
            if (current < 0) current = AddStyle(boldDepth, null);
            Emit(c, current);
        }
        // Keeps a style 0 in the list even when no character was emitted.
        if (_styles.Count == 0) AddStyle(0, null);
    }

    /// <summary>
    /// Copies the top of each stack, so the innermost tag wins and sizes do not compound: a 50% tag
    /// inside a 50% tag still gives 50% of the base size.
    /// </summary>
    private int AddStyle(int boldDepth, Sprite? sprite)
    {
        var st = new Style { Bold = boldDepth > 0, Scale = 1f, Sprite = sprite };
        if (_colorStack.Count > 0) { st.HasColor = true; st.Color = _colorStack[^1]; }
        if (_sizeStack.Count > 0) { var z = _sizeStack[^1]; st.Size = z.Size; st.Scale = z.Scale; st.Add = z.Add; }
        _styles.Add(st);
        return _styles.Count - 1;
    }

    private void Emit(char c, int style)
    {
        // Both arrays grow together to stay parallel. They start at 16, so doubling works from the
        // first resize.
        if (_count == _chars.Length)
        {
            Array.Resize(ref _chars, _count * 2);
            Array.Resize(ref _styleOf, _count * 2);
        }
        _chars[_count] = c;
        _styleOf[_count] = style;
        _count++;
    }

    /// <summary>Applies a known tag; false leaves it to be shown as text. An unresolved sprite shows nothing.</summary>
    private bool TryTag(ReadOnlySpan<char> tag, ref int boldDepth, out Sprite? sprite)
    {
        sprite = null;
        // End tags return true even with nothing open, so a stray one disappears instead of being
        // shown.
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth > 0) boldDepth--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (_sizeStack.Count > 0) _sizeStack.RemoveAt(_sizeStack.Count - 1); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // A value that cannot be read leaves the stack alone and the whole tag visible, as the
            // size tag below does too.
            if (!TryParseColor(Unquote(tag[6..]), out var col)) return false;
            _colorStack.Add(col);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseSize(Unquote(tag[5..]), out var size)) return false;
            _sizeStack.Add(size);
            return true;
        }
        if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            var key = SpriteKey(tag[6..]);
            if (key.IsEmpty) return false;
            var name = key.ToString();
            // The text's own lookup comes first, and the shared one is asked only if that gives
            // null. The result stays in the style until the next parse, so the lookups do not run
            // on every draw.
            sprite = _spriteLookup?.Invoke(name) ?? SpriteResolver?.Invoke(name);
            return true;
        }
        return false;
    }

    /// <summary>"=3", "=3 tint=1", " name=coin", "=\"icons\" name=coin", " index=3".</summary>
    private static ReadOnlySpan<char> SpriteKey(ReadOnlySpan<char> rest)
    {
        // A name beats an index, and both beat the value after '='. Anything else directly after
        // "sprite", as in "spritesheet", gives an empty key, and the tag is shown as text.
        ReadOnlySpan<char> value = default;
        if (rest.Length > 0 && rest[0] == '=') value = FirstValue(rest[1..]);
        else if (rest.Length > 0 && rest[0] != ' ') return default;
        int at = rest.IndexOf(" name=", StringComparison.OrdinalIgnoreCase);
        if (at >= 0) return FirstValue(rest[(at + 6)..]);
        at = rest.IndexOf(" index=", StringComparison.OrdinalIgnoreCase);
        if (at >= 0) return FirstValue(rest[(at + 7)..]);
        return value;
    }

    /// <summary>
    /// A quoted value runs to the matching quote, or to the end if there is none, and may hold
    /// spaces. An unquoted one stops at the first space, so "3 tint=1" gives "3".
    /// </summary>
    private static ReadOnlySpan<char> FirstValue(ReadOnlySpan<char> s)
    {
        if (s.Length > 0 && (s[0] == '"' || s[0] == '\''))
        {
            int end = s[1..].IndexOf(s[0]);
            return end < 0 ? s[1..] : s.Slice(1, end);
        }
        int space = s.IndexOf(' ');
        return (space < 0 ? s : s[..space]).Trim();
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        // Only a matching pair is removed. The length check keeps a lone quote from being sliced
        // as both ends.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s;
    }

    /// <summary>
    /// The comparer must support lookup by character span, as the ordinal ones do, because
    /// TryParseColor searches without making a string.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
        ["orange"] = new(1, 0.5f, 0), ["purple"] = new(0.63f, 0.13f, 0.94f), ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["lightblue"] = new(0.68f, 0.85f, 0.9f), ["brown"] = new(0.65f, 0.16f, 0.16f), ["lime"] = new(0, 1, 0),
    };

    internal static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                // Doubles each digit of the short form: "f80" becomes "ff8800", and a fourth digit
                // becomes the alpha pair.
                for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
                return TryParseHex(wide, out color);
            }
            return hex.Length is 6 or 8 && TryParseHex(hex, out color);
        }
        var lookup = Named.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(s, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get an opaque alpha appended, so both forms unpack alike: FF8000 becomes
        // FF8000FF, which gives red 1, green 128/255, blue 0, alpha 1.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Reads "20" or "20px" as an absolute size, "150%" as a scale of 1.5 and "+4" or "-4" as an
    /// offset. An absolute size of zero fails, as 0 marks a relative style.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> s, out Style size)
    {
        size = new Style { Scale = 1f };
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        bool percent = s.EndsWith("%");
        if (percent) s = s[..^1];
        // Percent is tested first, so "+20%" means a scale of 0.2 and not an offset.
        bool relative = !percent && s.Length > 0 && (s[0] == '+' || s[0] == '-');
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return false;
        if (percent) size.Scale = v / 100f;
        else if (relative) size.Add = v;
        else if (v > 0) size.Size = v;
        else return false;
        return true;
    }

    // Layout -------------------------------------------------------------------------------------

    private static float StyleSize(in Style st, float baseSize)
        => st.Size > 0 ? st.Size : MathF.Max(1f, baseSize * st.Scale + st.Add);

    /// <summary>
    /// Width of one character at the given base size. Breaking lines and placing runs both add up
    /// these values, which keeps line widths and run positions in step.
    /// </summary>
    private float Advance(int i, float baseSize, IFontMetrics fonts)
    {
        var st = _styles[_styleOf[i]];
        float size = StyleSize(st, baseSize);
        if (st.Sprite != null)
        {
            var n = st.Sprite.size;
            // A sprite is as high as the text size and keeps its proportions: 40 by 20 at size 24
            // is 48 wide. Without a height it takes a square.
            return n.Y > 0 ? size * n.X / n.Y : size;
        }
        return fonts.Advance(_chars[i], size, _bold || st.Bold ? FontWeight.Bold : FontWeight.Regular);
    }

    private float LineHeight(float size, IFontMetrics fonts) => fonts.LineHeight(size) * _lineSpacing;

    private void Layout(Rect rect)
    {
        var fonts = _fonts!;
        // An infinite width makes the overflow test in Break fail for every finite line, so only
        // line breaks end lines.
        float maxWidth = _wrap ? rect.width : float.PositiveInfinity;
        float size = _fontSize;
        if (_autoSize) size = FitSize(rect, maxWidth);
        _usedSize = size;
        _totalHeight = Break(size, maxWidth, store: true, out _widestLine);

        _runs.Clear();
        float top = _alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.y + (rect.height - _totalHeight) / 2f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.yMax - _totalHeight,
            _ => rect.y,
        };
        int column = (int)_alignment % 3;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float lh = LineHeight(line.MaxSize, fonts);
            // Uses the height without line spacing, so spacing moves the following lines but not
            // the text within its own. Taking the line's largest size gives mixed sizes one
            // baseline.
            float baseline = top + fonts.LineHeight(line.MaxSize) * Ascent;
            float x = column switch
            {
                1 => rect.x + (rect.width - line.Width) / 2f,
                2 => rect.xMax - line.Width,
                _ => rect.x,
            };
            int i = line.Start;
            while (i < line.End)
            {
                int style = _styleOf[i];
                var st = _styles[style];
                int j = i;
                float w = 0;
                // Takes at least one character, then goes on while the style stays the same. A
                // sprite ends its run at once.
                do { w += Advance(j, size, fonts); j++; }
                while (j < line.End && _styleOf[j] == style && st.Sprite == null);
                float runSize = StyleSize(st, size);
                // Text is raised by its own ascent, so small and large runs meet on the baseline.
                // A sprite has nine tenths of its height above it: at size 20, 18 above and 2
                // below.
                float y = st.Sprite != null ? baseline - runSize * 0.9f : baseline - fonts.LineHeight(runSize) * Ascent;
                _runs.Add(new Run { Start = i, Length = j - i, Style = style, X = x, Y = y, Width = w, Size = runSize });
                x += w;
                i = j;
            }
            top += lh;
        }
    }

    private float FitSize(Rect rect, float maxWidth)
    {
        // Accepts the two limits in either order.
        float lo = MathF.Min(_minFontSize, _maxFontSize), hi = MathF.Max(_minFontSize, _maxFontSize);
        if (Fits(hi, rect, maxWidth)) return hi;
        // If even the smallest size is too big, it is used anyway and the text overflows the rect.
        if (!Fits(lo, rect, maxWidth)) return lo;
        // Largest whole size that fits (lo always fits, hi never does).
        while (hi - lo > 1f)
        {
            float mid = MathF.Floor((lo + hi) / 2f);
            // With fractional limits, rounding down can land at or below lo: 10.2 and 11.5 give
            // 10. Stopping here keeps a size already known to fit.
            if (mid <= lo) break;
            if (Fits(mid, rect, maxWidth)) lo = mid; else hi = mid;
        }
        return lo;
    }

    private bool Fits(float size, Rect rect, float maxWidth)
    {
        // Each probe breaks the text afresh, since the size changes where lines wrap. Sizes set
        // absolutely by tags do not shrink with it.
        float h = Measure(size, maxWidth, out _, out var widest);
        return h <= rect.height + 0.01f && widest <= rect.width + 0.01f;
    }

    private float Measure(float size, float maxWidth, out int lines, out float widest)
    {
        var saveFonts = _fonts;
        _fonts ??= DefaultFonts;
        float h = Break(size, maxWidth, store: false, out widest, out lines);
        // Put back so that measuring before the first layout does not pin the default metrics,
        // which can still be replaced.
        _fonts = saveFonts;
        return h;
    }

    private float Break(float size, float maxWidth, bool store, out float widest) => Break(size, maxWidth, store, out widest, out _);

    /// <summary>Cuts the characters into lines (at spaces when wrapping; inside a word only when it alone is too wide).</summary>
    private float Break(float size, float maxWidth, bool store, out float widest, out int lineCount)
    {
        var fonts = _fonts!;
        if (store) _lines.Clear();
        float height = 0, wide = 0;
        int count = 0;
        int start = 0;
        float x = 0;
        int lastSpace = -1;
        // Runs one step past the end, where a pretend line break closes the last line. So an empty
        // text has one line, and "ab\n" has two.
        for (int i = 0; i <= _count; i++)
        {
            bool end = i == _count;
            char c = end ? '\n' : _chars[i];
            if (c == '\n')
            {
                EndLine(start, i);
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            float adv = Advance(i, size, fonts);
            // A space does not start a new line; it may hang over the edge and is trimmed later.
            // Requiring i > start keeps a character wider than the rect from producing an empty
            // line ahead of it.
            if (x + adv > maxWidth + 0.01f && i > start && c != ' ')
            {
                if (lastSpace >= start)
                {
                    // With characters 10 wide and a limit of 50, "ab cdef" overflows at 'e'. "ab"
                    // is closed, the space is dropped, and x is measured again for the carried
                    // "cd" as 20 before 'e' is added.
                    EndLine(start, lastSpace);
                    start = lastSpace + 1;
                    x = 0;
                    for (int k = start; k < i; k++) x += Advance(k, size, fonts);
                }
                else
                {
                    // No space to break at, so the word is cut before this character, which opens
                    // the next line.
                    EndLine(start, i);
                    start = i; x = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            x += adv;
        }
        widest = wide;
        lineCount = count;
        return height;

        void EndLine(int from, int to)
        {
            // Leaves trailing spaces out of the width, so they do not shift centred or
            // right-aligned lines.
            int trimmed = to;
            while (trimmed > from && _chars[trimmed - 1] == ' ') trimmed--;
            float w = 0, maxSize = 0;
            for (int k = from; k < trimmed; k++)
            {
                w += Advance(k, size, fonts);
                maxSize = MathF.Max(maxSize, StyleSize(_styles[_styleOf[k]], size));
            }
            // A blank line has no characters to take a size from, so it gets the height of the
            // base size.
            if (maxSize <= 0) maxSize = size;
            height += LineHeight(maxSize, fonts);
            if (w > wide) wide = w;
            count++;
            // Stored only for a real layout. Measuring and the auto-size probes need the totals
            // alone and must not disturb the lines in use.
            if (store) _lines.Add(new Line { Start = from, End = trimmed, Width = w, MaxSize = maxSize });
        }
    }
}
