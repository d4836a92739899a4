/*
 * Supplies CounterText with the orange gem balance read from the economy save data.
 */
using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>The orange gems counter.</summary>
public sealed class OrangeGemsObserver : CounterText
{
    protected override int Value() => EconomySaveDataController.GetOrangeGems();
}
