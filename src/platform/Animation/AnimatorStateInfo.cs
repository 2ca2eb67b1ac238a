namespace Shellstep.Platform.Animation;

/// <summary>Where an animator is: its state, the time into it (normalised: 1 per play of the clip) and the clip's length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public string name { get; }
    public int shortNameHash => Animator.StringToHash(name);
    public int fullPathHash => Animator.StringToHash("Base Layer." + name);
    public int nameHash => shortNameHash;
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    /// <summary>The state's name, or "Base Layer." and the name.</summary>
    public bool IsName(string stateName)
        => string.Equals(stateName, name, StringComparison.Ordinal)
        || (stateName.StartsWith("Base Layer.", StringComparison.Ordinal) && stateName.AsSpan(11).SequenceEqual(name));
}
