using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>The target graphic's tint follows <see cref="Selectable.Colors"/>.</summary>
    ColorTint,
}

/// <summary>The state a control shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>The tints of a control's states, multiplied by <see cref="ColorMultiplier"/>, faded over <see cref="FadeDuration"/> seconds of real time.</summary>
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color SelectedColor,
    Color DisabledColor,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(245f / 255f, 245f / 255f, 245f / 255f),
        new Color(200f / 255f, 200f / 255f, 200f / 255f),
        new Color(245f / 255f, 245f / 255f, 245f / 255f),
        new Color(200f / 255f, 200f / 255f, 200f / 255f, 128f / 255f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// The base of the controls: whether it takes input, and the state it shows (normal, highlighted under the pointer,
/// pressed, selected, disabled) as a tint of its target graphic. Pointer handlers are virtual so that a control of
/// the game can add to them; an override calls the base first.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetLooked;
    private Color _shownTint = Color.White;
    private Color _fadeFrom = Color.White;
    private float _fadeTime = -1f;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value)
            {
                IsPointerDown = false;
            }

            UpdateTransition(instant: false);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that shows the state; the graphic on the control's own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Not remembered while nothing is found: the graphic may be added after the control.
            if (_targetGraphic is null && !_targetLooked && SceneObject is not null)
                _targetGraphic = GetComponent<Graphic>();

            return _targetGraphic;
        }
        set
        {
            _targetGraphic = value;
            _targetLooked = true;
            UpdateTransition(instant: true);
        }
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    /// <summary>Whether the control takes input now: its own flag, every canvas group above it, and being enabled.</summary>
    public bool IsInteractable() =>
        _interactable && IsActiveAndEnabled && SceneObject is not null && CanvasGroup.IsInteractable(SceneObject);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        if (World is { } world && SceneObject is not null)
            EventSystem.Of(world).SetSelected(SceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsInteractable())
            return;
        IsPointerDown = true;
        UpdateTransition(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        IsPointerDown = false;
        UpdateTransition(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        UpdateTransition(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        UpdateTransition(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        UpdateTransition(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        UpdateTransition(instant: false);
    }

    protected internal override void OnEnable() => UpdateTransition(instant: true);

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        if (Transition == SelectableTransition.ColorTint && TargetGraphic is { IsAlive: true } graphic)
            graphic.TintColor = Color.White;
        _fadeTime = -1f;
    }

    protected internal override void Update()
    {
        if (_fadeTime < 0f || Transition != SelectableTransition.ColorTint || TargetGraphic is not { } graphic)
            return;
        var duration = Colors.FadeDuration;
        _fadeTime += World?.Time.UnscaledDeltaTime ?? duration;
        var t = duration > 0f ? Math.Clamp(_fadeTime / duration, 0f, 1f) : 1f;
        graphic.TintColor = Color.Lerp(_fadeFrom, _shownTint, t);
        if (t >= 1f)
            _fadeTime = -1f;
    }

    /// <summary>Sets the target graphic's tint for the current state, at once or faded from where it is.</summary>
    protected void UpdateTransition(bool instant)
    {
        if (Transition != SelectableTransition.ColorTint || SceneObject is null || TargetGraphic is not { } graphic)
            return;
        var colors = Colors;
        var target = colors.For(CurrentState) * colors.ColorMultiplier;
        target = new Color(Math.Min(target.R, 1f), Math.Min(target.G, 1f), Math.Min(target.B, 1f), Math.Min(target.A, 1f));
        if (target == _shownTint && _fadeTime < 0f && graphic.TintColor == target)
            return;
        _shownTint = target;
        if (instant || colors.FadeDuration <= 0f)
        {
            graphic.TintColor = target;
            _fadeTime = -1f;
            return;
        }

        _fadeFrom = graphic.TintColor;
        _fadeTime = 0f;
    }
}
