/*
 * Runs animators inside a test engine, one fixed frame at a time, and checks what reaches the
 * scene: the current state, the event calls and the values that curves write. A test makes a
 * controller from states and clips, Build attaches it to an object during a load, and the fixture
 * then steps the clock. Relay, Tint and Gauge are behaviours that the clips write to or call.
 * Clips bind on the first frame, so Build's callback makes the children they name by path before
 * any step.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// With frames of 0.02 s, frame counts turn into clip time: 5 frames are 0.1 s and 25 are 0.5
    /// s. xUnit makes a new instance of the class for each test, so engines are not shared between
    /// them.
    /// </summary>
    private readonly EngineFixture _f = new(frameTime: 0.02);

    /// <summary>
    /// The engine keeps one running instance, so this one has to be gone before the next test makes
    /// its own.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Records event calls in the order they arrive, with no argument, an int or a string. The bool
    /// is a target for a curve.
    /// </summary>
    public sealed class Relay : Behaviour
    {
        public List<string> calls = [];
        public bool isAttacking;

        /// <summary>
        /// Two decimals are enough to show a call that comes one 0.02 s frame early or late.
        /// </summary>
        public void Attack() => calls.Add($"Attack@{Time.time:0.00}");
        public void Hit(int n) => calls.Add($"Hit{n}");
        public void Say(string s) => calls.Add(s);
    }

    /// <summary>
    /// A colour reached through IAnimatableColor. It starts white, so a curve on alpha alone can be
    /// seen to leave red at 1.
    /// </summary>
    public sealed class Tint : Behaviour, IAnimatableColor
    {
        public Color color { get; set; } = Color.white;
    }

    /// <summary>
    /// At 0.25 s X has widened to 1.5 and Y has flattened to 0.5; both are back at 1 by 0.5 s. Z
    /// has no curve and must keep its value. The clip is not set to loop, so the scale rests at 1
    /// once it ends.
    /// </summary>
    private static AnimationClip Squeeze()
    {
        var clip = new AnimationClip("squeeze") { length = 0.5f };
        clip.SetCurve("", typeof(Transform), "localScale.x", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.25f, 1.5f), new Keyframe(0.5f, 1)));
        clip.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.25f, 0.5f), new Keyframe(0.5f, 1)));
        return clip;
    }

    /// <summary>
    /// Puts a Relay and an animator with the given controller on one object. The extra callback
    /// runs before the animator is added, so its children and behaviours are in place when the
    /// clips are bound. Both results are filled in by the load callback, which must therefore have
    /// run by the time Load returns.
    /// </summary>
    private (Animator Animator, Relay Relay) Build(AnimatorController controller, Action<GameObject>? extra = null)
    {
        Animator a = null!;
        Relay r = null!;
        _f.Load(() =>
        {
            var go = new GameObject("bot");
            r = go.AddComponent<Relay>();
            extra?.Invoke(go);
            a = go.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
        });
        return (a, r);
    }

    [Fact]
    public void IntParameterDrivesTransitions()
    {
        var c = new AnimatorController("enemy");
        c.AddParameter("state", 0);
        var idle = c.AddState("idle", new AnimationClip("idle") { isLooping = true, length = 1f });
        var seen = c.AddState("seen", new AnimationClip("seen") { isLooping = true, length = 1f });
        var attack = c.AddState("attack", new AnimationClip("attack") { length = 0.4f });
        c.AddAnyStateTransition(idle).AddCondition(AnimatorConditionMode.Equals, 0, "state");
        c.AddAnyStateTransition(seen).AddCondition(AnimatorConditionMode.Equals, 2, "state");
        c.AddAnyStateTransition(attack).AddCondition(AnimatorConditionMode.Equals, 1, "state");
        // Leaving takes the exit time and a state other than 1 together; the test keeps state at
        // 1, so attack stays current.
        attack.AddTransition(seen, hasExitTime: true).AddCondition(AnimatorConditionMode.NotEqual, 1, "state");
        var (a, _) = Build(c);

        _f.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        a.SetInteger("state", 2);
        _f.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("seen"));
        a.SetInteger("state", 1);
        _f.Step(5);
        // Five frames are 0.1 s of a 0.4 s clip, so the normalized time is 0.25. A restart on each
        // frame would hold it near 0.05. The name matches with the layer prefix as well as without
        // it.
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Base Layer.attack"));
        Assert.Equal(0.4f, info.length, 4);
        // Requesting the attack every frame does not restart it.
        Assert.InRange(info.normalizedTime, 0.24f, 0.26f);
        Assert.Equal(1, a.GetInteger("state"));
    }

    /// <summary>
    /// The first state added is the one the animator starts in, here "still". Each change of the
    /// bool is seen within one frame.
    /// </summary>
    [Fact]
    public void BoolConditionsAndUnknownNamesWarnWithoutThrowing()
    {
        var c = new AnimatorController("turret");
        c.AddParameter("rot", false);
        var still = c.AddState("still");
        var spin = c.AddState("spin");
        still.AddTransition(spin).AddCondition(AnimatorConditionMode.If, 0, "rot");
        spin.AddTransition(still).AddCondition(AnimatorConditionMode.IfNot, 0, "rot");
        var (a, _) = Build(c);

        a.SetBool("rot", true);
        _f.Step();
        Assert.True(a.IsInState("spin"));
        a.SetBool("rot", false);
        _f.Step();
        Assert.True(a.IsInState("still"));

        // Three calls with unknown names leave two warnings in total, throw nothing and do not
        // move the animator out of its state.
        a.SetInteger("nope", 1);
        a.SetInteger("nope", 2);
        a.Play("missing");
        Assert.Equal(2, _f.Log.Messages(LogLevel.Warning).Count());
        Assert.True(a.IsInState("still"));
    }

    [Fact]
    public void ParametersAddedOrSwappedInAfterALookupAreFound()
    {
        // An animator remembers its last lookup; a parameter added later, or another controller
        // with the same parameter name, must not be answered from it.
        var c = new AnimatorController("late");
        c.AddParameter("a", 0);
        var (a, _) = Build(c);
        a.SetInteger("b", 5); // not there yet: warns, does nothing
        Assert.Equal(0, a.GetInteger("b"));
        c.AddParameter("b", 0);
        a.SetInteger("b", 5);
        Assert.Equal(5, a.GetInteger("b"));

        var other = new AnimatorController("other");
        // Here "b" is the third parameter, while in the first controller it is the second. A stale
        // position would read "y" and give 0 instead of 7.
        other.AddParameter("x", false);
        other.AddParameter("y", 0);
        other.AddParameter("b", 7);
        a.runtimeAnimatorController = other;
        Assert.Equal(7, a.GetInteger("b"));
        a.SetInteger("b", 9);
        Assert.Equal(9, a.GetInteger("b"));
        a.runtimeAnimatorController = c;
        Assert.Equal(0, a.GetInteger("b")); // bound afresh, defaults again
    }

    /// <summary>
    /// A loop of 0.5 s run for 1.2 s passes 0.1 three times (0.1, 0.6, 1.1) and 0.3 twice (0.3,
    /// 0.8), because the third would come at 1.3. The two events that share a time arrive in the
    /// order they were added.
    /// </summary>
    [Fact]
    public void EventFiresOncePerLoopAtItsTime()
    {
        var clip = new AnimationClip("attack") { isLooping = true, length = 0.5f };
        clip.AddEvent(0.1f, "Attack");
        clip.AddEvent(new AnimationEvent(0.3f, "Hit") { intParameter = 3 });
        clip.AddEvent(new AnimationEvent(0.3f, "Say") { stringParameter = "hi" });
        var c = new AnimatorController();
        c.AddState("attack", clip);
        var (_, r) = Build(c);

        _f.StepSeconds(1.2);
        Assert.Equal(["Attack@0.10", "Hit3", "hi", "Attack@0.60", "Hit3", "hi", "Attack@1.10"], r.calls);
    }

    /// <summary>
    /// Used by one test alone: readiness is asked for by type and method name, so binding this type
    /// in an earlier test could make the "not ready yet" check fail.
    /// </summary>
    public sealed class Gauge : Behaviour
    {
        public float level;
        public int rung;

        public void Ring() => rung++;
    }

    /// <summary>
    /// The curve runs from 0 to 2 over 2 s, so the level equals the clip time. The waits use real
    /// time, up to 10 s, while the engine clock stands still between steps; worker speed therefore
    /// does not change the expected levels.
    /// </summary>
    [Fact]
    public void EventCallsAndCurveFieldSettersAreCompiledAheadOnAWorkerBeforeTheyAreFirstNeeded()
    {
        var clip = new AnimationClip("ring") { length = 2f };
        clip.SetCurve("", typeof(Gauge), "level", AnimationCurve.Linear(0f, 0f, 2f, 2f));
        clip.AddEvent(1f, "Ring");
        // The clip is made: its field's setter is compiled off the frame thread.
        Assert.True(SpinWait.SpinUntil(() => BoundClip.SetterReady(typeof(Gauge), "level"), TimeSpan.FromSeconds(10)));
        var c = new AnimatorController();
        c.AddState("ring", clip);
        Gauge g = null!;
        Build(c, go => g = go.AddComponent<Gauge>());
        // This has to be asked before the first step, since that step binds the clip and starts
        // the work on the call.
        Assert.False(AnimationEventDispatch.IsReady(typeof(Gauge), "Ring"));
        _f.Step();
        // Bound on the first frame; the event fires a second later, its call compiled meanwhile.
        Assert.True(SpinWait.SpinUntil(() => AnimationEventDispatch.IsReady(typeof(Gauge), "Ring") && AnimationEventDispatch.IsReady(typeof(Relay), "Ring"), TimeSpan.FromSeconds(10)));
        Assert.InRange(g.level, 0f, 0.1f);
        // One frame and 1.1 s put the clip at about 1.12 s: past the event at 1 s, once, and short
        // of the end.
        _f.StepSeconds(1.1);
        Assert.Equal(1, g.rung);
        Assert.InRange(g.level, 1f, 1.2f);
    }

    [Fact]
    public void MissingEventReceiverWarnsOnceAndOthersStillRun()
    {
        var clip = new AnimationClip("a") { isLooping = true, length = 0.2f };
        clip.AddEvent(0.05f, "NoSuchMethod");
        clip.AddEvent(0.1f, "Attack");
        var c = new AnimatorController();
        c.AddState("a", clip);
        var (_, r) = Build(c);

        // One second is five loops of 0.2 s, so Attack arrives five times. The unknown method
        // comes due just as often but may warn only once.
        _f.StepSeconds(1.0);
        Assert.Equal(5, r.calls.Count);
        Assert.Single(_f.Log.Messages(LogLevel.Warning), m => m.Contains("NoSuchMethod"));
    }

    /// <summary>
    /// An empty string is a valid state name, and playing the current state by name starts it again
    /// from 0.
    /// </summary>
    [Fact]
    public void PlayEmptyNameRestartsTheSqueezeEvenWhenCurrent()
    {
        var c = new AnimatorController("number");
        c.AddState("idle");
        c.AddState("", Squeeze());
        var (a, _) = Build(c);
        var t = a.transform;

        _f.Step(2);
        Assert.Equal(Vector3.One, t.localScale);
        a.Play("");
        // At 0.24 s the squeeze is one 0.01 s short of its peak, so X is just under 1.5 and Y just
        // over 0.5.
        _f.StepSeconds(0.24);
        Assert.InRange(t.localScale.X, 1.45f, 1.5f);
        Assert.InRange(t.localScale.Y, 0.5f, 0.55f);
        _f.StepSeconds(0.2);
        a.Play("");
        // One frame after the restart the clip is at 0.02 of 0.5 s, which is 0.04. Without the
        // restart it would be near 0.92.
        _f.Step();
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(""));
        Assert.InRange(info.normalizedTime, 0.03f, 0.05f);
        _f.StepSeconds(1);
        Assert.Equal(1f, t.localScale.X, 3);
        Assert.Equal(1f, t.localScale.Z, 3);
    }

    /// <summary>
    /// Covers one target of each kind: a child's rotation, a material channel, a colour through the
    /// interface, a bool field and an object's active flag. Curves carry floats, so 1 must arrive
    /// as true and 0 as inactive.
    /// </summary>
    [Fact]
    public void ClipsWriteChildEulerMaterialColourUiColourFieldsAndActiveFlag()
    {
        var clip = new AnimationClip("all") { length = 1f };
        clip.SetCurve("arm", typeof(Transform), "localEulerAngles.x", AnimationCurve.Linear(0, 0, 1, 180));
        clip.SetCurve("arm", typeof(Transform), "localEulerAngles.y", AnimationCurve.Constant(0, 1, 90));
        clip.SetCurve("arm/hand", typeof(MeshRenderer), "material._EmissionColor.r", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("", typeof(Tint), "color.a", AnimationCurve.Linear(0, 1, 1, 0));
        clip.SetCurve("", typeof(Relay), "isAttacking", AnimationCurve.Constant(0, 1, 1));
        clip.SetCurve("flag", typeof(GameObject), "m_IsActive", AnimationCurve.Constant(0, 1, 0));
        var shared = new Material("Lit");
        var c = new AnimatorController();
        c.AddState("all", clip);
        Transform arm = null!;
        MeshRenderer hand = null!;
        GameObject flag = null!;
        var (a, r) = Build(c, go =>
        {
            arm = new GameObject("arm", go.transform).transform;
            hand = new GameObject("hand", arm).AddComponent<MeshRenderer>();
            hand.sharedMaterial = shared;
            flag = new GameObject("flag", go.transform);
            go.AddComponent<Tint>();
        });

        // Half of the 1 s clip: the arm has turned 90 of 180 degrees, and red emission and alpha
        // are both near 0.5.
        _f.Step(25);
        Approx(Mathx.Euler(0.5f * 180, 90, 0), arm.localRotation);
        Assert.InRange(hand.sharedMaterial!.GetColor("_EmissionColor").r, 0.45f, 0.55f);
        // The renderer must animate a material of its own; writing to the shared one would tint
        // whatever else uses it.
        Assert.Equal(Color.black, shared.GetColor("_EmissionColor"));
        Assert.InRange(a.GetComponent<Tint>()!.color.a, 0.45f, 0.55f);
        Assert.Equal(1f, a.GetComponent<Tint>()!.color.r);
        Assert.True(r.isAttacking);
        Assert.False(flag.activeSelf);
    }

    [Fact]
    public void TemplateCopiesAnimateTheirOwnObjects()
    {
        var c = new AnimatorController();
        c.AddState("", Squeeze());
        Animator copyA = null!, copyB = null!;
        _f.Load(() =>
        {
            var t = GameObject.CreateTemplate("num");
            t.AddComponent<Animator>().runtimeAnimatorController = c;
            copyA = EngineObject.Instantiate(t).GetComponent<Animator>()!;
            copyB = EngineObject.Instantiate(t).GetComponent<Animator>()!;
        });
        // Both copies start together, then only B restarts at 0.1 s. After 0.14 s more, A is at
        // 0.24 s and B at 0.14 s, so equal scales would mean that they share a target or a clock.
        _f.StepSeconds(0.1);
        copyB.Play("");
        _f.StepSeconds(0.14);
        Assert.NotEqual(copyA.transform.localScale, copyB.transform.localScale);
    }

    /// <summary>
    /// Compares rotations by the angle between them, since different Euler angles can describe the
    /// same rotation, as with a pitch of 90 degrees. The arm turns 3.6 degrees a frame, so being
    /// one frame off exceeds the limit of 2.
    /// </summary>
    private static void Approx(Quaternion e, Quaternion a)
    {
        float angle = Mathx.Angle(e, a);
        if (angle > 2f) Assert.Fail($"expected {e}, got {a} ({angle} degrees apart)");
    }
}
