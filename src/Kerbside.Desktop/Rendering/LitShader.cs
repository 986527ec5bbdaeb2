using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Our lit surface shader: ambient light from a sky-and-ground hemisphere, per-pixel diffuse
/// light from one directional light, the material's texture with its scale and offset, its
/// emission, and distance fog towards the sky colour. Lighting is computed in world space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float smoothness;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        out vec4 finalColor;

        // 1 where the light reaches, less where a caster stands between.
        float Shadow(vec3 n)
        {
            if (shadowStrength <= 0.0)
            {
                return 1.0;
            }
            vec4 lp = lightViewProjection * vec4(fragPosition + n * 0.05, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
            {
                return 1.0;
            }
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            // Four taps a texel apart on the diagonals; the map's linear filter softens each.
            float lit = 0.0;
            lit += p.z - 0.0004 > texture(shadowMap, p.xy + vec2(-0.7, -0.7) * texel).r ? 0.0 : 0.25;
            lit += p.z - 0.0004 > texture(shadowMap, p.xy + vec2(0.7, -0.7) * texel).r ? 0.0 : 0.25;
            lit += p.z - 0.0004 > texture(shadowMap, p.xy + vec2(-0.7, 0.7) * texel).r ? 0.0 : 0.25;
            lit += p.z - 0.0004 > texture(shadowMap, p.xy + vec2(0.7, 0.7) * texel).r ? 0.0 : 0.25;
            vec2 e = min(p.xy, 1.0 - p.xy);
            float edge = clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
            return 1.0 - (1.0 - lit) * shadowStrength * edge;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDirection;
            float ndl = dot(n, toLight);
            // Half-wrapped diffuse keeps the turned-away sides readable instead of flat black.
            float diffuse = max(ndl, 0.0) * 0.85 + max(ndl * 0.5 + 0.5, 0.0) * 0.15;
            // Ambient from a hemisphere: bluish sky above, warm bounce from the ground below.
            vec3 sky = ambientColor * vec3(1.05, 1.08, 1.15);
            vec3 ground = ambientColor * vec3(0.8, 0.74, 0.66);
            vec3 ambient = mix(ground, sky, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 halfway = normalize(toLight + toEye);
            float specular = smoothness > 0.0 && ndl > 0.0 ? pow(max(dot(n, halfway), 0.0), 8.0 + smoothness * 120.0) * smoothness : 0.0;
            float shade = ndl > 0.0 ? Shadow(n) : 1.0;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse * shade) + lightColor * specular * shade + emission;
            float dist = length(viewPosition - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog), base.a);
        }
        """;

    private readonly int texTransformLoc;
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientLoc;
    private readonly int emissionLoc;
    private readonly int smoothnessLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int viewPositionLoc;
    private readonly int lightMatrixLoc;
    private readonly int shadowStrengthLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        texTransformLoc = Raylib.GetShaderLocation(Shader, "texTransform");
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        smoothnessLoc = Raylib.GetShaderLocation(Shader, "smoothness");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        lightMatrixLoc = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        shadowStrengthLoc = Raylib.GetShaderLocation(Shader, "shadowStrength");
        // The shadow map rides in the material's second map, which raylib binds to texture slot 1.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
    }

    public Shader Shader { get; }

    /// <summary>True when the shader compiled and linked (raylib falls back to its default one otherwise).</summary>
    public bool IsOwn => Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition)
    {
        Set(lightDirectionLoc, lightDirection);
        Set(lightColorLoc, lightColor);
        Set(ambientLoc, ambient);
        Set(fogColorLoc, fogColor);
        Set(viewPositionLoc, viewPosition);
        Raylib.SetShaderValue(Shader, fogRangeLoc, &fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Shadows from the light's depth map at a strength (0 turns them off).</summary>
    public void SetShadows(Matrix4x4 lightViewProjection, float strength)
    {
        Raylib.SetShaderValueMatrix(Shader, lightMatrixLoc, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(Shader, shadowStrengthLoc, &strength, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the per-material values, skipping those equal to what the shader holds already (most draws share them).</summary>
    public void SetSurface(Vector4 texTransform, Vector3 emission, float smoothness)
    {
        if (texTransform != lastTexTransform)
        {
            lastTexTransform = texTransform;
            Raylib.SetShaderValue(Shader, texTransformLoc, &texTransform, ShaderUniformDataType.Vec4);
        }
        if (emission != lastEmission)
        {
            lastEmission = emission;
            Set(emissionLoc, emission);
        }
        if (smoothness != lastSmoothness)
        {
            lastSmoothness = smoothness;
            Raylib.SetShaderValue(Shader, smoothnessLoc, &smoothness, ShaderUniformDataType.Float);
        }
    }

    private Vector4 lastTexTransform = new(float.NaN);
    private Vector3 lastEmission = new(float.NaN);
    private float lastSmoothness = float.NaN;

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
