namespace Nebula.Game.Data.Tables;

/// <summary>What unlocks each gallery illustration, loaded from "ScriptableObjects/Gallery/Requirements".</summary>
public sealed class GalleryRequirementsSO : DefinitionAsset
{
    public enum Requirement
    {
        Free = 0,
        Level = 1,
        Stars = 2,
        Vip = 3,
    }

    public sealed class GalleryRequirement
    {
        public Requirement reqType;
        public int amount;
    }

    /// <summary>One entry per illustration of a hero, in illustration order.</summary>
    public sealed class CharacterRequirements
    {
        public GalleryRequirement[] requirements = Array.Empty<GalleryRequirement>();
    }

    /// <summary>Indexed by hero definition index.</summary>
    public CharacterRequirements[] _requirements = Array.Empty<CharacterRequirements>();

    public const string Path = "ScriptableObjects/Gallery/Requirements";
}
