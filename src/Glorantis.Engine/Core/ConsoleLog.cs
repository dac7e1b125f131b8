using System.Text.RegularExpressions;

namespace Glorantis.Engine;

/// <summary>
/// What of the log a terminal shows: lines from a chosen level up, as plain text. The log's listeners
/// still get every line as written, markup included.
/// </summary>
public static partial class ConsoleLog
{
    /// <summary>The quietest level the console shows; everything by default, the app shows warnings and up unless asked.</summary>
    public static LogType Minimum { get; set; } = LogType.Message;

    /// <summary>The console's line for a log line, or null when the console does not show it.</summary>
    public static string? Line(LogType type, string text, LogType minimum)
    {
        if (type < minimum) return null;
        var prefix = type switch { LogType.Warning => "[warn] ", LogType.Error => "[error] ", _ => "" };
        return prefix + PlainText(text);
    }

    /// <summary>The text without the rich-text tags of labels (colour, bold, italic, size, sprite).</summary>
    public static string PlainText(string text) => text.IndexOf('<') < 0 ? text : Markup().Replace(text, "");

    // Only the tag names labels use, so "<40, -548>" or "a < b > c" stay as written.
    [GeneratedRegex(@"</?(?:color|b|i|size|sprite)(?:[= ][^<>]*)?/?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Markup();
}
