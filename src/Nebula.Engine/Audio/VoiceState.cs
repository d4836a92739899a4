namespace Nebula.Engine;

/// <summary>One sound the engine wants heard right now, with its final linear volume (mixer applied).</summary>
public readonly record struct VoiceState(int Id, AudioClip Clip, float Volume, float Pitch, bool Loop, float Pan);
