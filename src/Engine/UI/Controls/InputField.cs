using System.Text;
using Engine.Input;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes the characters typed this frame from the
/// world's <see cref="InputSystem"/>, Backspace and Delete (with key repeat), Left, Right, Home and End, Enter
/// (submit) and Escape (give up the edit). The text is always shown as typed, never as markup.
/// </summary>
/// <remarks>
/// Enter reports <see cref="OnSubmit"/> and then, as focus goes, <see cref="OnEndEdit"/>; losing focus otherwise (a
/// click elsewhere, <see cref="DeactivateInputField"/>) reports only <see cref="OnEndEdit"/>. Escape puts back the
/// text the edit started with (reporting the change) and ends the edit. <see cref="CharacterLimit"/> counts Unicode
/// scalars; text beyond it is dropped, whether typed or set.
/// </remarks>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _caret;
    private int _characterLimit;
    private string _textAtActivation = "";
    private float _blinkStart;
    private Text? _textComponent;

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>Where the text shows; it is switched to plain text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null)
                value.RichText = false;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty (enabled then, disabled otherwise).</summary>
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>The most Unicode scalars the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _characterLimit = value;
            if (value > 0 && ScalarCount(_text) > value)
                SetText(_text, notify: true);
        }
    }

    /// <summary>The caret's place in <see cref="Text"/> in UTF-16 units, kept off the middle of a surrogate pair.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Snap(_text, Math.Clamp(value, 0, _text.Length));
            RestartBlink();
            Refresh();
        }
    }

    public bool IsFocused { get; private set; }

    public Color CaretColor { get; set; } = new(50f / 255f, 50f / 255f, 50f / 255f);

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Whether the caret shows this frame (focused, and in the lit half of a blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused)
                return false;
            if (CaretBlinkRate <= 0f)
                return true;
            var period = 1f / CaretBlinkRate;
            var elapsed = (World?.Time.UnscaledTime ?? 0f) - _blinkStart;
            return elapsed % period < period * 0.5f;
        }
    }

    /// <summary>Takes the keyboard: the edit starts from the current text, the caret at its end.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable())
            return;
        IsFocused = true;
        _textAtActivation = _text;
        _caret = _text.Length;
        RestartBlink();
        if (World is { } world && EventSystem.Of(world).Selected != SceneObject)
            Select();
        Refresh();
    }

    /// <summary>Gives up the keyboard and reports <see cref="OnEndEdit"/>; nothing when not focused.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        Refresh();
        if (World is { } world && SceneObject is not null && EventSystem.Of(world).Selected == SceneObject)
            EventSystem.Of(world).SetSelected(null);
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Focuses the field and puts the caret where the pointer is.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ActivateInputField();
        if (IsFocused && _textComponent is { } label && label.RectTransform.ScreenToLocalPoint(eventData.Position, out var local))
            CaretPosition = label.GetSourceIndexAt(local);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (IsFocused && World is { } world)
        {
            if (!IsInteractable())
                DeactivateInputField();
            else
                ProcessKeys(InputSystem.Of(world));
        }

        // The caret blinks even when nothing is typed.
        ShowCaret();
    }

    private void ProcessKeys(InputSystem input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(_textAtActivation, notify: true);
            DeactivateInputField();
            return;
        }

        var changed = false;
        if (input.GetKeyRepeat(Key.Backspace) && _caret > 0)
        {
            var start = Snap(_text, _caret - 1);
            _text = _text.Remove(start, _caret - start);
            _caret = start;
            changed = true;
        }

        if (input.GetKeyRepeat(Key.Delete) && _caret < _text.Length)
        {
            _text = _text.Remove(_caret, Next(_text, _caret) - _caret);
            changed = true;
        }

        if (input.GetKeyRepeat(Key.Left) && _caret > 0)
            MoveCaret(Snap(_text, _caret - 1));
        if (input.GetKeyRepeat(Key.Right) && _caret < _text.Length)
            MoveCaret(Next(_text, _caret));
        if (input.GetKeyDown(Key.Home))
            MoveCaret(0);
        if (input.GetKeyDown(Key.End))
            MoveCaret(_text.Length);

        if (input.TypedText.Length > 0)
            changed |= Insert(input.TypedText);

        if (changed)
        {
            RestartBlink();
            Refresh();
            OnValueChanged.Invoke(_text);
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
        }
    }

    private bool Insert(string typed)
    {
        var room = _characterLimit > 0 ? _characterLimit - ScalarCount(_text) : int.MaxValue;
        if (room <= 0)
            return false;
        var builder = new StringBuilder(typed.Length);
        foreach (var rune in typed.EnumerateRunes())
        {
            // A one-line field keeps line breaks and other control characters out.
            if (Rune.IsControl(rune))
                continue;
            if (room-- <= 0)
                break;
            builder.Append(rune.ToString());
        }

        if (builder.Length == 0)
            return false;
        _text = _text.Insert(_caret, builder.ToString());
        _caret += builder.Length;
        return true;
    }

    private void MoveCaret(int position)
    {
        _caret = position;
        RestartBlink();
        Refresh();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && ScalarCount(value) > _characterLimit)
            value = Truncate(value, _characterLimit);
        if (string.Equals(value, _text, StringComparison.Ordinal))
            return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        if (IsFocused)
            _caret = _text.Length;
        _caret = Snap(_text, _caret);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(_text);
    }

    private void RestartBlink() => _blinkStart = World?.Time.UnscaledTime ?? 0f;

    private void Refresh()
    {
        if (_textComponent is { } label)
        {
            label.RichText = false;
            label.Content = _text;
        }

        if (Placeholder is { } placeholder)
            placeholder.Enabled = _text.Length == 0;
        ShowCaret();
    }

    private void ShowCaret()
    {
        if (_textComponent is not { } label)
            return;
        // With markup off every scalar is one laid-out character.
        var index = CaretVisible ? ScalarCount(_text.AsSpan(0, _caret)) : -1;
        label.SetCaret(index, CaretColor, CaretWidth);
    }

    private static int ScalarCount(ReadOnlySpan<char> text)
    {
        var count = 0;
        foreach (var _ in text.EnumerateRunes())
            count++;
        return count;
    }

    private static string Truncate(string text, int scalars)
    {
        var end = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (scalars-- <= 0)
                break;
            end += rune.Utf16SequenceLength;
        }

        return text[..end];
    }

    // Keeps an index off the second half of a surrogate pair.
    private static int Snap(string text, int index) =>
        index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]) ? index - 1 : index;

    // The index past the scalar at index: a surrogate pair is stepped over whole.
    private static int Next(string text, int index) => index + (char.IsHighSurrogate(text[index]) && index + 1 < text.Length ? 2 : 1);
}
