using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// Routes pointers to the UI of one world. In every input phase it reads <see cref="Source"/>, raycasts each
/// pointer (the topmost graphic that takes pointers), and sends events to the nearest object from the hit upwards
/// that handles them; every enabled handler component of that object hears the event.
/// </summary>
/// <remarks>
/// Per pointer and frame: enter and exit follow the hovered object; a press (down now, up last frame) sends
/// pointer-down and picks the drag handler; while held, moving at least <see cref="DragThreshold"/> pixels from the
/// press begins a drag (a press object other than the drag handler gets pointer-up and loses its click) and each
/// frame's movement is a drag with its delta; a release sends pointer-up, a click when still over the pressed click
/// handler and no drag began, a drop under the pointer and the end of the drag. A pointer that vanishes while down
/// is released where it was last seen.
/// </remarks>
public sealed class EventSystem
{
    private const float DoubleClickSeconds = 0.3f;

    private readonly World _world;
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<PointerEventData> _vanished = [];
    private readonly BaseEventData _selection;
    private int _frame;

    private EventSystem(World world)
    {
        _world = world;
        _selection = new BaseEventData(this);
        world.AddPhaseHandler(FramePhase.Input, Process);
    }

    public static EventSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new EventSystem(w));
    }

    /// <summary>The event system of the calling flow's world, or null outside one.</summary>
    public static EventSystem? Current => World.Current is { } world ? Of(world) : null;

    /// <summary>Where pointers come from; while null no pointer events happen.</summary>
    public IPointerSource? Source { get; set; }

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object (an input field being typed into, say), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Selects an object: the old one hears deselect, the new one select.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (ReferenceEquals(obj, Selected))
            return;
        var old = Selected;
        Selected = obj;
        if (old is { IsAlive: true })
            Execute<IDeselectHandler, BaseEventData>(old, _selection, static (h, e) => h.OnDeselect(e));
        if (obj is { IsAlive: true } && ReferenceEquals(obj, Selected))
            Execute<ISelectHandler, BaseEventData>(obj, _selection, static (h, e) => h.OnSelect(e));
    }

    /// <summary>Whether the pointer was over a graphic that takes pointers when last processed.</summary>
    public bool IsPointerOverUI(int pointerId) => _pointers.TryGetValue(pointerId, out var data) && data.PointerCurrentRaycast.IsValid;

    /// <summary>The state of a pointer seen so far, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    public bool Raycast(Vector2 screen, out RaycastResult hit) => UISystem.Of(_world).Raycast(screen, out hit);

    public void RaycastAll(Vector2 screen, List<RaycastResult> into) => UISystem.Of(_world).RaycastAll(screen, into);

    /// <summary>The nearest object from <paramref name="obj"/> upwards with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
                return t.SceneObject;
        }

        return null;
    }

    /// <summary>Reads the pointers and sends this frame's events; runs by itself in every input phase.</summary>
    public void Process()
    {
        var source = Source;
        if (source is null)
            return;
        if (Selected is { IsAlive: false })
            Selected = null;
        var ui = UISystem.Of(_world);
        ui.UpdateLayout();
        _frame++;
        var count = source.PointerCount;
        for (var i = 0; i < count; i++)
        {
            var sample = source.GetPointer(i);
            if (!_pointers.TryGetValue(sample.PointerId, out var data))
            {
                data = new PointerEventData(this, sample.PointerId) { Position = sample.Position };
                _pointers[sample.PointerId] = data;
            }

            data.SeenFrame = _frame;
            Step(ui, data, sample.Position, sample.Pressed, sample.ScrollDelta);
        }

        foreach (var data in _pointers.Values)
        {
            if (data.SeenFrame != _frame && (data.IsPressed || data.PointerEnter is not null))
                _vanished.Add(data);
        }

        foreach (var data in _vanished)
        {
            Step(ui, data, data.Position, pressed: false, Vector2.Zero);
            Hover(data, null);
        }

        _vanished.Clear();
    }

    private void Step(UISystem ui, PointerEventData data, Vector2 position, bool pressed, Vector2 scroll)
    {
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        data.ScrollDelta = scroll;
        ui.Raycast(position, out var hit);
        data.PointerCurrentRaycast = hit;
        var over = hit.Object;

        Hover(data, over);
        if (pressed && !data.IsPressed)
            Press(data, over);
        if (pressed)
            Drag(data);
        else if (data.IsPressed)
            Release(data, over);
        if (scroll != Vector2.Zero && GetEventHandler<IScrollHandler>(over) is { } scrolled)
            Execute<IScrollHandler, PointerEventData>(scrolled, data, static (h, e) => h.OnScroll(e));
        data.IsPressed = pressed;
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing anything but the selected object (or what selects itself) ends the selection.
        if (!ReferenceEquals(GetEventHandler<ISelectHandler>(over), Selected))
            SetSelected(null);

        var pressed = GetEventHandler<IPointerDownHandler>(over);
        if (pressed is not null)
            Execute<IPointerDownHandler, PointerEventData>(pressed, data, static (h, e) => h.OnPointerDown(e));
        else
            pressed = GetEventHandler<IPointerClickHandler>(over);

        var now = _world.Time.UnscaledTime;
        data.ClickCount = ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < DoubleClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.LastPress = pressed;
        data.PointerDrag = GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is { } drag)
            Execute<IInitializePotentialDragHandler, PointerEventData>(drag, data, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { } drag)
            return;
        if (!drag.IsAlive)
        {
            // Nothing is being dragged any more: no drop, no end.
            data.PointerDrag = null;
            data.Dragging = false;
            return;
        }

        if (!data.Dragging)
        {
            var moved = (data.Position - data.PressPosition).Length();
            if (data.UseDragThreshold ? moved < DragThreshold : moved <= 0f)
                return;
            Execute<IBeginDragHandler, PointerEventData>(drag, data, static (h, e) => h.OnBeginDrag(e));
            data.Dragging = true;
            // A drag is not a click, whichever object was pressed.
            data.EligibleForClick = false;
            if (data.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, e) => h.OnPointerUp(e));
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        if (data.IsPointerMoving)
            Execute<IDragHandler, PointerEventData>(drag, data, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        if (data.PointerPress is { IsAlive: true } press)
        {
            Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, e) => h.OnPointerUp(e));
            if (data.EligibleForClick && ReferenceEquals(GetEventHandler<IPointerClickHandler>(over), press))
                Execute<IPointerClickHandler, PointerEventData>(press, data, static (h, e) => h.OnPointerClick(e));
        }

        var drag = data.PointerDrag;
        if (data.Dragging && drag is { IsAlive: true } && GetEventHandler<IDropHandler>(over) is { } drop)
            Execute<IDropHandler, PointerEventData>(drop, data, static (h, e) => h.OnDrop(e));
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.Dragging && drag is { IsAlive: true })
            Execute<IEndDragHandler, PointerEventData>(drag, data, static (h, e) => h.OnEndDrag(e));
        data.Dragging = false;
        data.PointerDrag = null;
    }

    /// <summary>Exit for the objects left (deepest first), enter for those reached (deepest first); those above both hear neither.</summary>
    private static void Hover(PointerEventData data, SceneObject? over)
    {
        if (ReferenceEquals(data.PointerEnter, over))
            return;
        var hovered = data.Hovered;
        for (var i = 0; i < hovered.Count; i++)
        {
            var entered = hovered[i];
            // Still above the new object: stays entered. A destroyed object has lost its place and hears nothing.
            if (entered.IsAlive && over is not null && over.Transform.IsChildOf(entered.Transform))
                continue;
            hovered.RemoveAt(i--);
            if (entered.IsAlive)
                Execute<IPointerExitHandler, PointerEventData>(entered, data, static (h, e) => h.OnPointerExit(e));
        }

        data.PointerEnter = over;
        var at = 0;
        for (var t = over?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (hovered.Contains(o))
                break;
            hovered.Insert(at++, o);
        }

        for (var i = 0; i < at && i < hovered.Count; i++)
            Execute<IPointerEnterHandler, PointerEventData>(hovered[i], data, static (h, e) => h.OnPointerEnter(e));
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy)
            return false;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is T and Component { IsActiveAndEnabled: true })
                return true;
        }

        return false;
    }

    /// <summary>Calls every enabled handler of <paramref name="obj"/>; one that throws is logged and the others still run.</summary>
    private static void Execute<T, TData>(SceneObject obj, TData data, Action<T, TData> call)
        where T : class
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not (T handler and Component { IsActiveAndEnabled: true } component))
                continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{component} failed to handle {typeof(T).Name}");
            }

            // A handler may have destroyed or reshaped the object.
            if (!obj.IsAlive || i >= obj.ComponentCount)
                break;
        }
    }
}
