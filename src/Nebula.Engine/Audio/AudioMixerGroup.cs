namespace Nebula.Engine;

/// <summary>One channel strip of a mixer; its gain is its volume parameter times its parent's gain.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    private string _name;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        audioMixer = mixer;
        _name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
    }

    public override string name { get => _name; set => _name = value ?? ""; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    /// <summary>The mixer parameter (dB) that sets this group's volume, or null for unity gain.</summary>
    public string? volumeParameter { get; }

    public string path => parent == null ? _name : parent.path + "/" + _name;

    /// <summary>Linear gain of this group and its ancestors.</summary>
    public float linearGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.parent)
                if (g.volumeParameter != null) gain *= AudioMixer.DbToLinear(audioMixer.GetFloat(g.volumeParameter));
            return gain;
        }
    }
}
