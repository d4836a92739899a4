namespace Nebula.Engine;

/// <summary>No output; keeps the last frame's voices so tests can ask what is playing.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly HashSet<int> _seen = new();
    public IReadOnlyList<VoiceState> Playing { get; private set; } = Array.Empty<VoiceState>();
    /// <summary>Every clip name that started, in order.</summary>
    public List<string> Started { get; } = new();

    public void Sync(IReadOnlyList<VoiceState> voices)
    {
        Playing = voices.ToArray();
        foreach (var v in voices)
            if (_seen.Add(v.Id)) Started.Add(v.Clip.name);
    }
}
