using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.World;

/// <summary>
/// The world's one shader: soft Lambert light from the sun plus sky/ground ambient, texture offset and scale per
/// material, an unlit switch, and distance fog towards the sky colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragUv = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 uvTransform;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragUv * uvTransform.xy + uvTransform.zw;
            vec4 albedo = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Wrapped light keeps the shadow side readable, as a casual look wants.
            diffuse = diffuse * 0.8 + 0.2 * (dot(n, -lightDir) * 0.5 + 0.5);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = albedo.rgb * (ambient + lightColor * diffuse);
            vec3 rgb = mix(lit, albedo.rgb, unlit);
            if (fogRange.y > fogRange.x)
            {
                float d = distance(viewPos, fragWorld);
                rgb = mix(rgb, fogColor, clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) * 0.85);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int ambientSky;
    private readonly int ambientGround;
    private readonly int uvTransform;
    private readonly int unlit;
    private readonly int viewPos;
    private readonly int fogColor;
    private readonly int fogRange;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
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

    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 sky, Vector3 ground, Vector3 eye, Vector3 fog, Vector2 fogStartEnd)
    {
        RL.SetShaderValue(Shader, lightDir, light, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, lightColor, lightRgb, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambientSky, sky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambientGround, ground, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
    }

    public void SetSurface(Vector2 offset, Vector2 scale, bool isUnlit)
    {
        RL.SetShaderValue(Shader, uvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
