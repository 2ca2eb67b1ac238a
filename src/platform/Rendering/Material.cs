using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// A shader name plus named properties: colours, floats, textures with per-property scale and
/// offset, and keywords. "_Color" and "_BaseColor" are one property (the base colour), as are
/// "_MainTex" and "_BaseMap" (the main texture), so code written against either name agrees.
/// Every change bumps <see cref="Version"/> so the renderer can refresh its uniforms lazily.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string MainTex = "_MainTex";
    public const string EmissionKeyword = "_EMISSION";

    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private static int _nextId;

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private string _shader;
    private int _renderQueue = -1;

    /// <summary>A texture with its tiling (scale) and offset; scale defaults to (1, 1).</summary>
    public struct TextureSlot
    {
        public Texture2D? texture;
        public Vector2 scale;
        public Vector2 offset;
    }

    public Material(string shader = "Lit", string? name = null)
    {
        Id = Interlocked.Increment(ref _nextId);
        _shader = shader;
        this.name = name ?? shader;
        _colors[BaseColor] = Color.white;
        _colors[EmissionColor] = Color.black;
    }

    /// <summary>A copy of every property of <paramref name="source"/>, with a new identity.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Id = Interlocked.Increment(ref _nextId);
        _shader = source._shader;
        name = source.name;
        _renderQueue = source._renderQueue;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        doubleSided = source.doubleSided;
    }

    public int Id { get; }

    public int Version { get; private set; }

    public string name { get; set; }

    /// <summary>"Lit", "Unlit", "Particle" or "Additive" (the renderer picks its program by this name).</summary>
    public string shader
    {
        get => _shader;
        set { _shader = value ?? "Lit"; Changed(); }
    }

    /// <summary>Draw order bucket; 3000 and above are drawn after opaque geometry, blended. Defaults by shader.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : DefaultQueue(_shader);
        set { _renderQueue = value; Changed(); }
    }

    public bool transparent
    {
        get => renderQueue >= 2500;
        set => renderQueue = value ? TransparentQueue : GeometryQueue;
    }

    /// <summary>Draw both faces (no back-face culling).</summary>
    public bool doubleSided { get; set; }

    private static int DefaultQueue(string shader)
        => shader is "Particle" or "Additive" or "Transparent" ? TransparentQueue : GeometryQueue;

    private void Changed() => Version++;

    private static string Canonical(string name) => name switch
    {
        "_Color" => BaseColor,
        "_BaseMap" => MainTex,
        _ => name,
    };

    // ---- colours ----------------------------------------------------------------------------

    /// <summary>The base colour ("_Color" / "_BaseColor").</summary>
    public Color color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    public void SetColor(string name, Color value)
    {
        name = Canonical(name);
        if (_colors.TryGetValue(name, out var old) && old == value) return;
        _colors[name] = value;
        Changed();
    }

    /// <summary>The colour, or black when the material has no such property.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(Canonical(name), out var c) ? c : Color.black;

    public bool HasProperty(string name)
    {
        name = Canonical(name);
        return _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name) || name == MainTex;
    }

    public bool HasColor(string name) => _colors.ContainsKey(Canonical(name));

    // ---- floats -----------------------------------------------------------------------------

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Changed();
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    // ---- keywords ---------------------------------------------------------------------------

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Changed();
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Changed();
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>True when the emission keyword is on: the renderer adds "_EmissionColor" only then.</summary>
    public bool emissionEnabled => _keywords.Contains(EmissionKeyword);

    public IReadOnlyCollection<string> shaderKeywords => _keywords;

    // ---- textures ---------------------------------------------------------------------------

    private TextureSlot Slot(string name)
        => _textures.TryGetValue(name, out var s) ? s : new TextureSlot { scale = Vector2.One };

    public void SetTexture(string name, Texture2D? texture)
    {
        name = Canonical(name);
        var s = Slot(name);
        s.texture = texture;
        _textures[name] = s;
        Changed();
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(Canonical(name), out var s) ? s.texture : null;

    public void SetTextureScale(string name, Vector2 scale)
    {
        name = Canonical(name);
        var s = Slot(name);
        if (s.scale == scale && _textures.ContainsKey(name)) return;
        s.scale = scale;
        _textures[name] = s;
        Changed();
    }

    public Vector2 GetTextureScale(string name) => Slot(Canonical(name)).scale;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        name = Canonical(name);
        var s = Slot(name);
        if (s.offset == offset && _textures.ContainsKey(name)) return;
        s.offset = offset;
        _textures[name] = s;
        Changed();
    }

    public Vector2 GetTextureOffset(string name) => Slot(Canonical(name)).offset;

    /// <summary>Texture, scale and offset of one property in one read (what the renderer binds).</summary>
    public bool TryGetTextureSlot(string name, out TextureSlot slot) => _textures.TryGetValue(Canonical(name), out slot);

    public IEnumerable<string> TexturePropertyNames => _textures.Keys;

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTex);
        set => SetTextureScale(MainTex, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTex);
        set => SetTextureOffset(MainTex, value);
    }

    public override string ToString() => $"{name} (Material, {_shader})";
}
