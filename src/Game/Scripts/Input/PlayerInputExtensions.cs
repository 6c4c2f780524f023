/*
 * Lets a named input action drive an event or relay. Each Bind overload wraps its target in a
 * handler that reads the value in the target's type, and Subscribe finds the action and attaches
 * that handler. Handlers aren't told which event called them, so a release is recognised only by
 * the value read. IsZero is the test StickEvents uses to find its press and release edges.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.UI;

namespace Vellox;

/// <summary>Connects named input actions to event lists and relays; each handler hears both performed and canceled.</summary>
public static class PlayerInputExtensions
{
    public static void Bind(this PlayerInput playerInput, string actionName, UIEvent<bool> target)
    {
        // Checked here because the lambda would otherwise fail only at the first input event.
        ArgumentNullException.ThrowIfNull(target);
        Subscribe(playerInput, actionName, ctx => target.Invoke(ctx.ReadValueAsButton()));
    }

    public static void Bind(this PlayerInput playerInput, string actionName, ButtonEvents target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Subscribe(playerInput, actionName, ctx =>
        {
            // No earlier state is kept: two events in a row that read true raise OnPressed twice,
            // whereas StickEvents compares with its last value.
            var pressed = ctx.ReadValueAsButton();
            target.OnUpdated.Invoke(pressed);
            if (pressed)
                target.OnPressed.Invoke();
            else
                target.OnReleased.Invoke();
        });
    }

    public static void Bind(this PlayerInput playerInput, string actionName, StickEvents target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Subscribe(playerInput, actionName, ctx => target.SetValue(ctx.ReadValue<Vector2>()));
    }

    public static void Bind(this PlayerInput playerInput, string actionName, UIEvent<float> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Subscribe(playerInput, actionName, ctx => target.Invoke(ctx.ReadValue<float>()));
    }

    public static void Bind(this PlayerInput playerInput, string actionName, UIEvent<Vector2> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Subscribe(playerInput, actionName, ctx => target.Invoke(ctx.ReadValue<Vector2>()));
    }

    /// <summary>True only for a vector of length approximately zero (relative and absolute tolerance).</summary>
    public static bool IsZero(Vector2 vector)
    {
        var length = vector.Length();
        // A non-zero length is never below a millionth of itself, so only the tiny absolute floor,
        // about 1.1e-44, can make this true. There is no dead zone: a length of 0.001 counts as
        // movement.
        return MathF.Abs(length) < MathF.Max(1e-6f * MathF.Abs(length), float.Epsilon * 8f);
    }

    private static void Subscribe(PlayerInput playerInput, string actionName, Action<InputActionContext> handler)
    {
        ArgumentNullException.ThrowIfNull(playerInput);
        ArgumentException.ThrowIfNullOrEmpty(actionName);
        // Authored content may lack the action: say so and leave the rest of the input working.
        if (playerInput.Actions?.FindAction(actionName) is not { } action)
        {
            Log.Error($"'{playerInput.Name}' has no input action '{actionName}' to bind.");
            return;
        }

        // Each call adds its own handler, so binding one target twice makes it hear each event
        // twice.
        action.Performed += handler;
        action.Canceled += handler;
    }
}
