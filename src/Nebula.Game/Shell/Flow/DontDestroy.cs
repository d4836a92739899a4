using Nebula.Engine;

namespace Nebula.Game.Shell.Flow;

/// <summary>Keeps its object across scene changes; a second one arriving with a new scene removes itself.</summary>
public sealed class DontDestroy : PersistentSingleton<DontDestroy>
{
    // It keeps the tree it sits in, so it stays where it was put.
    protected override bool DetachFromParent => false;
}
