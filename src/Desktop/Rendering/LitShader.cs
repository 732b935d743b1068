using System.Numerics;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: a directional light with a soft, wrapped terminator, a sky and
/// ground tinted ambient, half-faceted normals for the low-poly look, a faint rim and distance
/// haze towards the background. <c>unlit</c> draws the colour times the texture (blob shadows).
/// </summary>
public sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, uv);
            if (unlit > 0.5) { finalColor = colDiffuse * texel; return; }
            vec3 facet = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            vec3 n = normalize(mix(normalize(worldNormal), facet, 0.5));
            vec3 toEye = normalize(viewPos - worldPos);
            float wrapped = clamp(dot(n, -lightDir) * 0.7 + 0.3, 0.0, 1.0);
            vec3 amb = ambient * mix(0.7, 1.05, n.y * 0.5 + 0.5);
            vec3 c = colDiffuse.rgb * texel.rgb * (amb + lightColor * wrapped * 0.62);
            c += vec3(pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12);
            float haze = clamp((distance(viewPos, worldPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, haze * 0.55), colDiffuse.a * texel.a);
        }
        """;

    readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _unlit;

    public Shader Shader { get; }

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    /// <summary>Per-frame values, in GL space.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
