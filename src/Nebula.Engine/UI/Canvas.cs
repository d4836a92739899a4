using System.Numerics;

namespace Nebula.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the world, canvas units mapped onto the logical target.</summary>
    ScreenSpaceOverlay,
    /// <summary>Treated like an overlay (one camera, no perspective).</summary>
    ScreenSpaceCamera,
    /// <summary>The canvas lives in the world (health bars over figures) and is drawn through the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI elements. A screen-space canvas covers the logical target (1920×1080 by default) in canvas
/// units; canvases draw in <see cref="sortingOrder"/> order (then the order they were enabled), world-space ones first.
/// A canvas inside another canvas belongs to it unless <see cref="overrideSorting"/> gives it its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long _seq;
    internal long _order;
    private float _scaleFactor = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder { get; set; }
    public bool overrideSorting { get; set; }
    /// <summary>Canvas units to target pixels (set by a <see cref="CanvasScaler"/>).</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0.0001f && float.IsFinite(value) ? value : 1f;
    }
    public float referencePixelsPerUnit { get; set; } = 100f;
    /// <summary>The camera of a world-space canvas; the main camera when null.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>The logical target in pixels.</summary>
    public static Vector2 TargetSize => Camera.TargetSize;

    /// <summary>The canvas area in canvas units.</summary>
    public Vector2 size => TargetSize / _scaleFactor;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform._parent; t != null; t = t._parent)
                foreach (var c in t.gameObject._components)
                    if (c is Canvas cv && cv._running) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform._parent; t != null; t = t._parent)
                foreach (var c in t.gameObject._components)
                    if (c is Canvas cv && cv._running) root = cv;
            return root;
        }
    }

    /// <summary>Brings every layout up to date now (layout otherwise runs before input routing and drawing).</summary>
    public static void ForceUpdateCanvases() => EventSystem.Of(World.Current).RunLayout(World.Current);

    /// <summary>A screen-space root canvas sizes its own rectangle to the canvas area.</summary>
    internal bool DrivesRect => renderMode != RenderMode.WorldSpace && isRootCanvas;

    internal override void EngineEnabled()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        _order = Interlocked.Increment(ref _seq);
        var rt = (RectTransform)transform;
        rt._drivingCanvas = this;
        UIRenderPass.Of(World.Current).Canvases.Add(this);
        rt.SyncChain();
    }

    internal override void EngineDisabled()
    {
        if (transform is RectTransform rt && rt._drivingCanvas == this) rt._drivingCanvas = null;
        UIRenderPass.Of(World.Current).Canvases.Remove(this);
    }

    /// <summary>Canvas-space maths for the element tree: from a root canvas's world space to target pixels.</summary>
    internal Matrix4x4 WorldToTarget()
    {
        var target = TargetSize;
        if (renderMode == RenderMode.WorldSpace)
        {
            var cam = worldCamera ? worldCamera : Camera.FindMain(World.Current);
            if (cam == null) return Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, target.Y, 0);
            var c = cam.transform.position;
            var ppu = target.Y / (2f * cam.orthographicSize);
            return Matrix4x4.CreateTranslation(-c.X, -c.Y, 0) * Matrix4x4.CreateScale(ppu, -ppu, 1) *
                   Matrix4x4.CreateTranslation(target.X / 2, target.Y / 2, 0);
        }
        var half = size / 2;
        return transform.worldToLocalMatrix * Matrix4x4.CreateTranslation(half.X, half.Y, 0) *
               Matrix4x4.CreateScale(_scaleFactor, -_scaleFactor, 1) * Matrix4x4.CreateTranslation(0, target.Y, 0);
    }
}
