using System.Text.Json;

namespace Glorantis.Backend.Security;

/// <summary>
/// The door's check of a JSON body: valid UTF-8, no lone surrogate in any text, every number finite.
/// A body that passes reads the same in every handler, so none of them meets such text or an infinity.
/// </summary>
public static class JsonInput
{
    public const string NotUtf8 = "The request body is not valid UTF-8.";
    public const string NotJson = "Invalid request body";
    public const string BadText = "The request holds text that is not valid Unicode.";
    public const string NotFinite = "Numbers in the request must be finite.";
    private const int MaxDepth = 64;

    /// <summary>The parsed body, or null with the reason it is refused. An empty body parses to null with no error.</summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> body, out string? error)
    {
        error = null;
        if (body.IsEmpty) return null;
        if (!System.Text.Unicode.Utf8.IsValid(body.Span))
        {
            error = NotUtf8;
            return null;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = MaxDepth }); }
        catch (JsonException)
        {
            error = NotJson;
            return null;
        }
        error = Problem(document.RootElement);
        if (error is null) return document;
        document.Dispose();
        return null;
    }

    private static string? Problem(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (!IsText(() => property.Name)) return BadText;
                    if (Problem(property.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (Problem(item) is { } inner) return inner;
                return null;
            case JsonValueKind.String:
                return IsText(element.GetString) ? null : BadText;
            case JsonValueKind.Number:
                return element.TryGetDouble(out var number) && double.IsFinite(number) ? null : NotFinite;
            default:
                return null;
        }
    }

    // The reader refuses an escaped lone surrogate only when the text is decoded.
    private static bool IsText(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }
}
