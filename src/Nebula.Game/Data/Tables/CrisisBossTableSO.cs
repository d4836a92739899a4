namespace Nebula.Game.Data.Tables;

/// <summary>
/// Per crisis boss index: element, picture, battle template and definition; plus the daily windows (server
/// hours) in which a crisis can be fought. Loaded from "ScriptableObjects/Crisis/Bosses".
/// </summary>
public sealed class CrisisBossTableSO : DefinitionAsset
{
    public CharacterSO.Element[] _elements = Array.Empty<CharacterSO.Element>();
    public string[] _bossSprites = Array.Empty<string>();
    public string[] _bossPrefabs = Array.Empty<string>();
    /// <summary>Resource paths of the bosses' <see cref="CharacterSO"/> definitions.</summary>
    public string[] _bossSo = Array.Empty<string>();
    public int _startHour1;
    public int _endHour1;
    public int _startHour2;
    public int _endHour2;

    public const string Path = "ScriptableObjects/Crisis/Bosses";
}
