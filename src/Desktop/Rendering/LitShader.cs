/*
 * Compiles three GLSL programs from shared source text and feeds them the same light, ambient, eye
 * and fog values. The baked pair of sources is made by text substitution in the instanced vertex
 * source and the common fragment source, so a change to the lighting reaches all three programs.
 * The constructor loads the programs, then looks up each one's uniform locations, and SetScene
 * writes the scene through those. Uniform values stay in a program until overwritten, so the unlit
 * switches hold across draws and frames. Construction, setters and disposal all need the GL
 * context current.
 */
using System.Numerics;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: a directional light with a soft, wrapped terminator, a sky and
/// ground tinted ambient, half-faceted normals for the low-poly look, a faint rim and distance
/// haze towards the background. <c>unlit</c> draws the colour times the texture (blob shadows).
/// <see cref="Instanced"/> is the same shader for meshes drawn many times in one call, each copy
/// placed by its own per-instance matrix. <see cref="Baked"/> is the instanced one for merged
/// meshes whose pieces carry their colours in the vertices.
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

    /// <summary>
    /// Here mvp multiplies the already placed worldPos, so it must not contain a copy's own
    /// placement, or that would be applied twice.
    /// </summary>
    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            worldPos = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            // The low-poly look blends in face normals anyway; the model matrix itself is close
            // enough for the vertex normal of the mildly squashed shapes drawn this way.
            worldNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * vec4(worldPos, 1.0);
        }
        """;

    // The instanced vertex shader with the vertex colour passed on instead of a texture
    // coordinate: a merged unit's pieces keep their colours, and are never textured.
    static readonly string BakedVertex = InstancedVertex
        .Replace("in mat4 instanceTransform;", "in mat4 instanceTransform;\n    in vec4 vertexColor;")
        .Replace("out vec2 uv;", "out vec4 tint;")
        .Replace("uv = vertexTexCoord;", "tint = vertexColor;");

    /// <summary>
    /// Replace leaves the text as it is when nothing matches, so these search strings and those of
    /// BakedVertex must follow any edit to the sources, spacing included. Fragment is a constant,
    /// so its place below this field does no harm.
    /// </summary>
    static readonly string BakedFragment = Fragment
        .Replace("in vec2 uv;", "in vec4 tint;")
        .Replace("vec4 texel = texture(texture0, uv);", "vec4 texel = tint;");

    /// <summary>
    /// The facet normal comes from screen-space derivatives of worldPos, so it is flat across a
    /// triangle, and half of it is mixed in. Wrapped light is 1 facing the light, 0.3 side-on and 0
    /// once the dot product falls to about -0.43. Haze grows linearly between the two fogRange
    /// distances and takes at most 55% of the fog colour: with a range of 10 to 30, a point 20 away
    /// has haze 0.5 and is mixed 27.5%. The two distances must differ, since their difference is
    /// the divisor.
    /// </summary>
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

    /// <summary>
    /// Locations belong to one linked program, so each shader keeps its own set.
    /// </summary>
    readonly Locations _plain, _instanced, _baked;

    public Shader Shader { get; }
    public Shader Instanced { get; }
    public Shader Baked { get; }

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        // Raylib's instanced draw reads the matrix attribute's location from the MatrixModel slot,
        // which by default holds that of a matModel uniform this shader lacks. Locs is a pointer,
        // so writing through the property's copy of the struct still changes the shared table.
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        Baked = Raylib.LoadShaderFromMemory(BakedVertex, BakedFragment);
        Baked.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Baked, "instanceTransform");
        _plain = new Locations(Shader);
        _instanced = new Locations(Instanced);
        _baked = new Locations(Baked);
    }

    /// <summary>Per-frame values, in GL space.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        _plain.SetScene(Shader, lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        _instanced.SetScene(Instanced, lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        _baked.SetScene(Baked, lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        // Baked has no unlit switch of its own, so it is set to lit with every scene.
        Raylib.SetShaderValue(Baked, _baked.Unlit, 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Stays in force until the next call; SetScene does not reset it, so a caller drawing unlit
    /// must switch it back before lit meshes.
    /// </summary>
    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(Shader, _plain.Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    public void SetInstancedUnlit(bool unlit) => Raylib.SetShaderValue(Instanced, _instanced.Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(Instanced);
        Raylib.UnloadShader(Baked);
    }

    /// <summary>
    /// The shader passed in is used only for the lookups; SetScene must be given that same shader,
    /// or the values land on the wrong uniforms.
    /// </summary>
    readonly struct Locations(Shader shader)
    {
        /// <summary>
        /// A name the linked program does not use gives -1, and setting that location does nothing,
        /// so renaming a uniform in the GLSL alone fails without an error.
        /// </summary>
        readonly int _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        readonly int _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        readonly int _ambient = Raylib.GetShaderLocation(shader, "ambient");
        readonly int _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        readonly int _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        readonly int _fogRange = Raylib.GetShaderLocation(shader, "fogRange");

        public int Unlit { get; } = Raylib.GetShaderLocation(shader, "unlit");

        public void SetScene(Shader s, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
        {
            // Points from the light towards the scene, as the fragment shader negates it: (0, -2,
            // 0) becomes (0, -1, 0) and lights upward faces fully. It must not be zero, which
            // would normalise to NaN.
            Raylib.SetShaderValue(s, _lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _lightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _fogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        }
    }
}
