namespace Nebula.Game.Heroes;

/// <summary>The animation states the hero screens play, by name.</summary>
public static class HeroesAnimations
{
    public const string ExtraAmount = "ExtraAmount";
    public const string PowerFX = "PowerFX";
    public const string LevelUpFX = "LevelUpFX";
    public const string LoadCharacter = "LoadCharacter";
    public const string LoadCharacterFromLeft = "LoadCharacterFromLeft";
    public const string FuseFX = "FuseFX";
}
