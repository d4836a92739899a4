namespace Nebula.Engine;

/// <summary>A line that cannot be read as a command.</summary>
public sealed class UiScriptSyntaxError : Exception
{
    public UiScriptSyntaxError(int line, string source, string message) : base($"line {line}: {source}: {message}")
    {
        Line = line;
        LineText = source;
        Reason = message;
    }

    public int Line { get; }
    public string LineText { get; }
    public string Reason { get; }
}
