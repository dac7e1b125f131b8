/*
 * Keeps one string and edits it through keyboard focus. A click goes through ActivateInputField to
 * the scene's Input, which holds the focused target; characters and keys arrive by the
 * ITextInputTarget methods. Every change of the string passes through SetText, which limits,
 * stores, redraws and then notifies. Show writes the string, caret and placeholder to the
 * graphics, and Update calls it just when the caret has to change.
 */
using System.Text;

namespace Glorantis.Engine;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>
/// A one-line text entry: a click focuses it, typed characters are appended (within
/// <see cref="characterLimit"/> and <see cref="contentType"/>), Backspace deletes, Enter ends the edit,
/// Ctrl+V pastes and Ctrl+C copies. The caret stays at the end.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ITextInputTarget
{
    private string _text = "";
    /// <summary>
    /// Unscaled time the blink is counted from; reset on activation so the caret starts visible.
    /// </summary>
    private float _blinkStart;
    /// <summary>
    /// The caret state Show last drew. Update compares against it, so the text is not rebuilt every
    /// frame.
    /// </summary>
    private bool _caretShown;

    public Text? textComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }
    /// <summary>0 for no limit.</summary>
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; }
    public char asteriskChar { get; set; } = '*';
    public bool readOnly { get; set; }

    public UIEvent<string> onValueChanged { get; } = new();
    /// <summary>Raised when the edit ends, by Enter or by losing the focus.</summary>
    public UIEvent<string> onEndEdit { get; } = new();
    /// <summary>Raised on Enter.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    public bool isFocused => gameObject.scene.Input.focused == this;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>
    /// Null becomes empty. The value is still cut to characterLimit, but contentType is not checked
    /// here.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    protected override void Start() => Show();

    public void ActivateInputField()
    {
        if (!IsInteractable() || readOnly) return;
        gameObject.scene.Input.Focus(this);
        _blinkStart = Time.unscaledTime;
        Show();
    }

    public void DeactivateInputField()
    {
        if (isFocused) gameObject.scene.Input.Focus(null);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Update()
    {
        // After the focus has gone, one more Show removes a caret that is still drawn.
        if (!isFocused) { if (_caretShown) Show(); return; }
        // Half-second phases, even ones visible: 0.3 s gives 0 (shown), 0.7 s gives 1 (hidden),
        // 1.2 s gives 2 (shown). Show uses the same formula and the two must agree.
        bool caret = ((int)((Time.unscaledTime - _blinkStart) * 2f) & 1) == 0;
        if (caret != _caretShown) Show();
    }

    void ITextInputTarget.OnTextInput(char c)
    {
        if (readOnly) return;
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        if (!Accepts(c, _text)) return;
        SetText(_text + c, notify: true);
    }

    void ITextInputTarget.OnKey(Key key, bool control)
    {
        switch (key)
        {
            case Key.Backspace when _text.Length > 0 && !readOnly:
                SetText(_text[..^1], notify: true);
                break;
            case Key.Enter:
                // Raised before the focus is given up, so submit listeners run ahead of the
                // deactivation.
                onSubmit.Invoke(_text);
                DeactivateInputField();
                break;
            case Key.V when control && !readOnly:
                Paste(Platform.Clipboard.GetText());
                break;
            case Key.C when control && contentType != ContentType.Password:
                Platform.Clipboard.SetText(_text);
                break;
        }
    }

    void ITextInputTarget.OnFocusLost()
    {
        Show();
        onEndEdit.Invoke(_text);
    }

    /// <summary>
    /// Filters the pasted characters one by one against the text built so far, then sets the result
    /// once, so listeners hear at most one change. Pasting "1.2.3" into an empty DecimalNumber
    /// field gives "1.23". Control characters are dropped, which keeps line breaks out.
    /// </summary>
    private void Paste(string? pasted)
    {
        if (string.IsNullOrEmpty(pasted)) return;
        var sb = new StringBuilder(_text);
        foreach (var c in pasted)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (!char.IsControl(c) && Accepts(c, sb.ToString())) sb.Append(c);
        }
        SetText(sb.ToString(), notify: true);
    }

    /// <summary>
    /// Judges one character to be added at the end of current, so an empty current means the first
    /// place, the only one where a number takes '-'.
    /// </summary>
    private bool Accepts(char c, string current) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-' && current.Length == 0,
        ContentType.Pin => char.IsAsciiDigit(c),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '-' && current.Length == 0 || c == '.' && !current.Contains('.'),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        ContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
        ContentType.EmailAddress => !char.IsWhiteSpace(c),
        _ => true,
    };

    /// <summary>
    /// Cuts before comparing: with a limit of 3 and "abc" stored, setting "abcd" changes nothing
    /// and raises nothing. The new text is stored and shown before listeners run, so they can read
    /// it back.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    private void Show()
    {
        // A disabled field draws no caret even while Input still names it as focused.
        bool focused = isActiveAndEnabled && isFocused;
        _caretShown = focused && ((int)((Time.unscaledTime - _blinkStart) * 2f) & 1) == 0;
        if (textComponent != null)
        {
            var shown = contentType == ContentType.Password
                ? new string(asteriskChar, _text.Length)
                : _text;
            // The field shows typed text literally.
            textComponent.richText = false;
            textComponent.text = _caretShown ? shown + "|" : shown;
        }
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !focused;
    }
}
