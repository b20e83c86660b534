namespace Carrom.Engine;

/// <summary>
/// A single-line text field. A click on it takes the keyboard focus
/// (<see cref="InputSystem.Focused"/>) and selects the whole text; typing replaces the
/// selection. The keys of the frame are read in the update phase, in the order typed:
/// Backspace, Delete, Left, Right, Home and End edit; Enter ends editing; Escape ends it and puts
/// back the text the field had when it took focus. A press anywhere else, switching the object
/// off, or another field taking focus also ends editing. <see cref="OnValueChanged"/> follows
/// every change of the text, <see cref="OnEndEdit"/> reports the text when editing ends.
/// The text shows in <see cref="TextComponent"/>; the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    string text = "";
    string textAtFocus = "";
    bool editing;
    int caret, anchor;
    long focusFrame;

    /// <summary>The text element that shows the field's text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty (usually a grey text).</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The text; setting it (cut to the limit) raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsFocused => editing && ReferenceEquals(Runtime.Input.Focused, this);

    /// <summary>The caret as a character index (0 before the first character).</summary>
    public int CaretPosition => caret;

    /// <summary>Start and end (exclusive) of the selected characters; equal when nothing is selected.</summary>
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);

    /// <summary>The caret blinks: shown for the first half of every second of focus (in frames).</summary>
    public bool CaretVisible => IsFocused && (Runtime.Time.FrameCount - focusFrame) % GameTime.FramesPerSecond < GameTime.FramesPerSecond / 2;

    protected internal override void Awake() => ShowText();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) ActivateInputField();
    }

    /// <summary>Takes the keyboard focus and selects the whole text.</summary>
    public void ActivateInputField()
    {
        if (editing && IsFocused) return;
        editing = true;
        Runtime.Input.Focused = this;
        textAtFocus = text;
        anchor = 0;
        caret = text.Length;
        focusFrame = Runtime.Time.FrameCount;
    }

    /// <summary>Ends editing (if editing) and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!editing) return;
        editing = false;
        if (ReferenceEquals(Runtime.Input.Focused, this)) Runtime.Input.Focused = null;
        anchor = caret;
        OnEndEdit.Invoke(text, Runtime.Log);
    }

    protected internal override void Update()
    {
        if (!editing) return;
        if (!ReferenceEquals(Runtime.Input.Focused, this) || !Interactable)
        {
            DeactivateInputField();
            return;
        }
        foreach (var typed in Runtime.Input.TypedThisFrame)
        {
            if (!typed.IsKey) Insert(typed.Char);
            else if (!HandleKey(typed.Key)) return;
        }
    }

    // False when the key ended editing.
    bool HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Enter:
                DeactivateInputField();
                return false;
            case Key.Escape:
                SetText(textAtFocus, notify: true);
                DeactivateInputField();
                return false;
            case Key.Backspace:
                if (SelectionStart != SelectionEnd) DeleteSelection();
                else if (caret > 0) Replace(caret - 1, caret, "");
                break;
            case Key.Delete:
                if (SelectionStart != SelectionEnd) DeleteSelection();
                else if (caret < text.Length) Replace(caret, caret + 1, "");
                break;
            case Key.Left:
                caret = SelectionStart != SelectionEnd ? SelectionStart : Math.Max(0, caret - 1);
                anchor = caret;
                break;
            case Key.Right:
                caret = SelectionStart != SelectionEnd ? SelectionEnd : Math.Min(text.Length, caret + 1);
                anchor = caret;
                break;
            case Key.Home:
                caret = anchor = 0;
                break;
            case Key.End:
                caret = anchor = text.Length;
                break;
        }
        return true;
    }

    void Insert(char ch)
    {
        if (char.IsControl(ch)) return;
        int selected = SelectionEnd - SelectionStart;
        if (CharacterLimit > 0 && text.Length - selected >= CharacterLimit) return;
        Replace(SelectionStart, SelectionEnd, ch.ToString());
    }

    void DeleteSelection() => Replace(SelectionStart, SelectionEnd, "");

    void Replace(int start, int end, string with)
    {
        caret = anchor = start + with.Length;
        SetText(text[..start] + with + text[end..], notify: true);
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        // One line only: line breaks and other control characters never enter the text.
        if (value.Any(char.IsControl)) value = new string(value.Where(c => !char.IsControl(c)).ToArray());
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        if (value == text) return;
        text = value;
        ShowText();
        if (notify) OnValueChanged.Invoke(text, Runtime.Log);
    }

    void ShowText()
    {
        if (TextComponent != null) TextComponent.Text = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!active) DeactivateInputField();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.Input.Focused, this)) Runtime.Input.Focused = null;
    }

    internal override void OnCopied()
    {
        editing = false;
        caret = anchor = 0;
    }
}
