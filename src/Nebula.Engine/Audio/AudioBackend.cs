namespace Nebula.Engine;

/// <summary>One sound the engine wants heard right now, with its final linear volume (mixer applied).</summary>
public readonly record struct VoiceState(int Id, AudioClip Clip, float Volume, float Pitch, bool Loop, float Pan);

/// <summary>
/// A host's sound output. Each frame the engine hands over every voice that should be playing; a voice id that is
/// new starts, one that is missing stops, and volume changes apply. Timing (when a one-shot ends) is the engine's.
/// </summary>
public interface IAudioBackend
{
    void Sync(IReadOnlyList<VoiceState> voices);
}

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
