using System.Text.Json.Serialization;

namespace Nebula.Game.Data;

/// <summary>
/// A hero definition, loaded from "ScriptableObjects/Characters/{index}". Enemy units reuse this record
/// (stage entries point at their own definitions), so the same growth formula scales both sides.
/// </summary>
public sealed class CharacterSO : DefinitionAsset
{
    public enum Rarity
    {
        Rare = 0,
        Epic = 1,
        Vip = 2,
    }

    public enum Element
    {
        Elemental = 0,
        Tech = 1,
        Marcial = 2,
        Order = 3,
        Chaos = 4,
    }

    public string charName = "";
    /// <summary>A line about the hero for the hero screens; empty for enemies.</summary>
    public string description = "";
    /// <summary>Equals the number in the resource path.</summary>
    public int charIndex;
    public Rarity rarity;
    public Element element;
    public int power;
    public int healthPoints;
    public int attack;
    public int armor;
    /// <summary>How many large gallery pictures this hero has.</summary>
    public int bigDraws;
    public float timeBetweenAttacks;
    public float attackRange;
    public float moveSpeed;
    /// <summary>Resource path of the projectile template it fires.</summary>
    public string _bullet = "";
    public float _bulletSpeed;

    public const string PathPrefix = "ScriptableObjects/Characters/";

    /// <summary>Enemy and hero definitions are named by their number.</summary>
    [JsonIgnore]
    public override string AssetName => string.IsNullOrEmpty(name) ? charIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
}
