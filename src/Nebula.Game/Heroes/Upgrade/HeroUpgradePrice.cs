namespace Nebula.Game.Heroes.Upgrade;

/// <summary>What one upgrade from a level costs; <see cref="Evolution"/> marks the levels that also take DNA.</summary>
public readonly record struct HeroUpgradePrice(int Gold, int Matter, int Dna, bool Evolution);
