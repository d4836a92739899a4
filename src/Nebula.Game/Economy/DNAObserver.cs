/*
 * Supplies the DNA balance to CounterText, which redraws on currency changes.
 */
using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>The DNA counter.</summary>
public sealed class DNAObserver : CounterText
{
    protected override int Value() => EconomySaveDataController.GetDNA();
}
