/*
 * Compiles the world's shader and feeds its uniforms through RawCalls. The constructor looks up
 * the uniform locations once; after that SetFrame supplies light, ambient, camera and fog, and
 * SetSurface supplies texture placement and the unlit switch. Uniforms keep their values until
 * overwritten, so SetFrame belongs before a frame's draws and SetSurface before each draw whose
 * surface differs from the last.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.World;

/// <summary>
/// The world's one shader: soft Lambert light from the sun plus sky/ground ambient, texture offset and scale per
/// material, a colour per vertex (merged batches carry their members' colours), an unlit switch, and distance fog
/// towards the sky colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Light and fog are worked out per vertex: the meshes are low-poly with flat faces, where that gives the same
    // picture as per pixel, and the software rasteriser pays per pixel. Both sides are lit, so a back face seen
    // through (culling off) is shaded as its own side.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 frontLight;
        out vec3 backLight;
        out float fogAmount;
        vec3 lightFor(vec3 n)
        {
            float facing = dot(n, -lightDir);
            // Wrapped light keeps the shadow side readable, as a casual look wants.
            float diffuse = max(facing, 0.0) * 0.8 + 0.2 * (facing * 0.5 + 0.5);
            return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * diffuse;
        }
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            frontLight = lightFor(n);
            backLight = lightFor(-n);
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fogAmount = fogRange.y > fogRange.x
                ? clamp((distance(viewPos, world) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) * 0.85
                : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Scale is applied before offset, and v is then flipped, so 0.25 samples at 0.75. Fog is mixed
    /// in after the unlit choice, so unlit surfaces fade too, while alpha is left alone.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 frontLight;
        in vec3 backLight;
        in float fogAmount;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform float unlit;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragUv * uvTransform.xy + uvTransform.zw;
            vec4 albedo = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * colDiffuse * fragColor;
            vec3 light = gl_FrontFacing ? frontLight : backLight;
            vec3 rgb = mix(albedo.rgb * light, albedo.rgb, unlit);
            finalColor = vec4(mix(rgb, fogColor, fogAmount), albedo.a);
        }
        """;

    /// <summary>
    /// The direction the light travels, negated in the shader and not normalised there, so it must
    /// have unit length. Diffuse is 1 for a face towards the sun, 0.1 edge-on and 0 facing away.
    /// </summary>
    private readonly int lightDir;
    private readonly int lightColor;
    /// <summary>
    /// Blended with ambientGround by the normal's height: an upward normal takes all sky, a
    /// downward one all ground, a level one half of each.
    /// </summary>
    private readonly int ambientSky;
    private readonly int ambientGround;
    private readonly int uvTransform;
    private readonly int unlit;
    private readonly int viewPos;
    private readonly int fogColor;
    /// <summary>
    /// Start and end distance. With 20 and 120, a vertex 70 away gets 0.5 * 0.85 = 0.425 fog. It
    /// levels off at 0.85, and an end not beyond the start turns fog off.
    /// </summary>
    private readonly int fogRange;

    /// <summary>
    /// Supplied by the caller, and not released by Dispose.
    /// </summary>
    private readonly RawCalls raw;

    public LitShader(RawCalls raw)
    {
        this.raw = raw;
        // Raylib finds mvp, matModel, matNormal, texture0, colDiffuse and the vertex inputs by
        // their default names, so renaming them in the source would break that link.
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        // Each string must match its GLSL uniform exactly; Raylib returns -1 for a name it can't
        // find.
        lightDir = RL.GetShaderLocation(Shader, "lightDir");
        lightColor = RL.GetShaderLocation(Shader, "lightColor");
        ambientSky = RL.GetShaderLocation(Shader, "ambientSky");
        ambientGround = RL.GetShaderLocation(Shader, "ambientGround");
        uvTransform = RL.GetShaderLocation(Shader, "uvTransform");
        unlit = RL.GetShaderLocation(Shader, "unlit");
        viewPos = RL.GetShaderLocation(Shader, "viewPos");
        fogColor = RL.GetShaderLocation(Shader, "fogColor");
        fogRange = RL.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Light and eye must be in the space that matModel maps into, because the shader compares them
    /// with transformed normals and positions.
    /// </summary>
    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 sky, Vector3 ground, Vector3 eye, Vector3 fog, Vector2 fogStartEnd)
    {
        // Each value travels in a Vector4 padded with zeros, and the type passed with it has to
        // match the GLSL declaration.
        raw.ShaderValue(Shader, lightDir, new Vector4(light, 0f), ShaderUniformDataType.Vec3);
        raw.ShaderValue(Shader, lightColor, new Vector4(lightRgb, 0f), ShaderUniformDataType.Vec3);
        raw.ShaderValue(Shader, ambientSky, new Vector4(sky, 0f), ShaderUniformDataType.Vec3);
        raw.ShaderValue(Shader, ambientGround, new Vector4(ground, 0f), ShaderUniformDataType.Vec3);
        raw.ShaderValue(Shader, viewPos, new Vector4(eye, 0f), ShaderUniformDataType.Vec3);
        raw.ShaderValue(Shader, fogColor, new Vector4(fog, 0f), ShaderUniformDataType.Vec3);
        raw.ShaderValue(Shader, fogRange, new Vector4(fogStartEnd, 0f, 0f), ShaderUniformDataType.Vec2);
    }

    public void SetSurface(Vector2 offset, Vector2 scale, bool isUnlit)
    {
        // Scale goes first and offset second, the reverse of the parameter order, because the
        // shader reads xy as scale. With scale 2 and offset 0.5, u = 0.25 becomes 1.
        raw.ShaderValue(Shader, uvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        raw.ShaderValue(Shader, unlit, new Vector4(isUnlit ? 1f : 0f, 0f, 0f, 0f), ShaderUniformDataType.Float);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
