namespace Nebula.Game.Data.Tables;

/// <summary>One entry of a label table ("LocalizedData/english", "LocalizedData/spanish": a JSON array of these).</summary>
public sealed class LocalizedItem
{
    public string key = "";
    public string value = "";
}
