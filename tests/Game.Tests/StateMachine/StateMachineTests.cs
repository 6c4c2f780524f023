/*
 * Checks the order in which StateMachine calls Exit and Enter, and what CurrentState holds during
 * each call. Probe states write a line to a shared Journal when entered or left, and tests compare
 * the whole list, so a missing, extra or misplaced call fails.
 */
using Brantle.StateMachine;

namespace Game.Tests.StateMachine;

public class StateMachineTests
{
    private sealed class Journal
    {
        public List<string> Lines { get; } = [];
    }

    /// <summary>
    /// Asks for the machine's current state inside each call, so a line shows what a state would
    /// see in the middle of a change.
    /// </summary>
    private sealed class Probe(string name, Journal journal, Func<StateMachine<Probe>> machine) : IState
    {
        public void Enter() => journal.Lines.Add($"enter {name} (current {machine().CurrentState?.ToString() ?? "none"})");

        public void Exit() => journal.Lines.Add($"exit {name} (current {machine().CurrentState?.ToString() ?? "none"})");

        public override string ToString() => name;
    }

    private readonly Journal _journal = new();
    private readonly StateMachine<Probe> _machine = new();

    private Probe State(string name) => new(name, _journal, () => _machine);

    [Fact]
    public void Exit_runs_while_the_old_state_is_current_and_enter_after_the_new_one_is()
    {
        var a = State("A");
        var b = State("B");

        _machine.SetState(a);
        _machine.SetState(b);

        Assert.Equal(["enter A (current A)", "exit A (current A)", "enter B (current B)"], _journal.Lines);
        Assert.Same(b, _machine.CurrentState);
    }

    [Fact]
    public void Setting_the_current_state_again_leaves_and_enters_it()
    {
        var a = State("A");
        _machine.SetState(a);
        _machine.SetState(a);

        Assert.Equal(["enter A (current A)", "exit A (current A)", "enter A (current A)"], _journal.Lines);
    }

    [Fact]
    public void No_state_leaves_the_machine_empty_and_the_next_state_exits_nothing()
    {
        _machine.SetState(State("A"));
        _machine.SetState(null);
        Assert.Null(_machine.CurrentState);

        _machine.SetState(State("B"));

        // The exit line still names A, so null is stored only after Exit has run.
        Assert.Equal(["enter A (current A)", "exit A (current A)", "enter B (current B)"], _journal.Lines);
    }

    [Fact]
    public void Writing_the_current_state_directly_calls_nothing()
    {
        var a = State("A");
        _machine.CurrentState = a;
        // Assigning the property bypasses SetState, so A gets no Exit and B no Enter.
        _machine.CurrentState = State("B");

        Assert.Empty(_journal.Lines);
    }
}
