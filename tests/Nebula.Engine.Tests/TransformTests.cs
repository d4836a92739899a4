/*
 * Checks that world positions stay correct when ancestors move or rotate, when a child is
 * re-parented, and when a transform component is replaced. Small trees of game objects are built
 * inside an EngineFixture and compared through Near. The order of reads and writes matters: some
 * positions are read before an ancestor changes, so that a stale value would show up.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so rounding from rotations passes while a real offset fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildrenFollowEveryMoveOfTheirAncestorsWhetherReadBetweenOrNot()
    {
        using var f = new EngineFixture();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        mid.transform.localPosition = new Vector3(1, 0, 0);
        leaf.transform.localPosition = new Vector3(0, 1, 0);
        Near(new Vector3(1, 1, 0), leaf.transform.position);

        // Two moves with no read between, then a read of the middle only, then a move of the root again.
        root.transform.position = new Vector3(10, 0, 0);
        root.transform.position = new Vector3(20, 0, 0);
        Near(new Vector3(21, 0, 0), mid.transform.position);
        // A quarter turn about z takes mid's local (1, 0) to (0, 1), and leaf's further (0, 1) to
        // (-1, 0), hence (20, 1) and (19, 1).
        root.transform.localEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(20, 1, 0), mid.transform.position);
        Near(new Vector3(19, 1, 0), leaf.transform.position);

        // Re-parenting keeps the world place and then follows the new parent.
        var other = new GameObject("other");
        other.transform.position = new Vector3(-5, 0, 0);
        leaf.transform.SetParent(other.transform, true);
        Near(new Vector3(19, 1, 0), leaf.transform.position);
        other.transform.position = new Vector3(-4, 0, 0);
        Near(new Vector3(20, 1, 0), leaf.transform.position);
    }

    [Fact]
    public void ATransformSwappedForARectTransformStillMovesTheChildrenItTookOver()
    {
        using var f = new EngineFixture();
        var panel = new GameObject("panel");
        var child = new GameObject("child", panel.transform);
        child.transform.localPosition = new Vector3(2, 0, 0);
        Near(new Vector3(2, 0, 0), child.transform.position); // the child's place is worked out under the old transform

        // Adding the RectTransform replaces the panel's transform, so the child must now name the
        // new one as its parent.
        var rect = panel.AddComponent<RectTransform>();
        Assert.Same(rect, child.transform.parent);
        rect.position = new Vector3(0, 3, 0);
        Near(new Vector3(2, 3, 0), child.transform.position);
    }
}
