using Nebula.Engine;

namespace Nebula.Game.Shell.Lobby;

/// <summary>For buttons whose screen does not exist yet.</summary>
public sealed class ComingSoon : Behaviour
{
    public void ComingSoonAdv() => GameEvents.ShowAdvice.Raise("Coming Soon...");
}
