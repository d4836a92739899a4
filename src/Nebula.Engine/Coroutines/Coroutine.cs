using System.Collections;

namespace Nebula.Engine;

/// <summary>Handle of a running routine; yielding it waits until the routine ends.</summary>
public sealed class Coroutine : IYield
{
    internal readonly Behaviour? Owner;
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal double Deadline;
    internal IYield? WaitOn;
    internal int ResumeFrame;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Add(routine);
    }

    /// <summary>True when the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
    public bool WasStopped { get; internal set; }

    internal enum WaitKind : byte { NextFrame, Scaled, Realtime, Yield }
}
