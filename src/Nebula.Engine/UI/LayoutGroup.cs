namespace Nebula.Engine.UI;

/// <summary>Places the active children of its element; runs before drawing and before the pointer is routed.</summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset _padding = new();

    public RectOffset padding { get => _padding; set => _padding = value ?? new RectOffset(); }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    internal override void EngineEnabled() => EventSystem.Of(World.Current).LayoutGroups.Add(this);
    internal override void EngineDisabled() => EventSystem.Of(World.Current).LayoutGroups.Remove(this);

    /// <summary>Children that take part: active and not ignoring layout.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in transform._children)
            if (c is RectTransform rt && !rt._destroyed && rt.gameObject.activeInHierarchy && !LayoutUtility.Ignored(rt)) list.Add(rt);
        return list;
    }

    /// <summary>The size this group wants along an axis for its children.</summary>
    public abstract float PreferredSize(int axis);

    /// <summary>Positions and sizes the children.</summary>
    public abstract void SetLayout();

    /// <summary>Puts a child at (x, y) from the parent's top-left, with the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, float w, float h)
    {
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, x, w);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, y, h);
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        _padding = new RectOffset(_padding.left, _padding.right, _padding.top, _padding.bottom);
    }
}
