namespace Nebula.Engine;

/// <summary>
/// A host's sound output. Each frame the engine hands over every voice that should be playing; a voice id that is
/// new starts, one that is missing stops, and volume changes apply. Timing (when a one-shot ends) is the engine's.
/// </summary>
public interface IAudioBackend
{
    void Sync(IReadOnlyList<VoiceState> voices);
}
