namespace Nebula.Engine;

/// <summary>A text file from content (JSON or plain text).</summary>
public sealed class TextAsset : EngineObject
{
    private string _name;
    public TextAsset(string name, string text) { _name = name; this.text = text; }
    public override string name { get => _name; set => _name = value; }
    public string text { get; }
}
