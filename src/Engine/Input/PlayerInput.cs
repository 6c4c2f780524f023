using Engine.Core;
using Engine.Logging;

namespace Engine.Input;

/// <summary>
/// The input-action component of a scene: holds a set of actions for the scene's code to find and bind. While it runs,
/// its <see cref="DefaultActionMap"/> (if any) is enabled in its world; when it stops, all its actions are disabled.
/// </summary>
public sealed class PlayerInput : Component
{
    private InputActionAsset? _actions;

    /// <summary>The actions; give each component its own copy of a loaded asset (<see cref="InputActionAsset.Copy"/>).</summary>
    public InputActionAsset? Actions
    {
        get => _actions;
        set
        {
            if (ReferenceEquals(_actions, value))
                return;
            _actions?.Disable();
            _actions = value;
            if (IsActiveAndEnabled)
                EnableDefaultMap();
        }
    }

    /// <summary>The map enabled while the component runs; null enables none (the scene's code enables what it needs).</summary>
    public string? DefaultActionMap { get; set; }

    /// <summary>The input of this component's world.</summary>
    public InputSystem Input => InputSystem.Of(World ?? throw new InvalidOperationException($"'{Name}' is not in a world yet."));

    /// <summary>The action by its full name ("Player/Move"); one the actions lack is a programming error.</summary>
    public InputAction this[string fullName] =>
        (_actions ?? throw new InvalidOperationException($"'{Name}' has no input actions."))[fullName];

    /// <summary>Enables a map of <see cref="Actions"/> in this component's world; false (and a warning) when there is none.</summary>
    public bool EnableActionMap(string name)
    {
        if (_actions?.FindActionMap(name) is not { } map)
        {
            Log.Warning($"'{Name}' has no input map '{name}' to enable.");
            return false;
        }

        map.Enable(Input);
        return true;
    }

    protected internal override void OnEnable() => EnableDefaultMap();

    protected internal override void OnDisable() => _actions?.Disable();

    private void EnableDefaultMap()
    {
        if (!string.IsNullOrEmpty(DefaultActionMap) && _actions is not null)
            EnableActionMap(DefaultActionMap);
    }
}
