using Engine.Core;

namespace Engine.UI;

/// <summary>The pointer and selection events an <see cref="EventTrigger"/> relays.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Drop,
    Scroll,
    Select,
    Deselect,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
}

/// <summary>
/// Relays the UI events its object hears to listeners bound by a scene, so a plain area can drive code that lives
/// elsewhere (a carousel dragged through its touch area). Pointer events come as <see cref="PointerEventData"/>.
/// </summary>
/// <remarks>
/// It handles every kind of event, listened to or not, so the events stop here: an object with a trigger takes the
/// presses, clicks and drags that a button or scroll view above it would otherwise get. Put it on an object of its own.
/// </remarks>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>One event kind and what it calls; a kind may have several entries, run in list order.</summary>
    public sealed class Entry
    {
        public Entry(EventTriggerType eventId) => EventId = eventId;

        public EventTriggerType EventId { get; }

        public UIEvent<BaseEventData> Callback { get; } = new();
    }

    public List<Entry> Triggers { get; } = [];

    /// <summary>Adds a listener in a new entry for <paramref name="type"/>.</summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var entry = new Entry(type);
        entry.Callback.AddListener(listener);
        Triggers.Add(entry);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);

    private void Execute(EventTriggerType type, BaseEventData eventData)
    {
        // Indexed, so a listener that adds an entry for this kind is heard from the next event on.
        for (int i = 0, count = Triggers.Count; i < count && i < Triggers.Count; i++)
        {
            if (Triggers[i].EventId == type)
                Triggers[i].Callback.Invoke(eventData);
        }
    }
}
