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
    // The light and the distance are worked out at the corners and carried across each triangle:
    // on a software rasteriser the per-pixel normalise, dot and length cost more than the rest of a
    // fragment, and on the stage's flat faces the corners agree anyway.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec2 fragTexCoord;
        out vec4 fragLit;
        out float fragDistance;
        void main() {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -lightDirection), 0.0);
            fragLit = vec4(colDiffuse.rgb * vertexColor.rgb * (ambientColor + lightColor * diffuse), colDiffuse.a * vertexColor.a);
            fragDistance = length(viewPosition - vec3(matModel * vec4(vertexPosition, 1.0)));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        #define TEXTURED_VARIANT
        in vec2 fragTexCoord;
        in vec4 fragLit;
        in float fragDistance;
        uniform sampler2D texture0;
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
            vec3 lit = texel.rgb * fragLit.rgb;
            // Sunlit snow goes past white; roll the highlights off instead of clipping them, so a
            // slope keeps its shading and its grooming. Everything below the knee is untouched.
            // A rational shoulder: no exp, which a software rasteriser pays for per fragment.
            const float knee = 0.85;
            vec3 over = max(lit - knee, 0.0);
            lit = min(lit, vec3(knee)) + (1.0 - knee) * over / (over + (1.0 - knee));
            float fog = fogParams.z * clamp((fragDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), texel.a * fragLit.a);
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
