using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// Routes the primary pointer to UI elements at the start of each frame, right after input is polled: the topmost
/// raycast target under the pointer gets hover enter/exit, press, release, click (press and release on the same
/// handler), drag begin/drag/end and scroll. A handler is looked up on the hit object and then its parents, the
/// nearest one taking the event. Keys are left alone, so the back key (Escape) still reaches the game.
/// Also lays UI out (layout groups, fitters, scroll views) before the pointer is routed and before drawing.
/// </summary>
public sealed class EventSystem : WorldSystem
{
    private readonly List<Graphic> _hits = new();
    private readonly List<GameObject> _newHover = new();
    private readonly PointerEventData _pointer = new();
    private readonly BaseEventData _base = new();
    private GameObject? _selected;
    private Vector2 _lastTarget;
    private bool _hadPointer;
    private bool _pressed;

    internal readonly List<LayoutGroup> LayoutGroups = new();
    internal readonly List<ContentSizeFitter> Fitters = new();
    internal readonly List<ScrollRect> ScrollRects = new();
    internal readonly List<Graphic> Fading = new();

    /// <summary>Right after the input system (−900).</summary>
    public override int Order => -800;

    /// <summary>Pixels the pointer has to move while pressed before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    public static EventSystem Of(World world) => world.GetSystem<EventSystem>() ?? world.AddSystem(new EventSystem());

    public static EventSystem current => Of(World.Current);

    /// <summary>The selected object (the focused input field), or null.</summary>
    public GameObject? currentSelectedGameObject => _selected ? _selected : null;

    /// <summary>The pointer state of the last routing (tests and tools read it).</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>Whether the pointer is over some raycast target (world taps can ignore the UI's clicks).</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerCurrentRaycast;

    /// <summary>Every raycast target under a point in target pixels (top-left origin), topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 targetPoint)
    {
        var list = new List<Graphic>();
        var pass = World.Current.GetSystem<FrameRenderer>()?.GetPass<UIRenderPass>();
        if (pass == null) return list;
        RunLayout(World.Current);
        pass.RaycastAll(targetPoint, list);
        return list;
    }

    /// <summary>The topmost raycast target under a point in target pixels, or null.</summary>
    public GameObject? RaycastTop(Vector2 targetPoint)
    {
        var hits = RaycastAll(targetPoint);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected && go) return;
        var old = _selected;
        _selected = go;
        _base.Reset();
        _base.selectedObject = go;
        if (old) ExecuteBase<IDeselectHandler>(old!, _base, static (h, e) => h.OnDeselect(e));
        if (go) ExecuteBase<ISelectHandler>(go!, _base, static (h, e) => h.OnSelect(e));
    }

    public override void EarlyUpdate(World world)
    {
        var input = InputSystem.Of(world);
        RunLayout(world);
        if (input == null) return;
        var now = input.Current;
        var pass = world.GetSystem<FrameRenderer>()?.GetPass<UIRenderPass>();

        var target = now.Pointer;
        var screen = new Vector2(target.X, Canvas.TargetSize.Y - target.Y);
        var p = _pointer;
        p.Reset();
        p.delta = _hadPointer ? new Vector2(target.X - _lastTarget.X, _lastTarget.Y - target.Y) : Vector2.Zero;
        p.position = screen;
        p.targetPosition = target;
        _lastTarget = target;
        _hadPointer = now.PointerPresent;

        GameObject? hit = null;
        if (now.PointerPresent && pass != null)
        {
            pass.RaycastAll(target, _hits);
            if (_hits.Count > 0) hit = _hits[0].gameObject;
        }
        p.pointerCurrentRaycast = hit;

        var down = input.ButtonDown(0);
        var up = input.ButtonUp(0) || (_pressed && !now.Button0);

        UpdateHover(hit);
        if (down) Press(hit);
        if (_pressed && !down) Move();
        if (up && _pressed) Release(hit);
        if (now.Scroll != 0 && hit)
        {
            p.scrollDelta = new Vector2(0, now.Scroll);
            ExecutePointer<IScrollHandler>(hit!, p, static (h, e) => h.OnScroll(e));
            p.scrollDelta = Vector2.Zero;
        }

        if (_selected)
        {
            _base.Reset();
            _base.selectedObject = _selected;
            ExecuteBase<IUpdateSelectedHandler>(_selected!, _base, static (h, e) => h.OnUpdateSelected(e));
        }
        else _selected = null;
    }

    public override void LateUpdate(World world)
    {
        var dt = world.Time.unscaledDeltaTime;
        foreach (var s in ScrollRects.ToArray())
            if (s._running) s.StepInertia(dt);
        for (var i = Fading.Count - 1; i >= 0; i--)
            if (!Fading[i].StepFade(world.Time.deltaTime, dt)) Fading.RemoveAt(i);
        RunLayout(world);
    }

    private void UpdateHover(GameObject? hit)
    {
        var p = _pointer;
        _newHover.Clear();
        for (var t = hit ? hit!.transform : null; t != null; t = t._parent) _newHover.Add(t.gameObject);
        // Leave the innermost first, enter the outermost first.
        for (var i = 0; i < p.hovered.Count; i++)
        {
            var old = p.hovered[i];
            if (!_newHover.Contains(old) && old) ExecutePointer<IPointerExitHandler>(old, p, static (h, e) => h.OnPointerExit(e), bubble: false);
        }
        for (var i = _newHover.Count - 1; i >= 0; i--)
        {
            var n = _newHover[i];
            if (!p.hovered.Contains(n)) ExecutePointer<IPointerEnterHandler>(n, p, static (h, e) => h.OnPointerEnter(e), bubble: false);
        }
        p.hovered.Clear();
        p.hovered.AddRange(_newHover);
        p.pointerEnter = hit;
    }

    private void Press(GameObject? hit)
    {
        var p = _pointer;
        _pressed = true;
        p.pressPosition = p.position;
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = true;
        p.rawPointerPress = hit;
        p.pointerPress = null;
        p.pointerDrag = null;

        // A press elsewhere moves the selection (a press on nothing selectable clears it).
        var selectable = hit ? FindHandler<ISelectHandler>(hit!) : null;
        if (selectable != _selected) SetSelectedGameObject(selectable);
        if (!hit) return;

        var pressed = ExecutePointer<IPointerDownHandler>(hit!, p, static (h, e) => h.OnPointerDown(e));
        p.pointerPress = pressed ?? FindHandler<IPointerClickHandler>(hit!);
        p.clickTime = (float)World.Current.Time.unscaledTimeAsDouble;
        p.pointerDrag = FindHandler<IDragHandler>(hit!);
        if (p.pointerDrag) ExecutePointer<IInitializePotentialDragHandler>(p.pointerDrag!, p, static (h, e) => h.OnInitializePotentialDrag(e), bubble: false);
    }

    private void Move()
    {
        var p = _pointer;
        if (!p.pointerDrag) return;
        if (!p.dragging)
        {
            var moved = (p.position - p.pressPosition).Length();
            if (p.useDragThreshold && moved < pixelDragThreshold) return;
            p.dragging = true;
            ExecutePointer<IBeginDragHandler>(p.pointerDrag!, p, static (h, e) => h.OnBeginDrag(e), bubble: false);
            // Dragging something else than what was pressed (a list under a button) cancels that press.
            if (p.pointerPress && p.pointerPress != p.pointerDrag)
            {
                ExecutePointer<IPointerUpHandler>(p.pointerPress!, p, static (h, e) => h.OnPointerUp(e), bubble: false);
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.delta != Vector2.Zero && p.pointerDrag)
            ExecutePointer<IDragHandler>(p.pointerDrag!, p, static (h, e) => h.OnDrag(e), bubble: false);
    }

    private void Release(GameObject? hit)
    {
        var p = _pointer;
        _pressed = false;
        if (p.pointerPress)
            ExecutePointer<IPointerUpHandler>(p.pointerPress!, p, static (h, e) => h.OnPointerUp(e), bubble: false);
        var clickHandler = hit ? FindHandler<IPointerClickHandler>(hit!) : null;
        if (p.pointerPress && clickHandler && clickHandler == p.pointerPress && p.eligibleForClick)
        {
            p.clickCount++;
            ExecutePointer<IPointerClickHandler>(clickHandler!, p, static (h, e) => h.OnPointerClick(e), bubble: false);
        }
        else if (hit && p.dragging)
            ExecutePointer<IDropHandler>(hit!, p, static (h, e) => h.OnDrop(e));
        if (p.dragging && p.pointerDrag)
            ExecutePointer<IEndDragHandler>(p.pointerDrag!, p, static (h, e) => h.OnEndDrag(e), bubble: false);
        p.dragging = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.eligibleForClick = false;
    }

    /// <summary>The nearest object from <paramref name="go"/> up through its parents with a running handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (var t = go.transform; t != null; t = t._parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        foreach (var c in go._components)
            if (c is T && !c._destroyed && (c is not Behaviour b || b._running)) return true;
        return false;
    }

    /// <summary>Calls every running handler of the kind on the target (or the nearest parent with one); returns who handled it.</summary>
    private static GameObject? ExecutePointer<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call, bool bubble = true)
        where T : class, IEventSystemHandler
    {
        var target = bubble ? FindHandler<T>(go) : (HasHandler<T>(go) ? go : null);
        if (target == null) return null;
        var comps = target._components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c._destroyed || (c is Behaviour b && !b._running)) continue;
            try { call(h, data); }
            catch (Exception e) { World.Current.Log.Error($"{c.GetType().Name} event handler threw: {e}", "ui"); }
        }
        return target;
    }

    private static void ExecuteBase<T>(GameObject go, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (!HasHandler<T>(go)) return;
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c._destroyed || (c is Behaviour b && !b._running)) continue;
            try { call(h, data); }
            catch (Exception e) { World.Current.Log.Error($"{c.GetType().Name} event handler threw: {e}", "ui"); }
        }
    }

    // ----- layout -----

    /// <summary>Applies fitters and layout groups (outer first) and keeps scroll views' content in bounds.</summary>
    internal void RunLayout(World world)
    {
        if (LayoutGroups.Count == 0 && Fitters.Count == 0 && ScrollRects.Count == 0) return;
        UILayout.Run(this);
    }
}
