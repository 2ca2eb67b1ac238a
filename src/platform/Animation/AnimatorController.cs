namespace Shellstep.Platform.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition using it resets.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorControllerParameter
{
    public required string name { get; init; }
    public required AnimatorControllerParameterType type { get; init; }
    public float defaultFloat { get; init; }
    public int defaultInt { get; init; }
    public bool defaultBool { get; init; }
    internal int index;
}

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold);

/// <summary>
/// A move from one state to another when every condition holds and, with an exit time, once the
/// source state's normalised time reached it. The switch is immediate: <see cref="duration"/> is
/// kept for the data but nothing is cross-faded.
/// </summary>
public sealed class AnimatorStateTransition
{
    public required AnimatorState destinationState { get; init; }
    public List<AnimatorCondition> conditions { get; } = [];
    public bool hasExitTime { get; set; }
    /// <summary>Normalised time of the source state (1 = the end of its first play).</summary>
    public float exitTime { get; set; } = 1f;
    public float duration { get; set; }
    /// <summary>Any-state transitions only: may restart the state it leads to while it plays. Off by default, so a condition that stays true does not restart the state every frame.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}

/// <summary>A named state playing one clip at a speed.</summary>
public sealed class AnimatorState
{
    internal int index;

    public required string name { get; init; }
    public int nameHash => Animator.StringToHash(name);
    public AnimationClip? motion { get; set; }
    public float speed { get; set; } = 1f;
    public List<AnimatorStateTransition> transitions { get; } = [];

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = hasExitTime };
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// States (one layer), parameters and transitions. An asset shared by every animator that uses
/// it; the runtime values live in each animator. The empty name "" is a valid state name.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorControllerParameter> _paramByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorControllerParameter> _parameters = [];

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; set; }

    public IReadOnlyList<AnimatorState> states => _states;

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public List<AnimatorStateTransition> anyStateTransitions { get; } = [];

    /// <summary>The state entered first; the first added state unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Bumped when states or parameters are added.</summary>
    public int Version { get; private set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"controller '{this.name}' already has a state named '{name}'");
        var s = new AnimatorState { name = name, motion = clip, speed = speed, index = _states.Count };
        _states.Add(s);
        _stateByName[name] = s;
        defaultState ??= s;
        Version++;
        return s;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        if (_paramByName.ContainsKey(name)) throw new ArgumentException($"controller '{this.name}' already has a parameter named '{name}'");
        var p = new AnimatorControllerParameter
        {
            name = name,
            type = type,
            defaultFloat = defaultValue,
            defaultInt = (int)defaultValue,
            defaultBool = defaultValue != 0f,
            index = _parameters.Count,
        };
        _parameters.Add(p);
        _paramByName[name] = p;
        Version++;
        return p;
    }

    public AnimatorControllerParameter AddParameter(string name, int defaultValue) => AddParameter(name, AnimatorControllerParameterType.Int, defaultValue);

    public AnimatorControllerParameter AddParameter(string name, bool defaultValue) => AddParameter(name, AnimatorControllerParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorControllerParameter? FindParameter(string name) => _paramByName.GetValueOrDefault(name);

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }
}
