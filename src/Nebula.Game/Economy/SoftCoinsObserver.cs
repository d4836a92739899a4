using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>The gold counter, shortened with "k" like every gold amount.</summary>
public sealed class SoftCoinsObserver : CounterText
{
    protected override int Value() => PlayerState.Current.Gold;

    protected override string Format(int value) => EconomySaveDataController.AmountText(value);
}
