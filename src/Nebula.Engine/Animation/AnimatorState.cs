namespace Nebula.Engine;

/// <summary>A named state: how long one pass lasts, whether it loops, its speed, its tracks, events and transitions.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name) => this.name = name;

    public string name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>A float parameter multiplied into the speed (e.g. an attack-speed multiplier), or null.</summary>
    public string? speedParameter { get; set; }
    public List<AnimationTrack> tracks { get; } = new();
    public List<AnimationEvent> events { get; } = new();
    public List<AnimatorStateTransition> transitions { get; } = new();

    public AnimatorState Track(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    /// <summary>Calls the named method on the animated object's behaviours when a pass reaches the time.</summary>
    public AnimatorState Event(float normalizedTime, string functionName, string? stringParameter = null)
    {
        AddEvent(new AnimationEvent { normalizedTime = normalizedTime, functionName = functionName, stringParameter = stringParameter });
        return this;
    }

    public AnimatorState Event(float normalizedTime, Action callback)
    {
        AddEvent(new AnimationEvent { normalizedTime = normalizedTime, callback = callback });
        return this;
    }

    public void AddEvent(AnimationEvent e)
    {
        var i = events.FindIndex(x => x.normalizedTime > e.normalizedTime);
        if (i < 0) events.Add(e);
        else events.Insert(i, e);
    }

    public AnimatorStateTransition AddTransition(string destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitions.Add(t);
        return t;
    }
}
