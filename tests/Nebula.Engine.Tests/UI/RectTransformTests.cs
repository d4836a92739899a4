/*
 * Checks how anchors, pivot, size, scale and parenting turn into a rectangle on the target.
 * Anchored positions have y pointing up, while target rectangles count from the top-left with y
 * down, so signs flip between the two. Tests place elements through the fixture, change one
 * property and read GetTargetRect, mostly without running a frame in between. Expected numbers
 * assume a target of 1920 by 1080 except where the scaler test sets its own size. AssertRect is
 * the shared comparison and is also used by the layout tests.
 */
using System.Numerics;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>Target rectangle of a child of the full-screen canvas.</summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => x, y, w, h in target pixels (top-left, y down)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 1010f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1810f, 10f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1920f, 1080f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 140f, 0f, 940f, 1920f, 140f)]
    public void Anchors_pivot_and_size_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float apX, float apY, float sdX, float sdY, float x, float y, float w, float h)
    {
        using var f = new UIFixture();
        var rt = new GameObject("E", f.Canvas.transform, typeof(RectTransform)).transform as RectTransform;
        rt!.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(px, py);
        // On an axis where the anchors coincide, sizeDelta is the size itself. Where they are
        // apart it is added to the distance between them, so -40 across the full canvas gives 1920
        // - 40 = 1880.
        rt.sizeDelta = new Vector2(sdX, sdY);
        rt.anchoredPosition = new Vector2(apX, apY);
        // For the bottom-left case the pivot sits 20 above the bottom edge, so the top is at 1080
        // - 20 - 50 = 1010.
        AssertRect(new RectF(x, y, w, h), rt.GetTargetRect());
    }

    [Fact]
    public void Children_follow_their_parent_when_it_moves_or_resizes()
    {
        using var f = new UIFixture();
        // Spans x 300..700 and y 200..400, which puts the bottom-right child at 700 - 50 = 650 and
        // 400 - 20 = 380.
        var panel = f.Element("Panel", f.Canvas.transform, 500, 300, 400, 200);
        var child = (RectTransform)new GameObject("Child", panel, typeof(RectTransform)).transform;
        child.anchorMin = new Vector2(1, 0); // bottom-right corner of the panel
        child.anchorMax = new Vector2(1, 0);
        child.pivot = new Vector2(1, 0);
        child.sizeDelta = new Vector2(50, 20);
        AssertRect(new RectF(650, 380, 50, 20), child.GetTargetRect());

        // The panel grows around its centre to x 200..800 and y 150..450. The child follows the
        // corner while its own anchoredPosition stays zero.
        panel.sizeDelta = new Vector2(600, 300);
        AssertRect(new RectF(750, 430, 50, 20), child.GetTargetRect());
        Assert.Equal(Vector2.Zero, child.anchoredPosition);

        // The position is measured from the canvas's top-left corner, so the centre moves to (100,
        // 100) and the panel spans x -200..400 and y -50..250. Parts outside the target are not
        // clipped from the rectangle.
        panel.anchoredPosition = new Vector2(100, -100);
        AssertRect(new RectF(350, 230, 50, 20), child.GetTargetRect());

        // A stretched child takes the parent's new size.
        var fill = (RectTransform)new GameObject("Fill", panel, typeof(RectTransform)).transform;
        fill.Stretch(10, 10, 10, 10);
        AssertRect(new RectF(-190, -40, 580, 280), fill.GetTargetRect());
        Assert.Equal(new Vector2(10, 10), fill.offsetMin);
        // offsetMax is measured from the upper-right anchor, so an inset of 10 shows up as -10.
        Assert.Equal(new Vector2(-10, -10), fill.offsetMax);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_place_or_the_anchored_position()
    {
        using var f = new UIFixture();
        var a = f.Element("A", f.Canvas.transform, 400, 400, 200, 200);
        var b = f.Element("B", f.Canvas.transform, 1200, 600, 200, 200);
        var item = f.Element("Item", a, 100, 100, 40, 40);
        AssertRect(new RectF(380, 380, 40, 40), item.GetTargetRect());

        var before = item.anchoredPosition;
        // Keeping the anchored position moves the item on screen: its centre stays 100 right and
        // 100 down from the parent's top-left corner, now (1100, 500) instead of (300, 300).
        item.SetParent(b, worldPositionStays: false);
        Assert.Equal(before, item.anchoredPosition);
        AssertRect(new RectF(1180, 580, 40, 40), item.GetTargetRect());

        item.SetParent(a, worldPositionStays: true);
        AssertRect(new RectF(1180, 580, 40, 40), item.GetTargetRect());
        // Keeping the screen place changes the anchored position instead. The centre (1200, 600)
        // lies 900 right of and 300 below A's top-left corner, and down is negative here.
        Assert.Equal(new Vector2(900, -300), item.anchoredPosition);
    }

    [Fact]
    public void Edge_insets_and_sizes_with_anchors()
    {
        using var f = new UIFixture();
        var rt = (RectTransform)new GameObject("E", f.Canvas.transform, typeof(RectTransform)).transform;
        // The right edge sits at 1920 - 20 = 1900, so a width of 300 starts at x 1600. The second
        // call handles the vertical axis and must leave the horizontal result alone.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 20, 300);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 90);
        AssertRect(new RectF(1600, 10, 300, 90), rt.GetTargetRect());

        rt.anchorMin = new Vector2(0, rt.anchorMin.Y);
        // Moving the left anchor alters the distance between the anchors, so the call has to allow
        // for that distance when it sets sizeDelta to reach a width of 500.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        Assert.Equal(500, rt.rect.width, 3);
    }

    [Fact]
    public void Scale_and_rotation_show_in_the_target_rectangle()
    {
        using var f = new UIFixture();
        var rt = f.Element("E", f.Canvas.transform, 960, 540, 200, 100);
        rt.localScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new RectF(910, 515, 100, 50), rt.GetTargetRect());
        rt.localScale = Vector3.One;
        rt.localEulerAngles = new Vector3(0, 0, 90);
        // Scale is reset first so that only the rotation counts. A quarter turn swaps width and
        // height around the centre: 960 - 50 = 910 and 540 - 100 = 440.
        AssertRect(new RectF(910, 440, 100, 200), rt.GetTargetRect());
    }

    [Fact]
    public void A_scaled_canvas_maps_its_units_onto_the_target()
    {
        using var f = new UIFixture();
        f.Canvas.scaleFactor = 2;
        var rt = (RectTransform)new GameObject("E", f.Canvas.transform, typeof(RectTransform)).transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 50);
        rt.anchoredPosition = new Vector2(10, 10);
        // At two pixels per unit the canvas is half the target in its own units. The element's
        // 10-unit offset becomes 20 pixels, and its top is at 1080 - 20 - 100 = 960.
        Assert.Equal(new Vector2(960, 540), ((RectTransform)f.Canvas.transform).rect.size);
        AssertRect(new RectF(20, 960, 200, 100), rt.GetTargetRect());
    }

    [Theory]
    [InlineData(1920f, 1080f, 0.5f, 1f)]
    [InlineData(3840f, 2160f, 0.5f, 2f)]
    [InlineData(1920f, 540f, 0f, 1f)]
    [InlineData(1920f, 540f, 1f, 0.5f)]
    [InlineData(960f, 1080f, 0.5f, 0.70711f)]
    public void The_scaler_fits_the_reference_resolution_to_the_target(float w, float h, float match, float expected)
    {
        // TargetSize is static, so the old value is put back in the finally block even when an
        // assertion fails. Otherwise later tests would measure against the wrong target.
        var saved = Camera.TargetSize;
        try
        {
            // Set before the fixture is built, so the canvas starts out with this target size.
            Camera.TargetSize = new Vector2(w, h);
            using var f = new UIFixture();
            var scaler = f.Canvas.gameObject.AddComponent<CanvasScaler>();
            scaler.matchWidthOrHeight = match;
            // Match 0 follows the width ratio and 1 the height ratio. Between them the blend is
            // geometric: ratios 0.5 and 1 at match 0.5 give the square root of 0.5, about 0.7071,
            // where a plain average would give 0.75.
            Assert.Equal(expected, scaler.ComputeScale(), 4);
            f.Draw();
            Assert.Equal(expected, f.Canvas.scaleFactor, 4);
            // The canvas still covers the whole target.
            AssertRect(new RectF(0, 0, w, h), ((RectTransform)f.Canvas.transform).GetTargetRect());
        }
        finally { Camera.TargetSize = saved; }
    }

    [Fact]
    public void Copies_keep_their_layout_under_a_new_parent()
    {
        using var f = new UIFixture();
        var a = f.Element("A", f.Canvas.transform, 400, 400, 200, 200);
        var b = f.Element("B", f.Canvas.transform, 1200, 600, 200, 200);
        var item = f.Element("Item", a, 100, 100, 40, 40);
        // The copy keeps its offset from the parent's top-left corner, so under B its centre lands
        // on (1200, 600).
        var copy = EngineObject.Instantiate(item, b);
        Assert.Equal(item.anchoredPosition, copy.anchoredPosition);
        AssertRect(new RectF(1180, 580, 40, 40), copy.GetTargetRect());
    }

    /// <summary>
    /// Compares position and size with a tolerance of 0.01 pixels to absorb float rounding. The
    /// four checks share one assertion so that a failure prints both rectangles whole; a NaN
    /// component fails as well.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f &&
                    Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
