using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>What one build of the lit shader computes; each is a program of its own.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,

    /// <summary>Darkens what the light's depth map says lies behind a caster.</summary>
    Shadows = 1,

    /// <summary>Highlights on smooth materials.</summary>
    Specular = 2,

    /// <summary>Distance fog towards the horizon colour.</summary>
    Fog = 4,

    /// <summary>A surface without a texture: its colour alone, sparing a texture read a pixel.</summary>
    Untextured = 8,
}

/// <summary>
/// Our lit surface shader: ambient light from a sky-and-ground hemisphere, per-pixel diffuse
/// light from one directional light, the material's texture with its scale and offset, its
/// emission, highlights, shadows and distance fog. Lighting is computed in world space.
/// <para>
/// Each feature is compiled in or out rather than switched by a uniform: the software
/// rasterizer runs both sides of a branch, so a switched-off feature would still cost every
/// pixel. Renderers are drawn instanced, each instance's colour riding in the spare last row of
/// its transform (an affine transform leaves it 0, 0, 0, 1), so draws of one mesh and material
/// with different colours still share one call.
/// </para>
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>The attribute location of the per-instance transform, the same in every instanced shader.</summary>
    public const int InstanceLocation = 8;

    /// <summary>Unpacks an instance transform and its colour; shared with the shadow pass's depth shader.</summary>
    public const string InstanceUnpack = """
        layout(location = 8) in mat4 instanceTransform;
        mat4 InstanceModel()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            return m;
        }
        vec4 InstanceColour()
        {
            return vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
        }
        """;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        #ifndef UNTEXTURED
        out vec2 fragTexCoord;
        #endif
        out float fragAlpha;
        out vec3 fragAmbient;
        out vec3 fragDirect;
        #if defined(FOG) || defined(SPECULAR)
        out vec3 fragToView;
        #endif
        #ifdef SPECULAR
        out vec3 fragNormal;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightViewProjection;
        out vec3 shadowCoord;
        #endif
        void main()
        {
            mat4 model = InstanceModel();
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(model);
            // The cofactors are the inverse transpose up to a factor, the determinant, whose
            // sign keeps mirrored normals pointing out.
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactors * vertexNormal) * sign(dot(m[0], cofactors[0]));
        #ifndef UNTEXTURED
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
        #endif
            vec4 colour = vertexColor * InstanceColour();
            // Light that depends on the normal alone is worked out here: our faces are flat, so
            // it is the same at every pixel, and the software rasterizer is spared it per pixel.
            float ndl = dot(n, -lightDirection);
            // Half-wrapped diffuse keeps the turned-away sides readable instead of flat black.
            float diffuse = max(ndl, 0.0) * 0.85 + max(ndl * 0.5 + 0.5, 0.0) * 0.15;
            // Ambient from a hemisphere: bluish sky above, warm bounce from the ground below.
            fragAmbient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragDirect = lightColor * diffuse;
            // The surface's colour goes into both, as our faces are flat and its colour the
            // same across them: the rasterizer then carries one value instead of four.
            fragAmbient *= colour.rgb;
            fragDirect *= colour.rgb;
            fragAlpha = colour.a;
        #if defined(FOG) || defined(SPECULAR)
            fragToView = viewPosition - world.xyz;
        #endif
        #ifdef SPECULAR
            fragNormal = n;
        #endif
        #ifdef SHADOWS
            // The light's projection is orthographic, so its coordinates interpolate exactly.
            // A face turned from the light is dark already; its shadow coordinate is pushed
            // past the map's far end, which reads as lit.
            vec4 lp = lightViewProjection * vec4(world.xyz + n * 0.05, 1.0);
            shadowCoord = lp.xyz / lp.w * 0.5 + 0.5;
            shadowCoord.z = ndl > 0.0 ? shadowCoord.z : 2.0;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #ifndef UNTEXTURED
        in vec2 fragTexCoord;
        #endif
        in float fragAlpha;
        in vec3 fragAmbient;
        in vec3 fragDirect;
        #if defined(FOG) || defined(SPECULAR)
        in vec3 fragToView;
        #endif
        uniform sampler2D texture0;
        uniform vec3 emission;
        #ifdef SPECULAR
        in vec3 fragNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float smoothness;
        #endif
        #ifdef FOG
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        #ifdef SHADOWS
        in vec3 shadowCoord;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;

        // 1 where the light reaches, less where a caster stands between.
        float Shadow()
        {
            vec3 p = shadowCoord;
            float z = p.z - 0.0004;
            // One read compares the four nearest texels and blends the results.
            float lit = texture(shadowMap, vec3(p.xy, z));
            // Fades out towards the edges of the map and is gone outside it.
            vec2 e = min(p.xy, 1.0 - p.xy);
            float edge = clamp(min(e.x, e.y) * SHADOW_FADE, 0.0, 1.0) * (p.z < 1.0 ? 1.0 : 0.0);
            return 1.0 - (1.0 - lit) * shadowStrength * edge;
        }
        #endif
        out vec4 finalColor;

        void main()
        {
        #ifdef UNTEXTURED
            vec4 base = vec4(1.0, 1.0, 1.0, fragAlpha);
        #else
            vec4 base = texture(texture0, fragTexCoord);
            base.a *= fragAlpha;
        #endif
        #ifdef SHADOWS
            float shade = Shadow();
        #else
            float shade = 1.0;
        #endif
            vec3 lit = base.rgb * (fragAmbient + fragDirect * shade) + emission;
        #ifdef SPECULAR
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDirection;
            float ndl = dot(n, toLight);
            vec3 halfway = normalize(toLight + normalize(fragToView));
            float specular = ndl > 0.0 ? pow(max(dot(n, halfway), 0.0), 8.0 + smoothness * 120.0) * smoothness : 0.0;
            lit += lightColor * (specular * shade);
        #endif
        #ifdef FOG
            float fog = clamp((length(fragToView) - fogRange.x) * fogRange.y, 0.0, 1.0);
            lit = mix(lit, fogColor, fog * fog);
        #endif
            finalColor = vec4(lit, base.a);
        }
        """;

    private readonly int texTransformLoc;
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int skyAmbientLoc;
    private readonly int groundAmbientLoc;
    private readonly int emissionLoc;
    private readonly int smoothnessLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int viewPositionLoc;
    private readonly int lightMatrixLoc;
    private readonly int shadowStrengthLoc;
    private Vector4 lastTexTransform = new(float.NaN);
    private Vector3 lastEmission = new(float.NaN);
    private float lastSmoothness = float.NaN;

    public LitShader(LitFeatures features)
    {
        Features = features;
        var defines = Defines(features);
        Shader = Raylib.LoadShaderFromMemory(defines + InstanceUnpack + VertexSource, defines + FragmentSource);
        // Raylib sends instance transforms to the attribute found in the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLocation;
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        texTransformLoc = Raylib.GetShaderLocation(Shader, "texTransform");
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        skyAmbientLoc = Raylib.GetShaderLocation(Shader, "skyAmbient");
        groundAmbientLoc = Raylib.GetShaderLocation(Shader, "groundAmbient");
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

    public LitFeatures Features { get; }

    public Shader Shader { get; }

    /// <summary>True when the shader compiled and linked (raylib falls back to its default one otherwise).</summary>
    public bool IsOwn => Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Which scene's values the program holds, so that they are sent once per scene and program.</summary>
    public int SceneVersion { get; private set; } = -1;

    public void SetScene(in LitScene scene, int version)
    {
        SceneVersion = version;
        Set(lightDirectionLoc, scene.LightDirection);
        Set(lightColorLoc, scene.LightColor);
        // The hemisphere's two colours, worked out once here instead of for every pixel.
        Set(skyAmbientLoc, scene.Ambient * new Vector3(1.05f, 1.08f, 1.15f));
        Set(groundAmbientLoc, scene.Ambient * new Vector3(0.8f, 0.74f, 0.66f));
        Set(viewPositionLoc, scene.ViewPosition);
        if ((Features & LitFeatures.Fog) != 0)
        {
            Set(fogColorLoc, scene.FogColor);
            var range = new Vector2(scene.FogRange.X, 1f / MathF.Max(scene.FogRange.Y - scene.FogRange.X, 0.001f));
            Raylib.SetShaderValue(Shader, fogRangeLoc, &range, ShaderUniformDataType.Vec2);
        }
        if ((Features & LitFeatures.Shadows) != 0)
        {
            Raylib.SetShaderValueMatrix(Shader, lightMatrixLoc, Matrix4x4.Transpose(scene.LightViewProjection));
            var strength = scene.ShadowStrength;
            Raylib.SetShaderValue(Shader, shadowStrengthLoc, &strength, ShaderUniformDataType.Float);
        }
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
        if ((Features & LitFeatures.Specular) != 0 && smoothness != lastSmoothness)
        {
            lastSmoothness = smoothness;
            Raylib.SetShaderValue(Shader, smoothnessLoc, &smoothness, ShaderUniformDataType.Float);
        }
    }

    private static string Defines(LitFeatures features)
    {
        var s = "#version 330\n";
        s += (features & LitFeatures.Shadows) != 0 ? $"#define SHADOWS\n#define SHADOW_TEXEL (1.0 / {ShadowMap.Size}.0)\n#define SHADOW_FADE {(int)(ShadowMap.HalfExtent * 2f / ShadowMap.FadeMetres)}.0\n" : string.Empty;
        s += (features & LitFeatures.Specular) != 0 ? "#define SPECULAR\n" : string.Empty;
        s += (features & LitFeatures.Fog) != 0 ? "#define FOG\n" : string.Empty;
        s += (features & LitFeatures.Untextured) != 0 ? "#define UNTEXTURED\n" : string.Empty;
        return s;
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
