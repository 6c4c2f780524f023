namespace Brantle.StateMachine;

/// <summary>A state of a <see cref="StateMachine{T}"/>.</summary>
public interface IState
{
    void Enter();

    void Exit();
}

/// <summary>One current state; <see cref="SetState"/> leaves the old one and enters the new one, even when they are the same.</summary>
public class StateMachine<T>
    where T : class, IState
{
    /// <summary>Writing it directly leaves and enters nothing.</summary>
    public T? CurrentState { get; set; }

    public void SetState(T? newState)
    {
        CurrentState?.Exit();
        CurrentState = newState;
        newState?.Enter();
    }
}
