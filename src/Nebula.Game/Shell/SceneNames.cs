namespace Nebula.Game.Shell;

/// <summary>Every scene the game loads by name.</summary>
public static class SceneNames
{
    public const string Configuration = "Configuration";
    public const string Campaign = "Campaign";
    public const string Summon = "Summon";
    public const string Sectors = "Sectors";
    public const string Heroes = "Heroes";
    public const string Gallery = "Gallery";
    public const string Shop = "Shop";
    public const string Profile = "Profile";
    public const string CrisisSelector = "CrisisSelector";
    public const string SpecialsSelector = "SpecialsSelector";
    public const string BattleSelector = "BattleSelector";
    public const string Battle = "Battle";
    public const string BattleInfinite = "Battle_Infinite";
    public const string BattleCrisis = "Battle_Crisis";
    public const string BattleResults = "BattleResults";
    public const string BattleResultsInfinite = "BattleResults_Infinite";
    public const string BattleResultsCrisis = "BattleResults_Crisis";
    /// <summary>The intro story and the name entry; no code loads them by name, but they are scenes too.</summary>
    public const string Intro = "Intro";
    public const string NameEntry = "NameEntry";
    /// <summary>The players' campaign chart, opened from the profile.</summary>
    public const string Statistics = "Statistics";

    /// <summary>The five lobby scenes in menu order.</summary>
    public static readonly string[] Menu = { Summon, Sectors, Campaign, Heroes, Gallery };

    public static readonly string[] All =
    {
        Configuration, Campaign, Summon, Sectors, Heroes, Gallery, Shop, Profile, CrisisSelector, SpecialsSelector,
        BattleSelector, Battle, BattleInfinite, BattleCrisis, BattleResults, BattleResultsInfinite, BattleResultsCrisis,
        Intro, NameEntry, Statistics,
    };
}
