namespace Tolvenmark.Engine.UI;

using System.Numerics;
using Tolvenmark.Engine.Input;

/// <summary>A hit of the pointer test: the graphic and its object.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic);

/// <summary>
/// Turns the world's input into UI events, once per frame before the behaviours' Update
/// (pointer positions in events are UI space: origin bottom-left, y up; see <see cref="ScreenToUI"/>):
/// pointer enter/exit, down/up/click, begin-drag/drag/drop/end-drag, scroll, and selection
/// (focus). The hit test takes the topmost graphic under the pointer: canvases front to back,
/// within a canvas later siblings before earlier ones and children before their parent; only
/// active, enabled raycast targets that no mask clips and no canvas group lets through.
/// An event goes to the hit element or the nearest ancestor that handles it. A handler that
/// throws is logged and the rest of the frame's events still run. Layout groups are applied
/// before the events and again after LateUpdate, so hit tests and drawing see current rectangles.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    readonly World world;
    readonly Input input;
    readonly PointerEventData[] mouse = new PointerEventData[Input.MouseButtonCount];
    readonly Dictionary<int, PointerEventData> touches = new();
    GameObject? selected;
    bool selecting;

    EventSystem(World world, Input input)
    {
        this.world = world;
        this.input = input;
        for (int b = 0; b < mouse.Length; b++) mouse[b] = new PointerEventData { pointerId = -1, button = (PointerButton)b };
    }

    /// <summary>Sets up the UI of a world: screen, input (latched first) and the event system.</summary>
    public static EventSystem Install(World world)
    {
        var existing = world.GetService<EventSystem>();
        if (existing != null) return existing;
        Screen.Of(world);
        var input = Input.Install(world);
        var system = new EventSystem(world, input);
        world.SetService(system);
        world.AddSystem(system);
        return system;
    }

    public static EventSystem? Of(World world) => world.GetService<EventSystem>();

    public Input inputSource => input;

    /// <summary>
    /// A window point (origin top-left, y down, as input and cameras use) in UI space (origin
    /// bottom-left, y up, as rect transforms use).
    /// </summary>
    public Vector2 ScreenToUI(Vector2 windowPoint) => new(windowPoint.X, Screen.Of(world).height - windowPoint.Y);

    /// <summary>A UI-space point back in window pixels.</summary>
    public Vector2 UIToScreen(Vector2 uiPoint) => new(uiPoint.X, Screen.Of(world).height - uiPoint.Y);

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => selected != null && !selected.isDestroyed ? selected : null;

    /// <summary>Moves the focus: the old element is told it lost it, the new one that it has it.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting) return;
        if (go == selected) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = go;
            if (old != null) Execute<IDeselectHandler>(old, h => h.OnDeselect(this));
            if (go != null) Execute<ISelectHandler>(go, h => h.OnSelect(this));
        }
        finally { selecting = false; }
    }

    // ---- hit test ----

    public List<RaycastResult> RaycastAll(Vector2 point)
    {
        var hits = new List<RaycastResult>();
        var canvases = Canvas.RootCanvases(world);
        for (int i = canvases.Count - 1; i >= 0; i--) Collect(canvases[i].transform, point, hits, false);
        return hits;
    }

    /// <summary>The topmost element under a UI-space point, or none.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        var hits = new List<RaycastResult>();
        var canvases = Canvas.RootCanvases(world);
        for (int i = canvases.Count - 1; i >= 0 && hits.Count == 0; i--) Collect(canvases[i].transform, point, hits, true);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    static void Collect(Transform node, Vector2 point, List<RaycastResult> hits, bool firstOnly)
    {
        var go = node.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        for (int c = node.childCount - 1; c >= 0; c--)
        {
            Collect(node.GetChild(c), point, hits, firstOnly);
            if (firstOnly && hits.Count > 0) return;
        }
        foreach (var comp in go.Components)
        {
            if (comp is Graphic g && g.Raycast(point))
            {
                hits.Add(new RaycastResult(go, g));
                return;
            }
        }
    }

    /// <summary>True when the mouse pointer is over a UI element now.</summary>
    public bool IsPointerOverGameObject() => Raycast(ScreenToUI(input.mousePosition)) != null;

    /// <summary>True when the pointer with this id (-1 the mouse, else a finger id) is over a UI element now.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId < 0) return IsPointerOverGameObject();
        foreach (var t in input.touches)
            if (t.fingerId == pointerId) return Raycast(ScreenToUI(t.position)) != null;
        return false;
    }

    // ---- dispatch ----

    /// <summary>Calls the handler on every active, enabled component of the object that implements it. True if any did.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target == null || target.isDestroyed) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor with an active component that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    /// <summary>Sends the event to the first object from start upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target != null) Execute(target, call);
        return target;
    }

    // ---- frame ----

    void IWorldSystem.EarlyUpdate(World w)
    {
        UILayout.Run(world);
        ProcessMouse();
        ProcessTouches();
    }

    void IWorldSystem.PostLateUpdate(World w) => UILayout.Run(world);

    void ProcessMouse()
    {
        var pos = ScreenToUI(input.mousePosition);
        var hit = Raycast(pos);
        for (int b = 0; b < mouse.Length; b++)
        {
            var data = mouse[b];
            data.delta = pos - data.position;
            data.position = pos;
            data.pointerCurrentRaycast = hit;
            data.scrollDelta = 0;
        }
        ProcessPress(mouse[0], input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), hit);
        UpdateHover(mouse[0], hit);
        ProcessDrag(mouse[0]);
        for (int b = 1; b < mouse.Length; b++)
        {
            ProcessPress(mouse[b], input.GetMouseButtonDown(b), input.GetMouseButtonUp(b), hit);
            ProcessDrag(mouse[b]);
        }
        if (input.mouseScrollDelta != 0 && hit != null)
        {
            mouse[0].scrollDelta = input.mouseScrollDelta;
            ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(mouse[0]));
        }
    }

    void ProcessTouches()
    {
        var seen = new HashSet<int>();
        foreach (var t in input.touches)
        {
            seen.Add(t.fingerId);
            var pos = ScreenToUI(t.position);
            if (!touches.TryGetValue(t.fingerId, out var data))
                touches[t.fingerId] = data = new PointerEventData { pointerId = t.fingerId, button = PointerButton.Left, position = pos };
            var hit = Raycast(pos);
            data.delta = pos - data.position;
            data.position = pos;
            data.pointerCurrentRaycast = hit;
            bool released = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPress(data, t.phase == TouchPhase.Began, released, hit);
            if (released)
            {
                UpdateHover(data, null);
                touches.Remove(t.fingerId);
            }
            else
            {
                UpdateHover(data, hit);
                ProcessDrag(data);
            }
        }
        foreach (var id in touches.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            var data = touches[id];
            ProcessPress(data, false, true, null);
            UpdateHover(data, null);
            touches.Remove(id);
        }
    }

    void ProcessPress(PointerEventData data, bool pressed, bool released, GameObject? hit)
    {
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.used = false;
            data.pressPosition = data.position;
            if (GetEventHandler<ISelectHandler>(hit) != currentSelectedGameObject) SetSelectedGameObject(null);
            var press = ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
            press ??= GetEventHandler<IPointerClickHandler>(hit);
            data.pointerPress = press;
            data.rawPointerPress = hit;
            data.pointerDrag = GetEventHandler<IDragHandler>(hit);
        }
        if (released)
        {
            Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
            var clickTarget = GetEventHandler<IPointerClickHandler>(hit);
            if (data.pointerPress != null && data.pointerPress == clickTarget && data.eligibleForClick)
                Execute<IPointerClickHandler>(data.pointerPress, h => h.OnPointerClick(data));
            if (data.pointerDrag != null && data.dragging)
                ExecuteHierarchy<IDropHandler>(hit, h => h.OnDrop(data));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            if (data.pointerDrag != null && data.dragging)
                Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
            data.dragging = false;
            data.pointerDrag = null;
        }
    }

    void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag == null) return;
        if (data.delta == Vector2.Zero) return;
        if (!data.dragging && Vector2.DistanceSquared(data.pressPosition, data.position) >= pixelDragThreshold * pixelDragThreshold)
        {
            Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
            data.dragging = true;
        }
        if (!data.dragging) return;
        if (data.pointerPress != data.pointerDrag)
        {
            Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
    }

    void UpdateHover(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter == null || data.pointerEnter == null)
        {
            foreach (var go in data.hovered.ToArray()) Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data));
            data.hovered.Clear();
            if (newEnter == null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == newEnter) return;

        var common = CommonAncestor(data.pointerEnter, newEnter);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null && t.gameObject != common; t = t.parent)
            {
                Execute<IPointerExitHandler>(t.gameObject, h => h.OnPointerExit(data));
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnter;
        var entering = new List<GameObject>();
        for (var t = newEnter.transform; t != null && t.gameObject != common; t = t.parent) entering.Add(t.gameObject);
        foreach (var go in entering)
        {
            Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(data));
            data.hovered.Add(go);
        }
    }

    static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (x == y) return x.gameObject;
        return null;
    }
}
