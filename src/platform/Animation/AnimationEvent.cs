namespace Shellstep.Platform.Animation;

/// <summary>
/// A call by method name at a clip time, to every behaviour on the animator's object that has a
/// method of that name taking nothing, an int, a float, a string or the event itself.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public override string ToString() => $"{functionName}@{time}";
}
