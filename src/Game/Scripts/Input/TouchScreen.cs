using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.UI;

namespace Vellox;

/// <summary>The aim area: a held finger's drag becomes look deltas, and lifting that finger fires.</summary>
public sealed class TouchScreen : Component, IPointerDownHandler, IPointerUpHandler
{
    public const int NoPointer = -2;

    public UIEvent OnTouch = new();

    /// <summary>Border zone widths as fractions of the screen's width (x) and height (y).</summary>
    public Vector2 borderRelativeSize;

    /// <summary>The look delta used inside a border zone, so a finger held at the edge keeps turning.</summary>
    public float dragNearBorder = 1f;

    public float dragMultiplier = 1f;

    internal bool _dragged;
    internal int _pointerID = NoPointer;
    internal Routine? _holdRoutine;
    internal InputManager? _inputManager;

    public bool Dragged => _dragged;

    public int PointerId => _pointerID;

    protected override void Awake() => _inputManager = World!.FindFirst<InputManager>(includeInactive: true);

    protected override void OnEnable()
    {
        _dragged = false;
        _pointerID = NoPointer;
    }

    protected override void OnDisable()
    {
        // A drag cut off by hiding the area fires nothing.
        _dragged = false;
        StopRoutine(_holdRoutine);
        _holdRoutine = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_dragged)
            return;
        OnTouch.Invoke();
        _dragged = true;
        _pointerID = eventData.PointerId;
        StopRoutine(_holdRoutine);
        _holdRoutine = StartRoutine(Hold());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerID || !_dragged)
            return;
        _dragged = false;
        _inputManager?.LookRelease();
        StopRoutine(_holdRoutine);
        _holdRoutine = null;
    }

    /// <summary>The delta after the border zones: inside one, that axis turns at the fixed rate.</summary>
    public static Vector2 ApplyBorders(Vector2 position, Vector2 delta, Vector2 screenSize, Vector2 borderRelativeSize, float dragNearBorder) =>
        new(BorderAxis(position.X, delta.X, screenSize.X, borderRelativeSize.X, dragNearBorder),
            BorderAxis(position.Y, delta.Y, screenSize.Y, borderRelativeSize.Y, dragNearBorder));

    private static float BorderAxis(float position, float delta, float size, float border, float dragNearBorder)
    {
        if (size <= 0f)
            return delta;
        var relative = position / size;
        if (relative <= border)
            return -dragNearBorder;
        if (relative >= 1f - border)
            return dragNearBorder;
        return delta;
    }

    private IEnumerator Hold()
    {
        while (_dragged)
        {
            var input = InputSystem.Of(World!);
            // Positions come from the input device, so its screen size is the one they are measured against.
            var screen = input.ScreenWidth > 0 && input.ScreenHeight > 0
                ? new Vector2(input.ScreenWidth, input.ScreenHeight)
                : new Vector2(Screen.Width, Screen.Height);
            var delta = ApplyBorders(input.PointerPosition, input.PointerDelta * dragMultiplier, screen, borderRelativeSize, dragNearBorder);
            _inputManager?.Look(delta);
            yield return null;
        }

        _holdRoutine = null;
    }
}
