namespace Engine.Input;

/// <summary>A named set of actions ("Player", "UI") that is switched on and off together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = [];

    public InputActionMap(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/', StringComparison.Ordinal))
            throw new ArgumentException($"Map name '{name}' may not contain '/'.", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>The asset it belongs to, or null for a map on its own.</summary>
    public InputActionAsset? Asset { get; internal set; }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Every action of the map is enabled.</summary>
    public bool Enabled => _actions.Count > 0 && _actions.TrueForAll(static a => a.Enabled);

    /// <summary>Adds an action; a name the map already has is a programming error.</summary>
    public InputAction AddAction(string name, InputValueType valueType = InputValueType.Button, params ReadOnlySpan<string> bindings)
    {
        if (FindAction(name) is not null)
            throw new InvalidOperationException($"Map '{Name}' already has an action '{name}'.");
        var action = new InputAction(name, valueType) { ActionMap = this };
        foreach (var path in bindings)
            action.AddBinding(path);
        _actions.Add(action);
        return action;
    }

    /// <summary>The action of that name (case-sensitive), or null.</summary>
    public InputAction? FindAction(string name)
    {
        foreach (var action in _actions)
        {
            if (action.Name == name)
                return action;
        }

        return null;
    }

    /// <summary>Enables every action in the current world (<see cref="Core.World.Current"/>).</summary>
    public void Enable() => Enable(InputSystem.Current);

    public void Enable(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var action in _actions)
            action.Enable(input);
    }

    /// <summary>Disables every action; those that are actuated are cancelled first.</summary>
    public void Disable()
    {
        foreach (var action in _actions)
            action.Disable();
    }

    public override string ToString() => Name;
}
