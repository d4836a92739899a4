/*
 * Supplies the gem balance to CounterText, keeping its default currency watch.
 */
using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>The gems counter.</summary>
public sealed class HardCoinsObserver : CounterText
{
    protected override int Value() => EconomySaveDataController.GetGems();
}
