namespace Nebula.Game.Data.Tables;

/// <summary>
/// The Infinite mode's opponents, loaded from "ScriptableObjects/Infinite/Enemies": the definition of each of the
/// five ship types (type k flies the template "Prefabs/Starships/Ship0" + k) and of the boss ship.
/// </summary>
public sealed class InfiniteEnemiesSO : DefinitionAsset
{
    /// <summary>Resource paths of <see cref="CharacterSO"/> definitions, index = ship type 0..4.</summary>
    public string[] _enemiesSO = Array.Empty<string>();
    public string _juggerSO = "";

    public const string Path = "ScriptableObjects/Infinite/Enemies";
}
