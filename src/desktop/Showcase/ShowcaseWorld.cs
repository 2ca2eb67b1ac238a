/*
 * Fills the scene with objects placed for a viewer at the origin looking along +Z, nearer ones at
 * z = 4.5 and the wall at z = 16. Build lays out the solid objects through Make and Lit, then
 * calls BuildRow, BuildParticles and BuildLine. Whether objects get their own material or share
 * one is deliberate, since it decides what a later material change touches. Spin and ScrollTexture
 * then animate their objects on each update.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Desktop.Showcase;

/// <summary>The 3D half of the showcase: ground, primitives, material properties, particles, a line.</summary>
internal static class ShowcaseWorld
{
    public static void Build()
    {
        var checker = TextureGenerators.Checker(64, 8, new Color(0.86f, 0.93f, 0.88f), new Color(0.72f, 0.86f, 0.78f), "Ground");
        var ground = Make("Ground", PrimitiveType.Plane, new Vector3(0f, 0f, 14f), Lit(Color.white, checker));
        ground.transform.localScale = new Vector3(3f, 1f, 3f);
        ground.GetComponent<MeshRenderer>()!.isStatic = true;
        ground.GetComponent<MeshRenderer>()!.material!.SetTextureScale(Material.MainTex, new Vector2(3f, 3f));

        // A low wall of merged static boxes behind everything.
        for (int i = 0; i < 8; i++)
        {
            // Centres run from x = -7 to 7 in steps of 2, and a width of 1.8 leaves gaps of 0.2.
            // The height of 0.4 is half the 0.8 scale, so the boxes stand on the ground. They
            // share one material.
            var box = Make("Wall" + i, PrimitiveType.Cube, new Vector3(-7f + i * 2f, 0.4f, 16f), Shared.Wall);
            box.transform.localScale = new Vector3(1.8f, 0.8f, 0.8f);
            box.GetComponent<MeshRenderer>()!.isStatic = true;
        }

        // The world-space bar in ShowcaseUi is placed over this cube by fixed coordinates, not
        // parented to it, so moving the cube means moving the bar.
        Make("RedCube", PrimitiveType.Cube, new Vector3(3f, 0.5f, 6f), Lit(new Color(0.9f, 0.1f, 0.1f)));
        Make("BlueCube", PrimitiveType.Cube, new Vector3(-3f, 0.5f, 6f), Lit(new Color(0.1f, 0.25f, 0.95f)));

        // Every primitive in a row further away.
        var row = new (PrimitiveType Type, Color Color)[]
        {
            (PrimitiveType.Sphere, new Color(1f, 0.75f, 0.2f)),
            (PrimitiveType.Capsule, new Color(0.3f, 0.8f, 0.4f)),
            (PrimitiveType.Cylinder, new Color(0.6f, 0.4f, 0.9f)),
            (PrimitiveType.Cone, new Color(1f, 0.5f, 0.3f)),
            (PrimitiveType.Torus, new Color(0.2f, 0.7f, 0.9f)),
        };
        for (int i = 0; i < row.Length; i++)
        {
            // The five shapes stand at x = -4, -2, 0, 2 and 4, each with a material of its own.
            var go = Make(row[i].Type.ToString(), row[i].Type, new Vector3(-4f + i * 2f, 0.6f, 10f), Lit(row[i].Color));
            if (row[i].Type == PrimitiveType.Torus) go.transform.rotation = Mathx.Euler(60f, 0f, 0f);
            if (row[i].Type == PrimitiveType.Capsule) go.transform.localScale = new Vector3(0.7f, 0.5f, 0.7f);
            if (row[i].Type == PrimitiveType.Cylinder) go.transform.localScale = new Vector3(1f, 0.5f, 1f);
            // Speeds step from 20 to 60 degrees per second along the row, so neighbours turn
            // visibly apart.
            go.AddComponent<Spin>().degreesPerSecond = 20f + 10f * i;
        }

        // Material properties: emission, tiled and offset texture, transparency.
        var glow = Lit(new Color(0.2f, 0.05f, 0.3f));
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColor, new Color(0.9f, 0.2f, 1f));
        Make("EmissiveSphere", PrimitiveType.Sphere, new Vector3(0f, 0.7f, 7.5f), glow);

        var stripes = TextureGenerators.Stripes(64, 64, 4, Color.white, new Color(0.95f, 0.6f, 0.1f));
        var tiled = Lit(Color.white, stripes);
        tiled.SetTextureScale(Material.MainTex, new Vector2(3f, 1f));
        // This is only the starting offset: the ScrollTexture added below keeps adding to it.
        tiled.SetTextureOffset(Material.MainTex, new Vector2(0.25f, 0f));
        var scroller = Make("TiledCube", PrimitiveType.Cube, new Vector3(1.5f, 0.5f, 4.5f), tiled);
        scroller.AddComponent<ScrollTexture>();

        // The alpha of 0.45 goes with the transparent flag; SurfaceKey describes only opaque
        // materials.
        var glass = new Material("Lit", "Glass") { color = new Color(0.3f, 0.9f, 1f, 0.45f), transparent = true };
        Make("GlassCube", PrimitiveType.Cube, new Vector3(-1.5f, 0.5f, 4.5f), glass).transform.rotation = Mathx.Euler(0f, 35f, 0f);

        BuildRow();
        BuildParticles();
        BuildLine();
    }

    /// <summary>Colour of the floating row, kept apart from every other colour in the scene.</summary>
    public static readonly Color RowColor = new(0f, 0.6f, 0.55f);

    /// <summary>
    /// The last index, RowCount - 1, is the mirrored cube, so changing the count also moves the
    /// mirror.
    /// </summary>
    public const int RowCount = 7;

    /// <summary>
    /// A row of equal cubes floating above the horizon, all with one shared material: drawn with
    /// one instanced call, except the mirrored last one, which is drawn on its own with the cull face flipped.
    /// </summary>
    private static void BuildRow()
    {
        // One instance goes to all the cubes; a material made inside the loop would break the
        // sharing this row demonstrates.
        var material = new Material("Lit", "Row") { color = RowColor };
        for (int i = 0; i < RowCount; i++)
        {
            var cube = Make("RowCube" + i, PrimitiveType.Cube, new Vector3(-4.5f + i * 1.5f, 3f, 12f), material);
            cube.transform.rotation = Mathx.Euler(0f, 30f, 0f);
            // One negative axis makes the scale's determinant negative, which reverses the
            // triangle winding; two negative axes would cancel out.
            cube.transform.localScale = i == RowCount - 1 ? new Vector3(-0.6f, 0.6f, 0.6f) : new Vector3(0.6f, 0.6f, 0.6f);
        }
    }

    private static class Shared
    {
        /// <summary>
        /// Created once and kept, so building the scene again reuses it, unlike the materials made
        /// inside the build methods.
        /// </summary>
        public static readonly Material Wall = new("Lit", "Wall") { color = new Color(0.95f, 0.95f, 0.97f) };
    }

    private static void BuildParticles()
    {
        var go = new GameObject("Sparks");
        go.transform.position = new Vector3(0.9f, 0.1f, 8f);
        // Turns local +Z to point straight up, so the cone throws its sparks upward.
        go.transform.rotation = Mathx.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(0.8f, 1.4f);
        ps.main.startSpeed = new MinMaxCurve(2f, 3.5f);
        ps.main.startSize = new MinMaxCurve(0.25f, 0.45f);
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.35f, 0.1f));
        ps.main.gravityModifier = 0.5f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With lifetimes averaging 1.1 seconds, 60 per second settles at about 66 live sparks. The
        // warm-up of 1.5 seconds below outlasts the longest lifetime of 1.4, so the plume is
        // already at that level; longer lifetimes need a longer warm-up.
        ps.emission.rateOverTime = 60f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 20f;
        ps.shape.radius = 0.1f;
        ps.material = new Material("Particle", "Spark");
        ps.material.SetTexture(Material.MainTex, TextureGenerators.SoftDot(32));
        // Start warm so the first frames already show a plume.
        ps.Simulate(1.5f);
    }

    private static void BuildLine()
    {
        var go = new GameObject("Beam");
        var line = go.AddComponent<LineRenderer>();
        // The ends lie above the blue and the red cube, and the two middle points rise and recede
        // to bend the line.
        line.SetPositions([new Vector3(-3f, 1.6f, 6f), new Vector3(-1f, 2.4f, 8f), new Vector3(1f, 2.4f, 8f), new Vector3(3f, 1.6f, 6f)]);
        line.startWidth = 0.25f;
        line.endWidth = 0.08f;
        line.startColor = new Color(0.3f, 1f, 0.9f);
        line.endColor = new Color(1f, 0.3f, 0.9f, 0.8f);
        // Tiling repeats the stripes along the length, so the scrolling offset reads as movement
        // along the beam.
        line.textureMode = LineTextureMode.Tile;
        var mat = new Material("Additive", "Beam");
        mat.SetTexture(Material.MainTex, TextureGenerators.Stripes(32, 8, 2, Color.white, new Color(1f, 1f, 1f, 0.2f)));
        line.sharedMaterial = mat;
        go.AddComponent<ScrollTexture>();
    }

    /// <summary>
    /// Makes a new material on each call, so changing the scale, offset or emission of one object
    /// leaves the others alone.
    /// </summary>
    private static Material Lit(Color c, Texture2D? tex = null)
    {
        var m = new Material("Lit") { color = c };
        if (tex != null) m.SetTexture(Material.MainTex, tex);
        return m;
    }

    /// <summary>
    /// Assigns the given instance itself, so callers that pass the same material to several objects
    /// get real sharing.
    /// </summary>
    private static GameObject Make(string name, PrimitiveType type, Vector3 position, Material material)
    {
        var go = PrimitiveFactory.Create(type);
        go.name = name;
        go.transform.position = position;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 30f;

        /// <summary>
        /// Scaling by the frame time keeps the turning rate independent of the frame rate.
        /// </summary>
        public override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
    }

    /// <summary>Moves the main texture's offset over time (on a mesh or a line).</summary>
    public sealed class ScrollTexture : Behaviour
    {
        /// <summary>
        /// In texture repeats per second: at 0.5 the pattern returns to its starting place every
        /// two seconds.
        /// </summary>
        public Vector2 speed = new(0.5f, 0f);

        public override void Update()
        {
            // The cast gives both sides of the fallback a common type; a mesh renderer wins if
            // both are present.
            var r = GetComponent<MeshRenderer>() as Renderer ?? GetComponent<LineRenderer>();
            var m = r?.sharedMaterial;
            if (m == null) return;
            // Writes to the shared material, so other renderers holding it would scroll too, and
            // two scrollers on one material would add up their speeds. The offset is not wrapped:
            // the tiled cube goes from 0.25 to 1.25 after two seconds, which looks the same on a
            // repeating texture.
            m.SetTextureOffset(Material.MainTex, m.GetTextureOffset(Material.MainTex) + speed * Time.deltaTime);
        }
    }
}
