using System.Collections;
using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// Player actions that span frames, written once for every host. Each yields null where a frame must pass; the caller
/// either steps the host synchronously or resumes the sequence once per frame.
/// </summary>
public static class ScriptActions
{
    /// <summary>An active object at the path, or a failure saying what is there instead.</summary>
    public static GameObject Require(IScriptHost host, string path)
    {
        var go = host.Find(path);
        if (go == null) throw new ScriptFailure(HostQueries.DescribeMissing(host.World, path));
        return go;
    }

    /// <summary>Where to touch the object; warns in the log when something else lies on top of it there.</summary>
    public static Vector2 PointOf(IScriptHost host, string path)
    {
        var go = Require(host, path);
        var p = host.TargetPoint(go) ?? throw new ScriptFailure($"'{path}' has no place on screen to touch");
        var cover = HostQueries.CoveredBy(host.World, go, p);
        if (cover != null)
            host.World.Log.Warning($"touch at {p.X:0},{p.Y:0} for '{go.transform.GetPath()}' lands on '{cover.transform.GetPath()}'", "script");
        return p;
    }

    /// <summary>Press at the object's centre, hold one frame, release, one more frame for the click to land.</summary>
    public static IEnumerator Click(IScriptHost host, string path)
    {
        var p = PointOf(host, path);
        host.PointerMove(p);
        host.PointerDown();
        yield return null;
        host.PointerMove(p);
        host.PointerUp();
        yield return null;
    }

    public static IEnumerator Press(IScriptHost host, string path)
    {
        host.PointerMove(PointOf(host, path));
        host.PointerDown();
        yield return null;
    }

    public static IEnumerator Release(IScriptHost host, string path)
    {
        host.PointerMove(PointOf(host, path));
        host.PointerUp();
        yield return null;
    }

    /// <summary>Press on the object, move by <paramref name="by"/> target pixels over the frames, release.</summary>
    public static IEnumerator Drag(IScriptHost host, string path, Vector2 by, int frames = 6)
    {
        var from = PointOf(host, path);
        frames = Math.Max(1, frames);
        host.PointerMove(from);
        host.PointerDown();
        yield return null;
        for (var i = 1; i <= frames; i++)
        {
            host.PointerMove(from + by * (i / (float)frames));
            yield return null;
        }
        host.PointerUp();
        yield return null;
    }

    /// <summary>Focus the field with a click, type, and check the text arrived.</summary>
    public static IEnumerator Type(IScriptHost host, string path, string text)
    {
        var click = Click(host, path);
        while (click.MoveNext()) yield return null;
        host.TypeText(text);
        yield return null;
        var go = Require(host, path);
        // The field may take the characters a frame after they were polled.
        if (!Contains(host.ReadText(go), text)) yield return null;
        var now = host.ReadText(go);
        if (now != null && !Contains(now, text))
            throw new ScriptFailure($"typed \"{text}\" into '{path}' but it holds \"{now}\"");
    }

    private static bool Contains(string? have, string typed) => have != null && have.Contains(typed, StringComparison.Ordinal);

    /// <summary>Key down for one frame, then up for one.</summary>
    public static IEnumerator Key(IScriptHost host, KeyCode key)
    {
        host.KeyDown(key);
        yield return null;
        host.KeyUp(key);
        yield return null;
    }

    /// <summary>Runs a sequence to its end on a host that steps its own frames.</summary>
    public static void RunNow(IScriptHost host, IEnumerator sequence)
    {
        while (sequence.MoveNext()) host.StepFrame();
    }
}
