namespace Nebula.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f);

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a parameter: If/IfNot for bools and triggers, comparisons for numbers.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>
/// A call at a normalised time of a state: a method by name on the animated object's behaviours (with an optional
/// string, float or int argument) or a delegate.
/// </summary>
public sealed class AnimationEvent
{
    public float normalizedTime { get; init; }
    public string? functionName { get; init; }
    public Action? callback { get; init; }
    public string? stringParameter { get; init; }
    public float floatParameter { get; init; }
    public int intParameter { get; init; }
}

/// <summary>A move to another state when every condition holds (and, with an exit time, once the state got that far).</summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(string destination) => destinationState = destination;

    public string destinationState { get; }
    public List<AnimatorCondition> conditions { get; } = new();
    public bool hasExitTime { get; set; }
    /// <summary>Normalised time of the source state from which the transition may happen.</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset { get; set; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition ExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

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

/// <summary>
/// The description an <see cref="Animator"/> runs: parameters, states (the first added is the default unless set)
/// and transitions, including transitions from any state. One layer. Built in code; shared by every animator using it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; set; }
    public List<AnimatorControllerParameter> parameters { get; } = new();
    public List<AnimatorState> states { get; } = new();
    public List<AnimatorStateTransition> anyStateTransitions { get; } = new();
    public string? defaultState { get; set; }

    public AnimatorController Parameter(string parameterName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.RemoveAll(p => p.name == parameterName);
        parameters.Add(new AnimatorControllerParameter(parameterName, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string stateName, float duration = 1f, bool loop = false)
    {
        if (_byName.TryGetValue(stateName, out var existing)) return existing;
        var s = new AnimatorState(stateName) { duration = duration, loop = loop };
        states.Add(s);
        _byName[stateName] = s;
        defaultState ??= stateName;
        return s;
    }

    public AnimatorState? GetState(string stateName) => _byName.TryGetValue(stateName, out var s) ? s : null;

    public AnimatorStateTransition AddTransition(string from, string to)
    {
        var s = GetState(from) ?? AddState(from);
        return s.AddTransition(to);
    }

    public AnimatorStateTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorStateTransition(to);
        anyStateTransitions.Add(t);
        return t;
    }
}
