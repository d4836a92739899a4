namespace Nebula.Engine.UI;

/// <summary>Runs layout at once, for code that reads sizes right after changing content.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => EventSystem.Of(World.Current).RunLayout(World.Current);

    public static void MarkLayoutForRebuild(RectTransform rect) { }
}
