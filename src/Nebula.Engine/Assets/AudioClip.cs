namespace Nebula.Engine;

/// <summary>A sound: loaded from a WAV (or OGG) by path; samples are read by the audio backend on demand.</summary>
public sealed class AudioClip : EngineObject
{
    private string _name;

    public AudioClip(string name, float length, int channels, int frequency, string? sourcePath = null)
    {
        _name = name;
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
        SourcePath = sourcePath;
    }

    public override string name { get => _name; set => _name = value; }
    public float length { get; }
    public int channels { get; }
    public int frequency { get; }
    public string? SourcePath { get; }
}
