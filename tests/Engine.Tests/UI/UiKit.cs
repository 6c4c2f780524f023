/*
 * Builds a world holding one canvas and feeds it scripted pointers, so UI tests can lay out
 * rectangles and drive input without a device. UiKit joins the screen size, the event system and
 * the FakePointers list in its constructor; Pointer then changes that list and ticks the world, so
 * a frame runs with the new sample. Recorder and ClickOnly are components a test adds to elements
 * to see which events reached them and in what order.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A world with one scaled canvas and a pointer the test moves.</summary>
internal sealed class UiKit
{
    public UiKit(int width = 1080, int height = 1920, float match = 0f)
    {
        World = new World();
        Ui = UISystem.Of(World);
        Ui.SetScreen(width, height);
        Events = EventSystem.Of(World);
        Events.Source = Pointers;
        var root = World.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
    }

    public World World { get; }

    public UISystem Ui { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public FakePointers Pointers { get; } = new();

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas when null).</summary>
    public RectTransform Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, RectTransform? parent = null) =>
        RectTransform.Create(name, (parent ?? Root).Transform, anchorMin, anchorMax, position, size);

    /// <summary>A centred image of a size at a position from the parent's centre.</summary>
    public Image Image(string name, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        // Equal anchors at 0.5 pin the image to the parent's centre, so position is an offset from
        // there and size does not depend on the parent's size.
        var rt = Rect(name, new Vector2(0.5f), new Vector2(0.5f), position, size, parent);
        return rt.SceneObject.AddComponent<Image>();
    }

    /// <summary>
    /// Steps a fixed 1/60 s, so 30 calls make half a second however fast the test runs.
    /// </summary>
    public void Frame() => World.Tick(1f / 60f);

    /// <summary>Moves the mouse (pointer 0) and runs a frame.</summary>
    public void Pointer(Vector2 screen, bool pressed)
    {
        // The sample is set before the tick so that this frame runs with it. It stays in the list,
        // so later Frame calls present the same position and pressed state until Set or Remove
        // changes it.
        Pointers.Set(0, screen, pressed);
        Frame();
    }
}

internal sealed class FakePointers : IPointerSource
{
    private readonly List<PointerSample> _pointers = [];

    public int PointerCount => _pointers.Count;

    /// <summary>
    /// The index is a place in the list, not a pointer id: after Set(0), Set(1) and Set(0) again,
    /// pointer 0 sits at index 1.
    /// </summary>
    public PointerSample GetPointer(int index) => _pointers[index];

    public void Set(int id, Vector2 position, bool pressed, Vector2 scroll = default)
    {
        // Dropping the old sample first keeps at most one per id; the new one goes to the end of
        // the list.
        Remove(id);
        _pointers.Add(new PointerSample(id, position, pressed, scroll));
    }

    /// <summary>
    /// An id that is not listed removes nothing, which lets Set call this for a new pointer too.
    /// </summary>
    public void Remove(int id) => _pointers.RemoveAll(p => p.PointerId == id);
}

/// <summary>Writes down every pointer event it hears, as "name:event".</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Can be replaced, so several recorders may share one list and show the order of events across
    /// elements.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public List<Vector2> Deltas { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"{Name}:click");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:begin");

    public void OnDrag(PointerEventData eventData)
    {
        Log.Add($"{Name}:drag");
        // One delta is added per drag event, in the order of this recorder's "drag" entries.
        Deltas.Add(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:end");

    public void OnDrop(PointerEventData eventData) => Log.Add($"{Name}:drop");

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{Name}:enter");

    public void OnPointerExit(PointerEventData eventData) => Log.Add($"{Name}:exit");
}

/// <summary>Only clicks: pressing it goes to it as the click handler.</summary>
internal sealed class ClickOnly : Component, IPointerClickHandler
{
    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}
