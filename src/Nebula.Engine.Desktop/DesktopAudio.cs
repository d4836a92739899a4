using Microsoft.Xna.Framework.Audio;

namespace Nebula.Engine.Desktop;

/// <summary>
/// Plays the engine's voices through SoundEffect instances: a new voice id starts, a missing one stops, volume,
/// pitch and pan follow every frame. With no sound device it goes silent once and stays quiet.
/// </summary>
public sealed class DesktopAudio : IAudioBackend, IDisposable
{
    private readonly DevLog? _log;
    private readonly Dictionary<AudioClip, SoundEffect?> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, SoundEffectInstance> _instances = new();
    private readonly HashSet<int> _wanted = new();
    private readonly List<int> _stop = new();

    public DesktopAudio(DevLog? log) => _log = log;

    /// <summary>True once the device failed; nothing is played after that.</summary>
    public bool Silent { get; private set; }
    public int PlayingCount => _instances.Count;

    public void Sync(IReadOnlyList<VoiceState> voices)
    {
        if (Silent) return;
        try { SyncCore(voices); }
        catch (NoAudioHardwareException e) { GoSilent(e); }
    }

    private void SyncCore(IReadOnlyList<VoiceState> voices)
    {
        _wanted.Clear();
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            _wanted.Add(v.Id);
            if (!_instances.TryGetValue(v.Id, out var inst))
            {
                var fx = Effect(v.Clip);
                if (fx == null) continue;
                inst = fx.CreateInstance();
                inst.IsLooped = v.Loop;
                Apply(inst, v);
                try { inst.Play(); }
                catch (InstancePlayLimitException)
                {
                    // Out of device voices: this one stays quiet and is tried again next frame.
                    inst.Dispose();
                    _log?.ErrorOnce("audio-limit", "too many sounds at once; some are skipped", "audio");
                    continue;
                }
                _instances[v.Id] = inst;
            }
            else Apply(inst, v);
        }
        foreach (var (id, inst) in _instances)
        {
            if (_wanted.Contains(id)) continue;
            inst.Stop();
            inst.Dispose();
            _stop.Add(id);
        }
        foreach (var id in _stop) _instances.Remove(id);
        _stop.Clear();
    }

    private static void Apply(SoundEffectInstance inst, in VoiceState v)
    {
        inst.Volume = Math.Clamp(float.IsFinite(v.Volume) ? v.Volume : 0, 0f, 1f);
        inst.Pitch = PitchToOctaves(v.Pitch);
        inst.Pan = Math.Clamp(float.IsFinite(v.Pan) ? v.Pan : 0, -1f, 1f);
    }

    /// <summary>The engine's pitch is a speed factor (1 = as recorded); SoundEffect wants octaves in −1..1.</summary>
    public static float PitchToOctaves(float pitch) =>
        pitch > 0 && float.IsFinite(pitch) ? Math.Clamp(MathF.Log2(pitch), -1f, 1f) : 0f;

    private SoundEffect? Effect(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var fx)) return fx;
        fx = null;
        if (clip.SourcePath == null)
            _log?.ErrorOnce("clip-nofile:" + clip.name, $"sound '{clip.name}' has no file", "audio");
        else
        {
            try
            {
                using var s = File.OpenRead(clip.SourcePath);
                fx = SoundEffect.FromStream(s);
            }
            catch (NoAudioHardwareException) { throw; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException or FormatException)
            {
                _log?.ErrorOnce("clip-load:" + clip.name, $"sound '{clip.name}' could not be loaded: {e.Message}", "audio");
            }
        }
        _effects[clip] = fx;
        return fx;
    }

    private void GoSilent(Exception e)
    {
        Silent = true;
        _log?.Warning($"no sound device ({e.GetType().Name}); running silent", "audio");
        DisposeAll();
    }

    private void DisposeAll()
    {
        foreach (var inst in _instances.Values)
        {
            try { inst.Dispose(); } catch (Exception) { /* the device is gone already */ }
        }
        _instances.Clear();
        foreach (var fx in _effects.Values)
        {
            try { fx?.Dispose(); } catch (Exception) { /* as above */ }
        }
        _effects.Clear();
    }

    public void Dispose() => DisposeAll();
}
