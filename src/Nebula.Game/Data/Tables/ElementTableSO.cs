namespace Nebula.Game.Data.Tables;

/// <summary>
/// The element damage table, loaded from "ScriptableObjects/Battle/ElementTable". Battle damage and the stage
/// selection's advantage hints both read it; a multiplier of exactly 2.0 is a strong hit, 0.5 a weak one.
/// </summary>
public sealed class ElementTableSO : DefinitionAsset
{
    /// <summary>One row: damage dealt by <see cref="elementCaused"/> to <see cref="elementReceived"/>.</summary>
    public sealed class DamageElements
    {
        public string Name = "";
        public CharacterSO.Element elementCaused;
        public CharacterSO.Element elementReceived;
        public float damageMultiplier = 1f;
    }

    public DamageElements[] _damageElements = Array.Empty<DamageElements>();

    public const string Path = "ScriptableObjects/Battle/ElementTable";

    /// <summary>1 for a pair with no row; when rows repeat a pair the later one wins.</summary>
    public float GetDamageByElement(CharacterSO.Element caused, CharacterSO.Element received)
    {
        var m = 1f;
        foreach (var row in _damageElements)
            if (row.elementCaused == caused && row.elementReceived == received) m = row.damageMultiplier;
        return m;
    }
}
