namespace Nebula.Engine;

/// <summary>A host's input device.</summary>
public interface IInputBackend
{
    InputSnapshot Poll();
}
