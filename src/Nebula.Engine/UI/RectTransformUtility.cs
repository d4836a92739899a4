using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>Helpers with the common engines' names: screen points use the bottom-left origin.</summary>
public static class RectTransformUtility
{
    /// <summary>Screen point (bottom-left origin) to the element's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        var m = UIMath.ElementToTarget(rect);
        if (m == null) return false;
        return UIMath.TargetToLocal(m.Value, new Vector2(screenPoint.X, Canvas.TargetSize.Y - screenPoint.Y), out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>A world point to screen pixels (bottom-left origin) through the camera (the main one when null).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        cam ??= Camera.main;
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }
}
