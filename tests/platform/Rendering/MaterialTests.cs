/*
 * Checks who owns a material: renderers share one until their own is asked for, and edits then
 * stay with that renderer. The renderer tests build objects inside the fixture's Load, edit
 * through material or materials, and compare with sharedMaterial and with a second renderer. Other
 * tests use a bare Material to check property aliases, per-texture scale and offset, and the
 * version that moves on a real change. The last one follows the render world's list of renderers
 * as objects are disabled, switched off and destroyed.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static MeshRenderer MakeRenderer(string name, params Material[] shared)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = shared;
        return r;
    }

    [Fact]
    public void OwnMaterialEditsReachNeitherTheSharedOneNorAnotherRenderer()
    {
        var shared = new Material("Lit") { color = Color.white };
        MeshRenderer a = null!, b = null!;
        _f.Load(() =>
        {
            a = MakeRenderer("a", shared);
            b = MakeRenderer("b", shared);
        });

        // Reading material gives the renderer an instance of its own, and the colour is written to
        // that. From then on sharedMaterial returns the instance too, which is why it must differ
        // from shared at the end.
        a.material!.color = Color.red;

        Assert.Equal(Color.red, a.material!.color);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.white, b.sharedMaterial!.color);
        // The instance is made once and kept.
        Assert.Same(a.material, a.materials[0]);
        Assert.NotSame(shared, a.sharedMaterial);
    }

    [Fact]
    public void MaterialsArrayRoundTripKeepsEverySlotOwn()
    {
        var body = new Material("Lit");
        var trim = new Material("Lit");
        MeshRenderer leg = null!, other = null!;
        _f.Load(() =>
        {
            leg = MakeRenderer("leg", body, trim);
            other = MakeRenderer("other", body, trim);
        });

        // Reading materials instances both slots, so the loop edits copies of body and trim and
        // not the two originals.
        var mats = leg.materials;
        foreach (var m in mats)
        {
            m.SetColor("_EmissionColor", Color.red);
            m.EnableKeyword("_EMISSION");
        }
        leg.materials = mats;

        // After the array is assigned back, sharedMaterials has to return the edited instances;
        // falling back to body and trim would lose the emission.
        Assert.All(leg.sharedMaterials, m => Assert.True(m.IsKeywordEnabled("_EMISSION")));
        Assert.False(body.IsKeywordEnabled("_EMISSION"));
        Assert.False(other.sharedMaterials[1].IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.black, trim.GetColor("_EmissionColor"));
    }

    [Fact]
    public void GivingBackTheLiveArrayCostsNothing_AnyOtherArrayIsCopied()
    {
        var body = new Material("Lit");
        MeshRenderer leg = null!;
        _f.Load(() => leg = MakeRenderer("leg", body, body));
        // This first read makes the instances and the array, so the measured loop below starts
        // with both in place.
        var live = leg.materials;

        // A flash read, edited and assigned back every hit: the renderer keeps its own array, no copy.
        int version = leg.MaterialsVersion;
        AllocationAssert.NoneInSteadyState(() =>
        {
            // The getter hands out the renderer's own array and the setter must recognise it by
            // reference. Copying on either side would allocate on each pass.
            for (int i = 0; i < 10; i++) leg.materials = leg.materials;
        });
        Assert.Same(live, leg.materials);
        // The reference is unchanged, but its elements may have been edited in place, so the
        // setter has to raise the version even for the same array.
        Assert.True(leg.MaterialsVersion > version, "a change of the array must still be seen");

        // Someone else's array is taken as a copy: later edits of it do not reach the renderer.
        var other = new Material("Lit");
        var given = new[] { other, other };
        leg.materials = given;
        given[0] = body;
        Assert.Same(other, leg.sharedMaterials[0]);
        Assert.NotSame(given, leg.sharedMaterials);
    }

    [Fact]
    public void CopiesOfATemplateShareItsMaterialButInstanceTheirOwn()
    {
        var shared = new Material("Lit");
        MeshRenderer x = null!, y = null!;
        _f.Load(() =>
        {
            var t = GameObject.CreateTemplate("T");
            // The template's renderer refers to the shared material, and Instantiate must carry
            // that reference over instead of copying the material.
            t.AddComponent<MeshRenderer>().sharedMaterial = shared;
            x = EngineObject.Instantiate(t).GetComponent<MeshRenderer>()!;
            y = EngineObject.Instantiate(t).GetComponent<MeshRenderer>()!;
        });
        Assert.Same(shared, x.sharedMaterial);
        x.material!.color = Color.green;
        // This read makes y's instance after x was edited, so white shows that x's green never
        // reached the material y copies from.
        Assert.Equal(Color.white, y.material!.color);
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void ColourAliasesKeywordsAndVersion()
    {
        var m = new Material("Lit");
        int v0 = m.Version;
        // _BaseColor, _Color and the color property are names for one value, so a write through
        // one is read back through the others.
        m.SetColor("_BaseColor", Color.blue);
        Assert.Equal(Color.blue, m.color);
        Assert.Equal(Color.blue, m.GetColor("_Color"));
        Assert.True(m.HasProperty("_Color"));
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.False(m.HasProperty("_Nope"));

        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        m.EnableKeyword("_EMISSION");
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        m.DisableKeyword("_EMISSION");
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        Assert.True(m.Version > v0);

        // Taken after the real edits. Writing an equal colour or disabling a keyword that is
        // already off must leave the version alone, so a moved version means a real change.
        int v1 = m.Version;
        m.color = Color.blue; // unchanged value
        m.DisableKeyword("_EMISSION");
        Assert.Equal(v1, m.Version);
    }

    [Fact]
    public void TextureScaleAndOffsetAreKeptPerPropertyName()
    {
        var m = new Material("Additive");
        var noise = TextureGenerators.Noise(16, 4, 1);
        m.SetTexture("_Noise", noise);
        // _MainTex and _BaseMap name the same main texture, while _Noise keeps its own scale and
        // offset. Names never set read as scale one and offset zero. A scale can be stored without
        // a texture being set.
        m.SetTextureScale("_MainTex", new Vector2(10, 1));
        m.SetTextureScale("_Noise", new Vector2(3, 1));
        m.SetTextureOffset("_Noise", new Vector2(0.25f, 0));

        Assert.Equal(new Vector2(10, 1), m.mainTextureScale);
        Assert.Equal(new Vector2(10, 1), m.GetTextureScale("_BaseMap"));
        Assert.Equal(new Vector2(3, 1), m.GetTextureScale("_Noise"));
        Assert.Equal(new Vector2(0.25f, 0), m.GetTextureOffset("_Noise"));
        Assert.Equal(Vector2.Zero, m.mainTextureOffset);
        Assert.Equal(Vector2.One, m.GetTextureScale("_Other"));
        Assert.Same(noise, m.GetTexture("_Noise"));
        Assert.True(m.transparent);

        // The copy starts with the same values but its own storage and Id, so setting 7 on it
        // leaves 3 on the source.
        var copy = new Material(m);
        copy.SetTextureScale("_Noise", new Vector2(7, 7));
        Assert.Equal(new Vector2(3, 1), m.GetTextureScale("_Noise"));
        Assert.Equal(new Vector2(10, 1), copy.mainTextureScale);
        Assert.NotEqual(m.Id, copy.Id);
    }

    [Fact]
    public void RegistryHoldsOnlyActiveEnabledRenderers()
    {
        MeshRenderer a = null!, b = null!;
        _f.Load(() =>
        {
            a = PrimitiveFactory.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
            b = PrimitiveFactory.Create(PrimitiveType.Sphere).GetComponent<MeshRenderer>()!;
        });
        // One reference is kept throughout: the set is live and follows each change at once, with
        // no frame stepped in between.
        var set = RenderWorld.Current.MeshRenderers;
        Assert.Equal(2, set.Count);
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal(0, set.Count);
        b.gameObject.SetActive(true);
        Assert.Same(b, set[0]);
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Equal(0, set.Count);
    }
}
