namespace Nebula.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f);

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a parameter: If/IfNot for bools and triggers, comparisons for numbers.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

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
