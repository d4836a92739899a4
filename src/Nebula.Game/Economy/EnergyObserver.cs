using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>The energy counter: regular and extra energy together.</summary>
public sealed class EnergyObserver : CounterText
{
    protected override int Value() => SaveDataController.GetTotalEnergy();

    protected override PlayerChange Watches => PlayerChange.Energy;
}
