using System.Numerics;

namespace Fieldwork.Engine;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    public GameObject? selectedObject => EventSystem.current?.currentSelectedGameObject;
}

/// <summary>What a pointer hit: the top-most graphic under it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public float distance;
    public int sortingOrder;
    /// <summary>Drawing index of the graphic (higher is on top).</summary>
    public int depth;
    public Vector2 screenPosition;
    public Camera? eventCamera;
    public readonly bool isValid => gameObject != null;
    public void Clear() => this = default;
}

/// <summary>One pointer (the mouse is 0, touches by finger id) as the event system tracks it.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? lastPress;
    public GameObject? pointerDrag;
    public GameObject? pointerClick;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<GameObject> hovered = new();
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    public bool useDragThreshold = true;
    public bool dragging;
    public InputButton button;

    public PointerEventData(EventSystem? eventSystem = null) { }

    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"} enter {pointerEnter?.name ?? "-"}";
}

public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

/// <summary>Sends UI events to the handlers on an object, or on the first ancestor that has one.</summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);

    private static bool Live(Component c) => !c._dead && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Runs <paramref name="functor"/> on every live handler of type <typeparamref name="T"/> on
    /// <paramref name="target"/>; true when there was one. A handler that throws is logged.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target == null || !target.IsAlive() || !target.activeInHierarchy) return false;
        var comps = target._components;
        bool any = false;
        // handlers may add or remove components; walk a snapshot only when there is more than one
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Live(comps[i])) continue;
            any = true;
            var c = comps[i];
            try { functor(h, eventData); }
            catch (Exception e) { Engine.Current.LogCallbackError(c, typeof(T).Name, e); }
            Engine.Current.FindSystem<UISystem>()?.MarkRaycastDirty();
            if (i >= comps.Count || comps[i] != c) break;
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it;
    /// returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, eventData, functor);
        return target;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go == null || !go.IsAlive() || !go.activeInHierarchy) return false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Live(comps[i])) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with a live handler of this kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root == null) return null;
        for (var t = root.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }
}

/// <summary>
/// The scene's event-system object. Pointer processing itself runs in the engine's UI system every frame
/// whether or not a scene has one; this component gives scripts <see cref="current"/>, the selection and the
/// "is a pointer over the interface" query.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static EventSystem? _current;
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;

    /// <summary>The enabled event system of the scene (null when there is none).</summary>
    public static EventSystem? current
    {
        get => _current.IsAlive() && _current!.isActiveAndEnabled ? _current : EngineObject.FindObjectOfType<EventSystem>();
        set => _current = value;
    }

    public GameObject? currentSelectedGameObject { get; private set; }
    public GameObject? firstSelectedGameObject;
    public bool alreadySelecting => false;

    protected override void OnEnable()
    {
        _current = this;
        Engine.Current.GetSystem<UISystem>().dragThreshold = pixelDragThreshold;
    }

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
    }

    public void SetSelectedGameObject(GameObject? selected) => currentSelectedGameObject = selected;
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer) => currentSelectedGameObject = selected;

    /// <summary>Whether pointer <paramref name="pointerId"/> (−1 or 0 for the mouse) is over a UI graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        Engine.Current.GetSystem<UISystem>().IsPointerOverGameObject(pointerId);

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults) =>
        Engine.Current.GetSystem<UISystem>().RaycastAll(eventData.position, raycastResults);
}
