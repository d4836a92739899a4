/*
 * Holds the clips and signals that a PlayableDirector samples and fires, built through chained
 * calls that stretch the duration to fit. Adding to the lists directly skips that stretching and
 * the time ordering of signals.
 */
namespace Nebula.Engine;

/// <summary>A sequence in seconds: clips of tracks and timed signals.</summary>
public sealed class TimelineAsset
{
    public TimelineAsset(string name = "Timeline") => this.name = name;

    public string name { get; set; }
    /// <summary>Seconds; at least the end of the last clip.</summary>
    public float duration { get; set; }
    /// <summary>
    /// Sampled in list order, so of two active clips writing the same property, the later one wins.
    /// </summary>
    public List<TimelineClip> clips { get; } = new();
    public List<TimelineSignal> signals { get; } = new();

    public TimelineAsset Clip(float start, float length, AnimationTrack track)
    {
        clips.Add(new TimelineClip(start, length, track));
        duration = Math.Max(duration, start + length);
        return this;
    }

    public TimelineAsset Signal(float time, Action callback)
    {
        AddSignal(new TimelineSignal(time, callback));
        return this;
    }

    public TimelineAsset Signal(float time, string functionName)
    {
        AddSignal(new TimelineSignal(time, null, functionName));
        return this;
    }

    private void AddSignal(TimelineSignal s)
    {
        // Inserts before the first later signal, so signals with equal times fire in the order
        // they were added.
        var i = signals.FindIndex(x => x.time > s.time);
        if (i < 0) signals.Add(s); else signals.Insert(i, s);
        duration = Math.Max(duration, s.time);
    }
}
