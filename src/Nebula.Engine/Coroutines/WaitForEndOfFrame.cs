namespace Nebula.Engine;

/// <summary>Waits until the end of the current frame's LateUpdate (resumes in the next coroutine pass).</summary>
public sealed class WaitForEndOfFrame
{
}
