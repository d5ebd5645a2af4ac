using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib.Particles;

/// <summary>
/// Camera-facing quads drawn instanced, one per particle. Each instance's "matrix" is not a transform but two
/// packed vectors: the first column holds the world centre and the quad's side, the second the colour. The quad
/// is spread along the camera's right and up in the vertex shader, so the CPU writes 16 floats per particle
/// instead of four vertices.
/// </summary>
internal sealed class ParticleShader : InstancedShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 centreAndSide = instanceTransform[0];
            fragColor = instanceTransform[1];
            fragTexCoord = vertexTexCoord;
            vec3 offset = (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * centreAndSide.w;
            gl_Position = mvp * vec4(centreAndSide.xyz + offset, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly int cameraRightLoc;
    private readonly int cameraUpLoc;

    public ParticleShader()
        : base(VertexSource, FragmentSource)
    {
        cameraRightLoc = Uniform("cameraRight");
        cameraUpLoc = Uniform("cameraUp");
    }

    /// <summary>The instance for one particle: centre, side length (twice the half size) and colour.</summary>
    public static Matrix4x4 Instance(Vector3 centre, float side, Mathematics.Color color)
    {
        // The shader reads columns; a System.Numerics matrix's column j is M1j..M4j.
        var m = default(Matrix4x4);
        m.M11 = centre.X;
        m.M21 = centre.Y;
        m.M31 = centre.Z;
        m.M41 = side;
        m.M12 = color.R;
        m.M22 = color.G;
        m.M32 = color.B;
        m.M42 = color.A;
        return m;
    }

    public void SetCamera(Vector3 right, Vector3 up)
    {
        RL.SetShaderValue(Shader, cameraRightLoc, right, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, cameraUpLoc, up, ShaderUniformDataType.Vec3);
    }
}
