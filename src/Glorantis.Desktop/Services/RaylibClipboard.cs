using Glorantis.Engine;
using Raylib_cs;

namespace Glorantis.Desktop.Services;

/// <summary>The system clipboard through the window; needs the window to be open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
