namespace Nebula.Game.Data;

/// <summary>
/// Base of the read-only definition records. Several rules key on an asset's name (the last part of its
/// resource path: "10" for a boss stage, "3" for a hero), so loading through <see cref="Definitions"/> fills it.
/// </summary>
public abstract class DefinitionAsset
{
    /// <summary>The asset's name; empty means "take it from the resource path".</summary>
    public string name = "";

    [System.Text.Json.Serialization.JsonIgnore]
    public virtual string AssetName => name;
}
