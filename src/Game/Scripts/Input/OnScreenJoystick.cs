/*
 * Turns one finger's touch into move vectors from -1 to 1 per axis and passes them to the
 * InputManager. A press claims the finger by storing its id and setting _dragged; drags with that
 * id go through UpdateKnob, and its lift sends MoveRelease. The same press and lift fade hideGroup
 * in and out through one shared tween handle.
 */
using System.Numerics;
using Engine.Core;
using Engine.Templates;
using Engine.Tweens;
using Engine.UI;

namespace Vellox;

/// <summary>The move stick: the pivot jumps under the finger, the knob follows within a rectangle, release lets go.</summary>
public sealed class OnScreenJoystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public const int NoPointer = -1;

    [Serialized] internal RectTransform? _stick;
    [Serialized] internal RectTransform? _pivot;

    /// <summary>The knob's travel per axis, in canvas units.</summary>
    [Serialized] internal Vector2 _radius;

    public CanvasGroup? hideGroup;
    public float hideDelay;
    public float showHideDuration = 0.5f;
    public UIEvent OnTouch = new();

    internal TweenHandle _hideTween;
    internal bool _dragged;
    internal int _pointerID = NoPointer;
    /// <summary>
    /// The knob's authored place, read in Awake and restored on each enable; a lift leaves the knob
    /// where it was.
    /// </summary>
    internal Vector2 _basePosition;
    internal InputManager? _inputManager;

    public bool Dragged => _dragged;

    protected override void Awake()
    {
        _inputManager = World!.FindFirst<InputManager>(includeInactive: true);
        if (_stick is not null)
            _basePosition = _stick.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        _dragged = false;
        _pointerID = NoPointer;
        if (_stick is not null)
            _stick.AnchoredPosition = _basePosition;
    }

    /// <summary>
    /// Being disabled mid-drag sends no MoveRelease, and the finger's later lift is ignored because
    /// _dragged is already false.
    /// </summary>
    protected override void OnDisable() => _dragged = false;

    // The knob follows from the first pixel, not after the drag threshold.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        // The first finger keeps the stick; others are ignored until it lifts.
        if (_dragged)
            return;
        OnTouch.Invoke();
        _dragged = true;
        _pointerID = eventData.PointerId;
        // The pivot must move before the knob: in the game scene the knob is its child, so its
        // anchored position is then measured from the touch point and the first move is about
        // zero.
        if (_pivot is not null)
            _pivot.Transform.Position = new Vector3(eventData.Position, 0f);
        UpdateKnob(eventData.Position);
        // Stops a fade-out still running or waiting out hideDelay, which would otherwise hide the
        // stick under the finger.
        _hideTween.Kill();
        if (hideGroup is not null)
            _hideTween = hideGroup.TweenFade(1f, showHideDuration).SetEase(Ease.InCubic);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointerID)
            UpdateKnob(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // The id is kept after a lift, so _dragged is what stops a second release.
        if (eventData.PointerId != _pointerID || !_dragged)
            return;
        _dragged = false;
        _inputManager?.MoveRelease();
        _hideTween.Kill();
        if (hideGroup is not null)
            _hideTween = hideGroup.TweenFade(0f, showHideDuration).SetEase(Ease.InCubic).SetDelay(hideDelay);
    }

    private void UpdateKnob(Vector2 screenPosition)
    {
        if (_stick is null)
            return;
        _stick.Transform.Position = new Vector3(screenPosition, 0f);
        // Reading the position back gives the finger's offset in canvas units, clamped on each
        // axis alone. With a radius of 110, an offset of (165, -55) becomes (110, -55) and sends
        // (1, -0.5); a corner sends (1, 1), which is longer than 1.
        var anchored = Vector2.Clamp(_stick.AnchoredPosition, -_radius, _radius);
        _stick.AnchoredPosition = anchored;
        _inputManager?.Move(new Vector2(Axis(anchored.X, _radius.X), Axis(anchored.Y, _radius.Y)));
    }

    // A zero travel would divide by zero; such an axis simply gives nothing.
    private static float Axis(float anchored, float radius) => radius > 0f ? anchored / radius : 0f;
}
