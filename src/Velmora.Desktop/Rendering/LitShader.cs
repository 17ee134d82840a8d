using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// One directional light with ambient fill and linear distance fog, for every shape; vertex colours
/// (white when a mesh has none) multiply the shape's colour, so a merged stage keeps its parts' colours. It comes in
/// two variants: untextured shapes, the most of a scene, skip the texture fetch, which is the
/// dearest step of a fragment on a software rasteriser.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        #define TEXTURED_VARIANT
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float tiling;
        out vec4 finalColor;
        void main() {
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord * tiling);
        #else
            vec4 texel = vec4(1.0);
        #endif
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = texel.rgb * colDiffuse.rgb * fragColor.rgb * (ambientColor + lightColor * diffuse);
            // Sunlit snow goes past white; roll the highlights off instead of clipping them, so a
            // slope keeps its shading and its grooming. Everything below the knee is untouched.
            // A rational shoulder: no exp, which a software rasteriser pays for per fragment.
            const float knee = 0.85;
            vec3 over = max(lit - knee, 0.0);
            lit = min(lit, vec3(knee)) + (1.0 - knee) * over / (over + (1.0 - knee));
            float dist = length(viewPosition - fragPosition);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), texel.a * colDiffuse.a * fragColor.a);
        }
        """;

    private readonly int lightDirection, lightColor, ambientColor, viewPosition, fogColor, fogParams, tiling;

    public LitShader(bool textured)
    {
        Textured = textured;
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment.Replace("TEXTURED_VARIANT", textured ? "TEXTURED 1" : "PLAIN 1", StringComparison.Ordinal));
        lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        tiling = Raylib.GetShaderLocation(Shader, "tiling");
    }

    public Shader Shader { get; }
    public bool Textured { get; }

    public void SetScene(Vector3 lightDir, Vector3 light, Vector3 ambient, Vector3 eye, Vector3 fog, float fogStart, float fogEnd, bool fogOn)
    {
        Set(lightDirection, Vector3.Normalize(lightDir));
        Set(lightColor, light);
        Set(ambientColor, ambient);
        Set(viewPosition, eye);
        Set(fogColor, fog);
        Set(fogParams, new Vector3(fogStart, fogEnd, fogOn ? 1f : 0f));
    }

    public void SetTiling(float value) => Raylib.SetShaderValue(Shader, tiling, &value, ShaderUniformDataType.Float);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
