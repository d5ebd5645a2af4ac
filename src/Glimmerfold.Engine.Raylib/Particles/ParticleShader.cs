using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib.Particles;

/// <summary>
/// A camera-facing soft disc per particle, drawn as one triangle around the disc, all of one system in one plain
/// draw call. Each of a particle's three vertices carries the same centre, side and colour; the vertex shader picks
/// its corner from its index and spreads the triangle along the camera's right and up, so the CPU writes the
/// particle, not its corners. The disc's falloff is worked out per pixel rather than read from a texture.
/// On the software rasteriser most of a particle's cost is per vertex and per triangle set up: one triangle of
/// three vertices drew 10,000 particles in about 60% of the time that instanced two-triangle quads took, though
/// it covers 30% more pixels (all outside the disc are transparent).
/// </summary>
internal sealed class ParticleShader : ShaderProgram
{
    public const int VerticesPerParticle = 3;

    private const string VertexSource = """
        #version 330
        in vec4 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 fragDisc;
        out vec4 fragColor;
        // An equilateral triangle whose inscribed circle is the disc of diameter 1, the particle's side.
        const vec2 corners[3] = vec2[3](vec2(0.0, 1.0), vec2(-0.8660254, -0.5), vec2(0.8660254, -0.5));
        void main()
        {
            vec2 corner = corners[gl_VertexID % 3];
            fragColor = vertexColor;
            fragDisc = corner * 2.0;
            vec3 offset = (cameraRight * corner.x + cameraUp * corner.y) * vertexPosition.w;
            gl_Position = mvp * vec4(vertexPosition.xyz + offset, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragDisc;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            // Full at the centre, falling off smoothly to nothing at the rim.
            float a = clamp(1.0 - length(fragDisc), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a * (3.0 - 2.0 * a));
        }
        """;

    private readonly int mvpLoc;
    private readonly int cameraRightLoc;
    private readonly int cameraUpLoc;

    public ParticleShader()
        : base(VertexSource, FragmentSource)
    {
        mvpLoc = Uniform("mvp");
        cameraRightLoc = Uniform("cameraRight");
        cameraUpLoc = Uniform("cameraUp");
        PositionAttrib = Attribute("vertexPosition");
        ColorAttrib = Attribute("vertexColor");
    }

    /// <summary>False when the driver rejected the program or it lacks the attributes the vertex buffer feeds.</summary>
    public override bool IsValid => Compiled && PositionAttrib >= 0 && ColorAttrib >= 0;

    public int PositionAttrib { get; }

    public int ColorAttrib { get; }

    /// <summary>The vertex for one particle: centre, side length (twice the half size) and colour.</summary>
    public static Vertex VertexOf(Vector3 centre, float side, Mathematics.Color color) =>
        new(new Vector4(centre, side), (uint)(color.R8 | (color.G8 << 8) | (color.B8 << 16) | (color.A8 << 24)));

    /// <summary>Binds the program with the current camera's matrices and axes.</summary>
    public void Begin(Vector3 right, Vector3 up)
    {
        Rlgl.EnableShader(Shader.Id);

        // As Raylib's own mesh drawing forms it, so the quads land where its meshes do.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        RL.SetShaderValue(Shader, cameraRightLoc, right, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, cameraUpLoc, up, ShaderUniformDataType.Vec3);
    }

    public static void End() => Rlgl.DisableShader();

    /// <summary>What each of a particle's three vertices holds: 20 bytes, the colour as normalised bytes.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public readonly record struct Vertex(Vector4 CentreAndSide, uint Rgba);
}
