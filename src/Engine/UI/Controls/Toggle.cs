using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// An on-off switch: a click flips it, <see cref="OnValueChanged"/> reports each change, and
/// <see cref="SetIsOnWithoutNotify"/> sets it from code without a report. In a <see cref="ToggleGroup"/> at most one
/// is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (its tint's alpha goes to 1), hidden while off; usually the check mark.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group it belongs to; joining one that already has a toggle on turns this one off.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
                value.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable())
            IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        // A group that must keep one on refuses to switch off its only active toggle.
        if (!value && _isOn && _group is { AllowSwitchOff: false } group && IsActiveAndEnabled && group.IsOnlyActive(this))
            value = true;
        if (_isOn == value)
            return;
        _isOn = value;
        if (value && IsActiveAndEnabled)
            _group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic is { } graphic)
            graphic.TintColor = graphic.TintColor.WithAlpha(_isOn ? 1f : 0f);
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> off, one always stays on once any is.</summary>
public sealed class ToggleGroup : Engine.Core.Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Exists(static t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(static t => t.IsOn);

    /// <summary>Turns every toggle off, notifying each that changes, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true) => SwitchOff(keep: null, notify);

    internal void Register(Toggle toggle)
    {
        if (_toggles.Contains(toggle))
            return;
        _toggles.Add(toggle);
        if (toggle.IsOn && _toggles.Exists(t => t != toggle && t.IsOn))
            toggle.SetIsOnWithoutNotify(false);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool IsOnlyActive(Toggle toggle) => toggle.IsOn && !_toggles.Exists(t => t != toggle && t.IsOn);

    internal void NotifyToggleOn(Toggle on, bool notify) => SwitchOff(keep: on, notify);

    /// <summary>Switches off every toggle but <paramref name="keep"/>, past <see cref="AllowSwitchOff"/> for the while.</summary>
    private void SwitchOff(Toggle? keep, bool notify)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            // A copy: a listener may join or leave the group meanwhile.
            foreach (var toggle in _toggles.ToArray())
            {
                if (toggle == keep || !toggle.IsOn)
                    continue;
                if (notify)
                    toggle.IsOn = false;
                else
                    toggle.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }
}
