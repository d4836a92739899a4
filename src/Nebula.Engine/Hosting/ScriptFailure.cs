namespace Nebula.Engine;

/// <summary>A script or test step that cannot be carried out: a missing object, an unmet expectation, a timeout.</summary>
public sealed class ScriptFailure : Exception
{
    public ScriptFailure(string message) : base(message) { }
}
