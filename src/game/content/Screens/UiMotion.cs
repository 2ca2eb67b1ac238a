using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>A keyable alpha for clips: copied into the canvas group on the same object after animation.</summary>
public class GroupAlpha : Behaviour
{
    public float alpha = 1f;

    [NonSerialized] private CanvasGroup? _group;

    public override void LateUpdate()
    {
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.alpha = alpha;
    }
}

/// <summary>
/// Reveals its element when it is activated: grows from <see cref="fromScale"/> with a small
/// overshoot while fading in, over <see cref="duration"/> seconds.
/// </summary>
public class PopIn : Behaviour
{
    public float duration = 0.3f;
    public float fromScale = 0.6f;

    [NonSerialized] private float _t = -1f;
    [NonSerialized] private Vector3 _rest = Vector3.One;
    [NonSerialized] private bool _hasRest;
    [NonSerialized] private CanvasGroup? _group;

    public override void OnEnable()
    {
        if (!_hasRest)
        {
            _rest = transform.localScale;
            _hasRest = true;
        }
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _t = 0f;
        Apply(0f);
    }

    public override void Update()
    {
        if (_t < 0f) return;
        _t += Time.deltaTime;
        float k = duration > 0f ? Math.Clamp(_t / duration, 0f, 1f) : 1f;
        Apply(k);
        if (k >= 1f) _t = -1f;
    }

    private void Apply(float k)
    {
        // back-out easing: overshoots a little, settles at 1
        const float s = 1.70158f;
        float u = k - 1f;
        float e = 1f + u * u * ((s + 1f) * u + s);
        transform.localScale = _rest * (fromScale + (1f - fromScale) * e);
        if (_group != null) _group.alpha = Math.Clamp(k * 2f, 0f, 1f);
    }
}

/// <summary>Turns steadily about an axis: world up for world coins, its own z for UI rays.</summary>
public class Spin : Behaviour
{
    public float degreesPerSecond = 180f;
    public Vector3 axis = new(0f, 1f, 0f);
    public Space space = Space.World;

    public override void Update() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime, space);
}

/// <summary>Moves up and down around its start (tip hands, the coin arrow).</summary>
public class Bob : Behaviour
{
    public Vector3 amplitude = new(0f, 20f, 0f);
    public float period = 1f;

    [NonSerialized] private Vector3 _origin;
    [NonSerialized] private float _t;

    public override void OnEnable()
    {
        _origin = transform.localPosition;
        _t = 0f;
    }

    public override void Update()
    {
        _t += Time.deltaTime;
        float w = MathF.Sin(_t * MathF.Tau / MathF.Max(period, 0.01f));
        transform.localPosition = _origin + amplitude * w;
    }

    public override void OnDisable() => transform.localPosition = _origin;
}

/// <summary>A UI flash: grows and fades out over its life, then removes itself.</summary>
public class UiSparkle : Behaviour
{
    public float life = 0.35f;
    public float growTo = 2.2f;

    [NonSerialized] private float _t;

    public override void Update()
    {
        _t += Time.deltaTime;
        float k = Math.Clamp(_t / life, 0f, 1f);
        float s = 1f + (growTo - 1f) * k;
        transform.localScale = new Vector3(s, s, 1f);
        var img = GetComponent<Image>();
        if (img != null)
        {
            var c = img.color;
            c.a = 1f - k;
            img.color = c;
        }
        if (k >= 1f) Destroy(gameObject);
    }
}

/// <summary>Removes its object a fixed time after it appears (one-shot effects).</summary>
public class SelfDestruct : Behaviour
{
    public float delay = 1.5f;

    public override void Start() => Destroy(gameObject, delay);
}

/// <summary>Throws its image children out in a ring, shrinking and fading over <see cref="life"/> seconds.</summary>
public class StarBurst : Behaviour
{
    public float distance = 180f;
    public float life = 0.6f;

    [NonSerialized] private float _t;

    public override void OnEnable() => _t = 0f;

    public override void Update()
    {
        _t += Time.deltaTime;
        float k = Math.Clamp(_t / MathF.Max(life, 0.01f), 0f, 1f);
        float out_ = 1f - (1f - k) * (1f - k);
        int n = transform.childCount, stars = 0;
        for (int i = 0; i < n; i++)
        {
            var child = transform.GetChild(i);
            if (child.gameObject.GetComponent<UiSparkle>() != null) continue;
            float a = stars++ * MathF.Tau / 8f + 0.3f;
            child.localPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (distance * out_);
            float s = 1f - 0.6f * k;
            child.localScale = new Vector3(s, s, 1f);
            child.localRotation = Mathx.Euler(0f, 0f, 200f * k);
            var img = child.gameObject.GetComponent<Image>();
            if (img != null)
            {
                var c = img.color;
                c.a = 1f - k * k;
                img.color = c;
            }
        }
    }
}
