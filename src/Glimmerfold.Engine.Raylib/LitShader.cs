using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// One directional light plus ambient, colour times texture with a uv offset and scale, optionally unlit; drawn
/// instanced, one model matrix per instance. The model matrices are affine, so their bottom row (always 0, 0, 0, 1)
/// is free: it carries the instance's colour, which lets renderers that differ only in colour share one draw call.
/// </summary>
internal sealed class LitShader : InstancedShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;

            // The inverse transpose of the model's 3x3 part, as its cofactors over the determinant: only the
            // determinant's sign survives the normalising, and it keeps mirrored instances lit from the right side.
            mat3 m = mat3(model);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float side = dot(m[0], cross(m[1], m[2])) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(cofactors * vertexNormal) * side;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = baseColor.rgb * (ambientColor + lightColor * diffuse);
            finalColor = vec4(mix(lit, baseColor.rgb, unlit), baseColor.a);
        }
        """;

    private readonly int uvTransformLoc;
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientColorLoc;
    private readonly int unlitLoc;

    public LitShader()
        : base(VertexSource, FragmentSource)
    {
        uvTransformLoc = Uniform("uvTransform");
        lightDirectionLoc = Uniform("lightDirection");
        lightColorLoc = Uniform("lightColor");
        ambientColorLoc = Uniform("ambientColor");
        unlitLoc = Uniform("unlit");
    }

    /// <summary>The instance matrix for a row-vector <paramref name="world"/> matrix drawn in <paramref name="color"/>.</summary>
    public static Matrix4x4 Instance(in Matrix4x4 world, Mathematics.Color color)
    {
        // Raylib wants column-vector matrices; System.Numerics is row-vector. After the transpose, M41..M44 are
        // the bottom row the shader reads the colour from.
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        RL.SetShaderValue(Shader, lightDirectionLoc, direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambientColorLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Vector2 offset, Vector2 scale, bool unlit)
    {
        RL.SetShaderValue(Shader, uvTransformLoc, new Vector4(offset, scale.X, scale.Y), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, unlitLoc, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }
}
