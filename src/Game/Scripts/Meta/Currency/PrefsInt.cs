using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Vellox;

/// <summary>
/// An authored counter that owns one stored integer under <see cref="ID"/>. Changes are stored at once; announced
/// changes raise <see cref="OnIncreased"/> or <see cref="OnDecreased"/> against <see cref="ActualValue"/>, then
/// <see cref="OnUpdated"/>. Silent changes are stored but leave <see cref="ActualValue"/> behind.
/// </summary>
/// <remarks>
/// The asset store shares one copy of the asset between worlds, so the values and the listeners live with the
/// current world, not in the asset: each world loads the counter on first use (as after a restart), and worlds side
/// by side neither hear nor undo each other's changes.
/// </remarks>
public class PrefsInt : DataAssetWithIcon
{
    public string ID = "";

    public int m_default;

    public event Action<int>? OnUpdated
    {
        add => State.Updated += value;
        remove => State.Updated -= value;
    }

    public event Action<int>? OnIncreased
    {
        add => State.Increased += value;
        remove => State.Increased -= value;
    }

    public event Action<int>? OnDecreased
    {
        add => State.Decreased += value;
        remove => State.Decreased -= value;
    }

    [JsonIgnore]
    public int Default => m_default;

    /// <summary>The last value announced through <see cref="OnUpdated"/>.</summary>
    [JsonIgnore]
    public int ActualValue => Loaded.ActualValue;

    /// <summary>The current value, announced or not.</summary>
    [JsonIgnore]
    public int Value => Loaded.Value;

    public static implicit operator int(PrefsInt prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.Value;
    }

    public int ToInt32() => Value;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the stored value for the current world and starts listening to its storage clears; nothing is announced.</summary>
    public void Load()
    {
        var state = State;
        Unload(state);
        state.Value = LocalStorage.GetInt(ID, m_default);
        state.ActualValue = state.Value;
        state.ClearHandler = () => OnStorageClear(state);
        LocalStorage.OnClear += state.ClearHandler;
    }

    /// <summary>Stops listening to the current world's storage clears; the next use loads the counter again.</summary>
    public void Unload() => Unload(State);

    /// <summary>An unchanged value does nothing; otherwise stores it and, unless silent, announces it.</summary>
    public void SetValue(int value, bool silent = false)
    {
        var state = Loaded;
        if (value == state.Value)
            return;
        state.Value = value;
        LocalStorage.SetInt(ID, value);
        if (!silent)
            Announce(state);
    }

    public void AddValue(int value, bool silent) => SetValue(unchecked(Value + value), silent);

    public void SubValue(int value, bool silent) => SetValue(unchecked(Value - value), silent);

    /// <summary>The authoring tool's setter: an announced change.</summary>
    public void EditorSetValue(int value) => SetValue(value, false);

    private CounterState State =>
        (World.Current ?? throw new InvalidOperationException($"Counter '{ID}' belongs to a world, and this flow has none."))
        .Services.GetOrAdd(static () => new CounterStates()).For(this);

    private CounterState Loaded
    {
        get
        {
            var state = State;
            if (state.ClearHandler is null)
                Load();
            return state;
        }
    }

    private static void Unload(CounterState state)
    {
        if (state.ClearHandler is null)
            return;
        LocalStorage.OnClear -= state.ClearHandler;
        state.ClearHandler = null;
    }

    private static void Announce(CounterState state)
    {
        var value = state.Value;
        if (value > state.ActualValue)
            state.Increased?.Invoke(value);
        else if (value < state.ActualValue)
            state.Decreased?.Invoke(value);
        state.ActualValue = value;
        state.Updated?.Invoke(value);
    }

    private void OnStorageClear(CounterState state)
    {
        state.Value = m_default;
        state.ActualValue = m_default;
        state.Updated?.Invoke(m_default);
        state.Increased?.Invoke(m_default);
    }

    private sealed class CounterState
    {
        public int Value;
        public int ActualValue;

        /// <summary>Set while the counter is loaded in its world.</summary>
        public Action? ClearHandler;

        public Action<int>? Updated;
        public Action<int>? Increased;
        public Action<int>? Decreased;
    }

    private sealed class CounterStates
    {
        private readonly Dictionary<PrefsInt, CounterState> _byCounter = new(ReferenceEqualityComparer.Instance);

        public CounterState For(PrefsInt counter)
        {
            if (!_byCounter.TryGetValue(counter, out var state))
            {
                state = new CounterState();
                _byCounter.Add(counter, state);
            }

            return state;
        }
    }
}
