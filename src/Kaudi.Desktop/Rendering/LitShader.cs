using System.Numerics;
using Raylib_cs;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Diffuse light from one direction with ambient and a soft highlight, tinted by vertex colour, for
/// instanced meshes: each instance brings its transform and its tint (see <see cref="MeshInstances.Pack"/>).
/// The unlit kind draws texture times tint only, which is what a software renderer shades fastest;
/// both take the instance transform at one attribute location, so a mesh may be drawn with either.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            mat3 m = mat3(model);
            // The cofactors turn a normal as the inverse transpose does, up to the determinant's size.
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            fragNormal = normalize(cofactors * vertexNormal) * sign(dot(m[0], cross(m[1], m[2])));
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LIT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 viewDirection;
        uniform float ambient;
        uniform float shine;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDirection);
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l - normalize(viewDirection));
            float highlight = pow(max(dot(n, h), 0.0), 40.0) * shine;
            finalColor = vec4(base.rgb * (ambient + (1.0 - ambient) * diffuse) + vec3(highlight), base.a);
        }
        """;

    private const string UNLIT = """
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

    private readonly int mLightLocation;
    private readonly int mViewLocation;
    private readonly int mAmbientLocation;
    private readonly int mShineLocation;

    public LitShader(bool lit)
    {
        Shader = Raylib.LoadShaderFromMemory(VERTEX, lit ? LIT : UNLIT);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        mLightLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        mViewLocation = Raylib.GetShaderLocation(Shader, "viewDirection");
        mAmbientLocation = Raylib.GetShaderLocation(Shader, "ambient");
        mShineLocation = Raylib.GetShaderLocation(Shader, "shine");
    }

    public Shader Shader { get; }

    /// <summary>Directions are in Raylib's space.</summary>
    public void SetLight(Vector3 lightDirection, Vector3 viewDirection)
    {
        Raylib.SetShaderValue(Shader, mLightLocation, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, mViewLocation, viewDirection, ShaderUniformDataType.Vec3);
    }

    /// <summary>How much light every side gets, and how strong the highlight is.</summary>
    public void SetSurface(float ambient, float shine)
    {
        Raylib.SetShaderValue(Shader, mAmbientLocation, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, mShineLocation, shine, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
