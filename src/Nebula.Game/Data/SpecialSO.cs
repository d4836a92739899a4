using System.Text.Json.Serialization;
using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>A special attack, loaded from "ScriptableObjects/SpecialAttacks/{index}" (the index is the hero's).</summary>
public sealed class SpecialSO : DefinitionAsset
{
    public enum Type
    {
        SuperAttack = 0,
        Heal = 1,
        Shield = 2,
        AirAttack = 3,
        Bomb = 4,
        Revive = 5,
        Invincible = 6,
        MoreAttack = 7,
        MoreAttackSpeed = 8,
        MoreArmor = 9,
    }

    public string specialName = "";
    public Type specialType;
    public string description = "";
    /// <summary>Resource path of the button sprite.</summary>
    public string icon = "";
    /// <summary>Charges that can be stored in one battle.</summary>
    public int maxUses;
    /// <summary>Seconds per charge.</summary>
    public float reloadTime;
    /// <summary>"#RRGGBB", "#RRGGBBAA" or {"r","g","b","a"} in 0..1.</summary>
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color loadEffectColor = Color.white;

    public const string PathPrefix = "ScriptableObjects/SpecialAttacks/";
}
