using System.Numerics;
using Raylib_cs;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// A record of every GPU-facing step of one frame, in order: views with their matrices and light,
/// mesh draws with their matrix, uniforms and texture, instanced draws with their matrices, immediate quads, text lines, and the state
/// changes between them. The render benchmark takes one and replays it with plain Raylib calls
/// as the "no engine" baseline. Recording is on only while <see cref="Active"/> is set.
/// </summary>
internal sealed class DrawCapture
{
    public enum Kind { Clear, BeginView, EndView, DepthMask, Cull, CullFace, Blend, Mesh, Instanced, Quad, BeginUi, EndUi, Scissor, Text }

    public sealed class Command
    {
        public Kind Kind;
        public Raylib_cs.Color Color;
        public Matrix4x4 Model, View, Projection;
        public FrameLighting Light;
        public Vector3 ViewPosition;
        public SurfaceValues Surface;
        public Raylib_cs.Mesh Mesh;
        /// <summary>The instance matrices of an instanced draw (a copy of exactly that many).</summary>
        public Matrix4x4[]? Instances;
        public uint Texture;
        public bool Flag;
        public int Value;
        public QuadVertex A, B, C, D;
        public Rectangle Rect;
        public Font Font;
        public string? Text;
        public Vector2 Position;
        public float Size, Spacing;
    }

    /// <summary>The capture being recorded, or null (the normal case: recording costs one null check).</summary>
    public static DrawCapture? Active { get; set; }

    /// <summary>The lit program whose values mesh and world-quad draws record.</summary>
    public LitShader? Shader { get; set; }

    public List<Command> Commands { get; } = [];

    private SurfaceValues Surface => Shader?.Current ?? default;

    private void Add(Command c) => Commands.Add(c);

    public void Clear(Raylib_cs.Color color) => Add(new Command { Kind = Kind.Clear, Color = color });

    public void BeginView(Matrix4x4 projection, Matrix4x4 view, Vector3 position, in FrameLighting light)
        => Add(new Command { Kind = Kind.BeginView, Projection = projection, View = view, ViewPosition = position, Light = light });

    public void EndView() => Add(new Command { Kind = Kind.EndView });

    public void DepthMask(bool on) => Add(new Command { Kind = Kind.DepthMask, Flag = on });

    public void Cull(bool on) => Add(new Command { Kind = Kind.Cull, Flag = on });

    public void CullFace(int face) => Add(new Command { Kind = Kind.CullFace, Value = face });

    public void Blend(BlendMode mode) => Add(new Command { Kind = Kind.Blend, Value = (int)mode });

    public void Mesh(Raylib_cs.Mesh mesh, Matrix4x4 model, uint texture)
        => Add(new Command { Kind = Kind.Mesh, Mesh = mesh, Model = model, Texture = texture, Surface = Surface });

    /// <summary>An instanced draw with the instanced program's values <paramref name="surface"/>.</summary>
    public void Instanced(Raylib_cs.Mesh mesh, Matrix4x4[] transforms, int count, uint texture, in SurfaceValues surface)
        => Add(new Command { Kind = Kind.Instanced, Mesh = mesh, Instances = transforms[..count], Texture = texture, Surface = surface });

    public void Quad(uint texture, bool screen, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
        => Add(new Command { Kind = Kind.Quad, Texture = texture, Flag = screen, A = a, B = b, C = c, D = d, Surface = screen ? default : Surface });

    public void BeginUi() => Add(new Command { Kind = Kind.BeginUi });

    public void EndUi() => Add(new Command { Kind = Kind.EndUi });

    /// <summary>A scissor rectangle in pixels, or none (<paramref name="on"/> false).</summary>
    public void Scissor(bool on, Rectangle rect) => Add(new Command { Kind = Kind.Scissor, Flag = on, Rect = rect });

    public void Text(Font font, string text, Vector2 position, float size, float spacing, Raylib_cs.Color color)
        => Add(new Command { Kind = Kind.Text, Font = font, Text = text, Position = position, Size = size, Spacing = spacing, Color = color });

    public int Count(Kind kind)
    {
        int n = 0;
        foreach (var c in Commands) if (c.Kind == kind) n++;
        return n;
    }
}
