using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Nebula.Engine.Desktop;

/// <summary>
/// Waits until the GL has carried out everything sent so far (glFinish). Mesa's software renderer can hand back a
/// render target's pixels while its threads are still drawing the last tiles, so a read-back taken straight after a
/// frame showed those tiles with only the clear colour in them: dark, stair-step blocks and lines in screenshots.
/// MonoGame keeps its GL entry points internal; the one it loaded with the device is looked up once.
/// </summary>
public static class GpuSync
{
    private static Delegate? _finish;

    /// <summary>Whether the wait is possible (MonoGame's GL backend, after the device was created).</summary>
    public static bool Available => Finish() != null;

    public static void WaitForIdle() => Finish()?.DynamicInvoke();

    private static Delegate? Finish() =>
        _finish ??= typeof(GraphicsDevice).Assembly.GetType("MonoGame.OpenGL.GL")
            ?.GetField("Finish", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(null) as Delegate;
}
