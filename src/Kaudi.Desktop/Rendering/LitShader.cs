using System.Numerics;
using Raylib_cs;

namespace Kaudi.Desktop.Rendering;

/// <summary>Diffuse light from one direction with ambient and a soft highlight, tinted by vertex colour.</summary>
internal sealed class LitShader : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT = """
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

    private readonly int mLightLocation;
    private readonly int mViewLocation;
    private readonly int mAmbientLocation;
    private readonly int mShineLocation;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        mLightLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        mViewLocation = Raylib.GetShaderLocation(Shader, "viewDirection");
        mAmbientLocation = Raylib.GetShaderLocation(Shader, "ambient");
        mShineLocation = Raylib.GetShaderLocation(Shader, "shine");
    }

    public Shader Shader { get; }

    /// <summary>Directions are in Raylib's space.</summary>
    public void SetLight(Vector3 lightDirection, Vector3 viewDirection, float ambient)
    {
        Raylib.SetShaderValue(Shader, mLightLocation, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, mViewLocation, viewDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, mAmbientLocation, ambient, ShaderUniformDataType.Float);
    }

    public void SetShine(float shine) => Raylib.SetShaderValue(Shader, mShineLocation, shine, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
