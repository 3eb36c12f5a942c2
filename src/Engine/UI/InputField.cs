using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it gives it the typed text; Backspace deletes the last character;
/// Enter, or a press elsewhere, ends the edit and raises <see cref="OnEndEdit"/> with the text.
/// <see cref="OnValueChanged"/> is raised whenever the text changes, by typing or from code. The text
/// is shown in <see cref="TextLabel"/> when one is set.
/// </summary>
public sealed class InputField : UiControl, IPointerClickHandler
{
    [SceneField] private string text = string.Empty;
    [SceneField] private int characterLimit;
    [SceneField] private TextLabel? textLabel;
    [SceneField] private SceneEvent<string> onValueChanged = new();
    [SceneField] private SceneEvent<string> onEndEdit = new();

    public SceneEvent<string> OnValueChanged => onValueChanged ??= new SceneEvent<string>();

    /// <summary>Raised with the text when an edit ends.</summary>
    public SceneEvent<string> OnEndEdit => onEndEdit ??= new SceneEvent<string>();

    /// <summary>The text; null is taken as empty, and text past <see cref="CharacterLimit"/> is cut off.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The character limit cannot be negative.");
            characterLimit = value;
            SetText(text, notify: true);
        }
    }

    /// <summary>The label that shows the text, or null.</summary>
    public TextLabel? TextLabel
    {
        get => textLabel;
        set { textLabel = value; ShowText(); }
    }

    /// <summary>Whether this field takes the typed text.</summary>
    public bool IsFocused => !IsGone && ReferenceEquals(UiSystem.For(Engine).Focused, this);

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Gives this field the typed text.</summary>
    public void Focus()
    {
        if (IsActiveAndEnabled && IsInteractable) UiSystem.For(Engine).Focus(this);
    }

    /// <summary>Ends the edit if this field has the typed text (raises <see cref="OnEndEdit"/>).</summary>
    public void EndEdit()
    {
        if (IsFocused) UiSystem.For(Engine).Focus(null);
    }

    protected internal override void OnEnabled() => ShowText();

    protected internal override void OnDisabled()
    {
        if (!IsGone) EndEdit();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data) { }

    internal void EndEditInternal()
    {
        UiSystem.For(Engine).Unfocus(this);
        OnEndEdit.Invoke(text);
    }

    internal void TakeTypedText(InputState input)
    {
        if (!IsActiveAndEnabled || !IsInteractable)
        {
            EndEdit();
            return;
        }
        string typed = input.TypedText;
        string next = text;
        if (input.IsKeyPressed(Key.Backspace) && next.Length > 0) next = next[..^1];
        if (typed.Length > 0) next += Printable(typed);
        SetText(next, notify: true);
        if (input.IsKeyPressed(Key.Enter)) EndEdit();
    }

    private static string Printable(string typed)
    {
        foreach (char c in typed)
        {
            if (char.IsControl(c)) return string.Concat(typed.Where(ch => !char.IsControl(ch)));
        }
        return typed;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        ShowText();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void ShowText()
    {
        if (textLabel != null && !textLabel.IsGone) textLabel.Text = text;
    }
}
