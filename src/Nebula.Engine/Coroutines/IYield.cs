namespace Nebula.Engine;

/// <summary>Anything a routine can wait on that finishes by itself (a web request, a scene load).</summary>
public interface IYield
{
    bool IsDone { get; }
}
