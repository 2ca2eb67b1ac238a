namespace Shellstep.Desktop.Rendering;

/// <summary>GLSL 330 sources of the desktop's programs.</summary>
internal static class ShaderCode
{
    /// <summary>Shared by single meshes, merged static geometry and the immediate-mode particles and lines.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        flat out float fragMirror;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUv = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            fragMirror = determinant(mat3(matModel)) < 0.0 ? 1.0 : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same vertex stage for instanced draws: the model matrix comes per instance from the
    /// <c>instanceTransform</c> attribute, and the normal matrix is derived from it here (the
    /// uniform one would serve only a single model).
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texST;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        flat out float fragMirror;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // The cofactor matrix is the inverse transpose times the determinant: the same
            // direction once normalised (the sign fixed by the determinant), without a division.
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            vec3 x12 = cross(c1, c2);
            float det = dot(c0, x12);
            fragNormal = (det < 0.0 ? -1.0 : 1.0) * mat3(x12, cross(c2, c0), cross(c0, c1)) * vertexNormal;
            fragUv = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            fragMirror = det < 0.0 ? 1.0 : 0.0;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Base colour × texture × vertex colour, a directional light plus ambient (when lit), the
    /// emission colour added on top, then fog by distance from the camera. Faces seen from behind
    /// (double-sided materials) are lit with the normal turned towards the viewer.
    /// fogParams: mode (0 off, 1 linear, 2 exp, 3 exp²), density, start, end.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        flat in float fragMirror;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                // A mirroring model matrix turns the winding round: its outer faces reach here as back faces.
                if (gl_FrontFacing == (fragMirror > 0.5)) n = -n;
                float ndl = max(dot(n, -lightDir), 0.0);
                c = base.rgb * (ambient + lightColor * ndl);
            }
            c += emission;
            float mode = fogParams.x;
            if (mode > 0.5)
            {
                float d = length(fragWorld - viewPos);
                float f;
                if (mode < 1.5) f = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
                else if (mode < 2.5) f = 1.0 - exp(-fogParams.y * d);
                else { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
