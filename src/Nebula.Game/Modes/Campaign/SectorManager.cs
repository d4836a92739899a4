using Nebula.Engine;
using Nebula.Game.Shell;

namespace Nebula.Game.Modes.Campaign;

/// <summary>A button for content that is not there yet.</summary>
public sealed class SectorManager : Behaviour
{
    public const string ComingSoon = "Coming Soon...";
    public void OnButton() => GameEvents.ShowAdvice.Raise(ComingSoon);
}
