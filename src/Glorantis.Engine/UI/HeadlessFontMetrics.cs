namespace Glorantis.Engine;

/// <summary>Fixed-width estimate used without a real font: 0.55 of the size per character (0.6 bold).</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();

    public float Advance(char c, float size, FontWeight weight)
        => c == '\n' ? 0f : size * (weight == FontWeight.Bold ? 0.6f : 0.55f);

    public float LineHeight(float size) => size * 1.2f;
}
