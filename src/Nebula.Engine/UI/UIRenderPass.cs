/*
 * Draws a world's UI canvases each frame and finds the graphics under a point. Draw updates fonts
 * and layout, then sends each canvas from RootsInOrder through DrawTree, which carries the
 * rectangle, alpha and clip down to the children. RaycastAll takes the same canvases through
 * CastTree with matching clip rules and reverses the result. A canvas that overrides sorting is
 * cut out of its parent's walk and started separately, so the Parent helpers first gather what its
 * ancestors would have passed down. Both paths refill one shared root list, so one walk must end
 * before another begins.
 */
using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// Draws every running root canvas after the world: world-space canvases first, then screen-space ones by sorting
/// order (then the order they were enabled). Within a canvas, elements draw in hierarchy order, so a later sibling is
/// on top of an earlier one and a child on top of its parent. Also does the same walk for pointer raycasts.
/// </summary>
public sealed class UIRenderPass : IRenderPass
{
    private static readonly IFontMetrics Fallback = new ApproximateFontMetrics();
    /// <summary>
    /// May hold stopped or destroyed canvases, or ones from scenes no longer loaded; RootsInOrder
    /// filters them out on each call.
    /// </summary>
    internal readonly List<Canvas> Canvases = new();
    /// <summary>
    /// Reused by each RootsInOrder call and returned directly, so callers must not keep it or call
    /// again while looping over it.
    /// </summary>
    private readonly List<Canvas> _roots = new();
    private UIDrawContext? _ctx;
    private readonly World _world;

    private UIRenderPass(World world) => _world = world;

    public int Order => 1000;

    /// <summary>The fonts the last frame was drawn with (text layout measures with them).</summary>
    public IFontMetrics Fonts { get; set; } = Fallback;

    /// <summary>The pass of a world, created and registered (with the event system) on first use.</summary>
    public static UIRenderPass Of(World world)
    {
        var frame = FrameRenderer.Of(world);
        var pass = frame.GetPass<UIRenderPass>();
        if (pass != null) return pass;
        pass = new UIRenderPass(world);
        frame.AddPass(pass);
        EventSystem.Of(world);
        return pass;
    }

    /// <summary>
    /// Falls back to the approximate metrics when the renderer or the pass is missing, so text can
    /// be measured before anything is drawn.
    /// </summary>
    internal static IFontMetrics FontsOf(World world) => world.GetSystem<FrameRenderer>()?.GetPass<UIRenderPass>()?.Fonts ?? Fallback;

    /// <summary>Root canvases in draw order (bottom first).</summary>
    internal List<Canvas> RootsInOrder()
    {
        _roots.Clear();
        foreach (var c in Canvases)
        {
            if (c._destroyed || !c._running) continue;
            var scene = c.gameObject.scene;
            if (scene == null || !_world.LoadedScenes.Contains(scene)) continue;
            // A nested canvas that overrides sorting gets its own entry here; DrawTree and
            // CastTree stop at it when they come from another canvas, so it is visited once.
            if (c.isRootCanvas || c.overrideSorting) _roots.Add(c);
        }
        // List.Sort is not stable, so the enable order has to be the last key. A world-space
        // canvas with sorting order 50 still comes before a screen-space one with order -5.
        _roots.Sort(static (a, b) =>
        {
            var aw = a.renderMode == RenderMode.WorldSpace ? 0 : 1;
            var bw = b.renderMode == RenderMode.WorldSpace ? 0 : 1;
            if (aw != bw) return aw.CompareTo(bw);
            var c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a._order.CompareTo(b._order);
        });
        return _roots;
    }

    public void Draw(World world, RenderContext rc)
    {
        // Set before the layout runs, because text layout measures with these fonts.
        Fonts = rc.Fonts;
        EventSystem.Of(world).RunLayout(world);
        _ctx ??= new UIDrawContext(rc.List, rc.Fonts);
        // The context is tied to one draw list, so a different list needs a new context.
        if (_ctx.List != rc.List) _ctx = new UIDrawContext(rc.List, rc.Fonts);
        _ctx.Fonts = rc.Fonts;
        foreach (var canvas in RootsInOrder())
        {
            var root = canvas.rootCanvas;
            // The scaler runs before the matrix is taken, so the matrix reflects what it changed
            // in this frame.
            root.GetComponent<CanvasScaler>()?.Apply();
            var toTarget = root.WorldToTarget();
            var rt = (RectTransform)canvas.transform;
            var parentRect = rt._parent is RectTransform prt ? prt.rect : default;
            rc.List.CurrentClip = null;
            DrawTree(rt, parentRect, toTarget, ParentAlpha(rt), ParentClip(rt, toTarget), canvas, rc.List);
        }
        rc.List.CurrentClip = null;
    }

    /// <summary>
    /// Alpha and clip are passed by value: a change made at this node reaches its subtree but not
    /// its siblings.
    /// </summary>
    private void DrawTree(Transform t, in Rect parentRect, in Matrix4x4 toTarget, float alpha, RectF? clip, Canvas start, DrawList list)
    {
        var go = t.gameObject;
        if (!go._activeInHierarchy || go._destroyed) return;
        var rect = parentRect;
        if (t is RectTransform rt)
        {
            // The parent's rectangle must be settled first, which the top-down walk guarantees.
            rt.SyncSelf(parentRect);
            rect = rt._rect;
        }
        // Most nodes are plain containers: the matrix is only made for a node that draws or clips.
        Matrix4x4 m = default;
        var haveM = false;
        var childClip = clip;
        Mask? mask = null;
        var graphics = false;
        // Groups and masks are collected before anything is drawn, since a CanvasGroup may come
        // after the Graphic in the component list and must still fade it.
        foreach (var c in go._components)
        {
            if (c._destroyed) continue;
            switch (c)
            {
                case Graphic:
                    graphics = true;
                    break;
                case Canvas cv when cv != start && cv._running && cv.overrideSorting:
                    return; // drawn as its own layer
                case CanvasGroup g when g._running:
                    // A group of 0.5 inside a group of 0.5 gives 0.25; with ignoreParentGroups it
                    // gives 0.5.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D rm when rm._running:
                    if (!haveM) { m = t.localToWorldMatrix * toTarget; haveM = true; }
                    var box = UIMath.Bounds(rect, m);
                    // Only the children's clip narrows; the mask's own graphic is drawn with the
                    // clip from above.
                    childClip = childClip.HasValue ? RectF.Intersect(childClip.Value, box) : box;
                    // Null for a plain RectMask2D, which then hides no graphic of its own.
                    mask = rm as Mask;
                    break;
            }
        }
        // At zero alpha only this node's drawing is skipped. The walk goes on, because a group
        // below with ignoreParentGroups can be visible again.
        if (alpha > 0 && graphics)
        {
            if (!haveM) m = t.localToWorldMatrix * toTarget;
            var ctx = _ctx!;
            foreach (var c in go._components)
            {
                if (c is not Graphic g || !g._running || g._destroyed) continue;
                if (mask != null && !mask.showMaskGraphic && g.gameObject == mask.gameObject) continue;
                // The list still holds the clip of whatever was drawn before, perhaps a masked
                // subtree, so it is set for each graphic.
                list.CurrentClip = clip;
                ctx.Matrix = m;
                ctx.Rect = rect;
                ctx.Alpha = alpha;
                // One failing graphic is logged and the rest still draw; the overlay is reset even
                // then, so it cannot tint the next normal render.
                try
                {
                    g.Render(ctx);
                    if (g.material is { } mat && mat.overlayColor.a > 0 && g is not Text)
                    {
                        g._overlay = mat.overlayColor;
                        g.Render(ctx);
                    }
                }
                catch (Exception e) { _world.Log.ErrorOnce("ui-draw:" + g.GetType().Name, $"{g.GetType().Name} draw failed: {e.Message}", "ui"); }
                finally { g._overlay = null; }
            }
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
            DrawTree(children[i], rect, toTarget, alpha, childClip, start, list);
    }

    // ----- raycasts -----

    /// <summary>Every raycast target under a point (target pixels), the topmost first.</summary>
    internal void RaycastAll(Vector2 point, List<Graphic> hits)
    {
        hits.Clear();
        foreach (var canvas in RootsInOrder())
        {
            var root = canvas.rootCanvas;
            var toTarget = root.WorldToTarget();
            var rt = (RectTransform)canvas.transform;
            var parentRect = rt._parent is RectTransform prt ? prt.rect : default;
            if (!ParentBlocks(rt)) continue;
            CastTree(rt, parentRect, toTarget, ParentClip(rt, toTarget), canvas, point, hits);
        }
        // The walk collects in draw order, bottom first, so reversing puts the topmost graphic
        // first.
        hits.Reverse();
    }

    /// <summary>
    /// Alpha is not carried here, so a fully faded group does not by itself stop hits; only
    /// blocksRaycasts does.
    /// </summary>
    private void CastTree(Transform t, in Rect parentRect, in Matrix4x4 toTarget, RectF? clip, Canvas start, Vector2 point, List<Graphic> hits)
    {
        var go = t.gameObject;
        if (!go._activeInHierarchy || go._destroyed) return;
        var rect = parentRect;
        if (t is RectTransform rt)
        {
            rt.SyncSelf(parentRect);
            rect = rt._rect;
        }
        Matrix4x4 m = default;
        var haveM = false;
        var childClip = clip;
        foreach (var c in go._components)
        {
            if (c._destroyed) continue;
            switch (c)
            {
                case Canvas cv when cv != start && cv._running && cv.overrideSorting:
                    return;
                case CanvasGroup g when g._running && !g.blocksRaycasts:
                    return; // a group that lets the pointer through hides its whole subtree from it
                case RectMask2D rm when rm._running:
                    m = t.localToWorldMatrix * toTarget;
                    haveM = true;
                    var box = UIMath.Bounds(rect, m);
                    childClip = childClip.HasValue ? RectF.Intersect(childClip.Value, box) : box;
                    break;
            }
        }
        // Tests the clip from above, not childClip, to match how DrawTree clips a mask's own
        // graphic.
        if (!clip.HasValue || clip.Value.Contains(point))
        {
            Vector2 local = default;
            var inverted = false;
            foreach (var c in go._components)
            {
                if (c is not Graphic g || !g._running || g._destroyed || !g.raycastTarget) continue;
                if (!inverted)
                {
                    if (!haveM) m = t.localToWorldMatrix * toTarget;
                    // A matrix without an inverse, such as one with zero scale, skips this node's
                    // graphics but not its children.
                    if (!UIMath.TargetToLocal(m, point, out local)) break;
                    inverted = true;
                }
                if (g.Raycast(local, rect)) hits.Add(g);
            }
        }
        // Nothing below a mask can be hit outside it (long scroll lists stay cheap).
        if (childClip.HasValue && !childClip.Value.Contains(point)) return;
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
            CastTree(children[i], rect, toTarget, childClip, start, point, hits);
    }

    // A canvas that starts below another element (its own sorting) takes the state of what is above it.

    private static float ParentAlpha(Transform t)
    {
        // Starts at the parent because DrawTree applies the canvas's own group. Ancestor groups of
        // 0.5 and 0.8 give 0.4, but if the nearer 0.5 ignores its parents the result is 0.5.
        var alpha = 1f;
        for (var p = t._parent; p != null; p = p._parent)
            foreach (var c in p.gameObject._components)
                if (c is CanvasGroup g && g._running)
                {
                    alpha *= g.alpha;
                    if (g.ignoreParentGroups) return alpha;
                }
        return alpha;
    }

    private static bool ParentBlocks(Transform t)
    {
        // Goes from the nearest ancestor up, so a blocking group that ignores its parents settles
        // the answer before a higher group can refuse.
        for (var p = t._parent; p != null; p = p._parent)
            foreach (var c in p.gameObject._components)
                if (c is CanvasGroup g && g._running)
                {
                    if (!g.blocksRaycasts) return false;
                    if (g.ignoreParentGroups) return true;
                }
        return true;
    }

    private static RectF? ParentClip(Transform t, in Matrix4x4 toTarget)
    {
        // Stays null when no ancestor masks, which means unclipped, unlike an empty box, which is
        // a real clip.
        RectF? clip = null;
        for (var p = t._parent; p != null; p = p._parent)
            foreach (var c in p.gameObject._components)
                if (c is RectMask2D rm && rm._running && p is RectTransform prt)
                {
                    var box = UIMath.Bounds(prt.rect, prt.localToWorldMatrix * toTarget);
                    clip = clip.HasValue ? RectF.Intersect(clip.Value, box) : box;
                }
        return clip;
    }
}
