using RL = Raylib_cs.Raylib;

namespace Slate.Raylib;

/// <summary>
/// The one shader every 3-D surface uses: texture × colour × vertex colour, lit per fragment by the
/// ambient light and up to <see cref="RenderScene.MaxLights"/> point lights, plus emission, then fog.
/// Everything it receives is in the backend's right-handed space (z mirrored).
/// </summary>
internal sealed class LitShader : IDisposable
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
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float alphaCutoff;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform vec4 fogParams; // mode (-1 none, 0 linear, 1 exp, 2 exp²), density, start, end
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < alphaCutoff) discard;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient;
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 d = lightPos[i] - fragPosition;
                float dist = length(d);
                float x = dist / lightRange[i];
                float fall = clamp(1.0 - x * x, 0.0, 1.0);
                light += lightColor[i] * (fall * fall * max(dot(n, d / max(dist, 1e-4)), 0.0));
            }
            vec3 rgb = mix(base.rgb, base.rgb * light, lit) + emission;
            float seen = 1.0;
            float dist = length(viewPos - fragPosition);
            if (fogParams.x == 0.0) seen = clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
            else if (fogParams.x == 1.0) seen = exp(-fogParams.y * dist);
            else if (fogParams.x == 2.0) { float f = fogParams.y * dist; seen = exp(-f * f); }
            finalColor = vec4(mix(fogColor, rgb, seen), base.a);
        }
        """;

    public readonly Raylib_cs.Shader Shader;
    private readonly int ambientLoc, emissionLoc, viewPosLoc, litLoc, cutoffLoc, lightCountLoc;
    private readonly int lightPosLoc, lightColorLoc, lightRangeLoc, fogParamsLoc, fogColorLoc, uvLoc;
    private readonly float[] positions = new float[RenderScene.MaxLights * 3];
    private readonly float[] colors = new float[RenderScene.MaxLights * 3];
    private readonly float[] ranges = new float[RenderScene.MaxLights];

    public unsafe LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 needed).");
        // The standard names (mvp, matModel, matNormal, colDiffuse, texture0, vertex attributes) are found by the loader.
        Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.VectorView] = RL.GetShaderLocation(Shader, "viewPos");
        ambientLoc = RL.GetShaderLocation(Shader, "ambient");
        emissionLoc = RL.GetShaderLocation(Shader, "emission");
        viewPosLoc = RL.GetShaderLocation(Shader, "viewPos");
        litLoc = RL.GetShaderLocation(Shader, "lit");
        cutoffLoc = RL.GetShaderLocation(Shader, "alphaCutoff");
        lightCountLoc = RL.GetShaderLocation(Shader, "lightCount");
        lightPosLoc = RL.GetShaderLocation(Shader, "lightPos");
        lightColorLoc = RL.GetShaderLocation(Shader, "lightColor");
        lightRangeLoc = RL.GetShaderLocation(Shader, "lightRange");
        fogParamsLoc = RL.GetShaderLocation(Shader, "fogParams");
        fogColorLoc = RL.GetShaderLocation(Shader, "fogColor");
        uvLoc = RL.GetShaderLocation(Shader, "uvTransform");
    }

    /// <summary>Per view: camera position, ambient, lights (already in backend space) and fog.</summary>
    public void SetView(System.Numerics.Vector3 viewPos, Color ambient, IReadOnlyList<(System.Numerics.Vector3 pos, Color color, float range)> lights, RenderSettingsData settings)
    {
        RL.SetShaderValue(Shader, viewPosLoc, viewPos, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambientLoc, new System.Numerics.Vector3(ambient.r, ambient.g, ambient.b), Raylib_cs.ShaderUniformDataType.Vec3);
        int n = Math.Min(lights.Count, RenderScene.MaxLights);
        for (int i = 0; i < n; i++)
        {
            (System.Numerics.Vector3 p, Color c, float r) = lights[i];
            positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = p.Z;
            colors[i * 3] = c.r; colors[i * 3 + 1] = c.g; colors[i * 3 + 2] = c.b;
            ranges[i] = r;
        }
        RL.SetShaderValue(Shader, lightCountLoc, n, Raylib_cs.ShaderUniformDataType.Int);
        if (n > 0)
        {
            RL.SetShaderValueV(Shader, lightPosLoc, positions, Raylib_cs.ShaderUniformDataType.Vec3, n);
            RL.SetShaderValueV(Shader, lightColorLoc, colors, Raylib_cs.ShaderUniformDataType.Vec3, n);
            RL.SetShaderValueV(Shader, lightRangeLoc, ranges, Raylib_cs.ShaderUniformDataType.Float, n);
        }
        RL.SetShaderValue(Shader, fogColorLoc, new System.Numerics.Vector3(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b), Raylib_cs.ShaderUniformDataType.Vec3);
        fogOn = FogParams(settings);
        fogOff = new System.Numerics.Vector4(-1f, 0f, 0f, 0f);
    }

    private System.Numerics.Vector4 fogOn, fogOff;

    private static System.Numerics.Vector4 FogParams(RenderSettingsData s) => !s.fog
        ? new System.Numerics.Vector4(-1f, 0f, 0f, 0f)
        : new System.Numerics.Vector4(s.fogMode switch { FogMode.Linear => 0f, FogMode.Exponential => 1f, _ => 2f }, s.fogDensity, s.fogStartDistance, s.fogEndDistance);

    /// <summary>Per draw: the material's settings the stock material slot does not carry.</summary>
    public void SetMaterial(Material m)
    {
        Color e = m.emissionColor;
        RL.SetShaderValue(Shader, emissionLoc, new System.Numerics.Vector3(e.r, e.g, e.b), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, litLoc, m.lit ? 1f : 0f, Raylib_cs.ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, cutoffLoc, m.renderMode == RenderMode.Cutout ? m.alphaCutoff : -1f, Raylib_cs.ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, fogParamsLoc, m.fogged ? fogOn : fogOff, Raylib_cs.ShaderUniformDataType.Vec4);
        SetUvTransform(m.mainTextureScale, m.mainTextureOffset);
    }

    public void SetUvTransform(Vector2 scale, Vector2 offset) =>
        RL.SetShaderValue(Shader, uvLoc, new System.Numerics.Vector4(scale.x, scale.y, offset.x, offset.y), Raylib_cs.ShaderUniformDataType.Vec4);

    public void Dispose() => RL.UnloadShader(Shader);
}
