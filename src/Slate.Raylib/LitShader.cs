using RL = Raylib_cs.Raylib;

namespace Slate.Raylib;

/// <summary>
/// The one shader every 3-D surface uses: texture × colour × vertex colour, lit per fragment by the
/// ambient light, its light map and up to <see cref="RenderScene.MaxLights"/> point lights, plus emission,
/// then fog. It is built twice from the same source, with and without the point lights: a draw that no
/// moving or flickering light reaches (most of the level) uses the shorter one. Everything it receives is
/// in the backend's right-handed space (z mirrored).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec2 fragTexCoord2;
        void main()
        {
            fragTexCoord2 = vertexTexCoord2;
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
        in vec2 fragTexCoord2;
        uniform sampler2D texture0;
        uniform sampler2D lightMap;
        uniform float lightMapScale; // 0 without a light map
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float alphaCutoff;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightInvRangeSqr[MAX_LIGHTS];
        uniform vec4 fogParams; // mode (-1 none, 0 linear, 1 exp, 2 exp²), density, start, end
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < alphaCutoff) discard;
            vec3 light = ambient;
            if (lightMapScale > 0.0) light += texture(lightMap, fragTexCoord2).rgb * lightMapScale;
            // Most surfaces have every lamp in their light map: their program has no loop at all (the
            // software rasteriser works through a skipped block on every pixel all the same).
        #if POINT_LIGHTS
            if (lightCount > 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    vec3 d = lightPos[i] - fragPosition;
                    float dd = dot(d, d);
                    // (1 - (dist / range)²)² times the cosine, with no square root and no division.
                    float fall = clamp(1.0 - dd * lightInvRangeSqr[i], 0.0, 1.0);
                    light += lightColor[i] * (fall * fall * max(dot(n, d), 0.0) * inversesqrt(max(dd, 1e-8)));
                }
                // A dimmed baked lamp is taken back out of the map: never below black.
                light = max(light, vec3(0.0));
            }
        #endif
            vec3 rgb = mix(base.rgb, base.rgb * light, lit) + emission;
            vec3 v = viewPos - fragPosition;
            float vv = dot(v, v);
            float seen = 1.0;
            if (fogParams.x == 2.0) seen = exp(-fogParams.y * fogParams.y * vv);
            else if (fogParams.x == 1.0) seen = exp(-fogParams.y * sqrt(vv));
            else if (fogParams.x == 0.0) seen = clamp((fogParams.w - sqrt(vv)) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, rgb, seen), base.a);
        }
        """;

    private readonly Program withLights, withoutLights;
    private Program current;
    // The view's values, sent to each program the first time it is used in the view.
    private int viewSerial;
    private System.Numerics.Vector3 viewPos, ambient, fogColor;
    private readonly float[] positions = new float[RenderScene.MaxLights * 3];
    private readonly float[] colors = new float[RenderScene.MaxLights * 3];
    private readonly float[] ranges = new float[RenderScene.MaxLights];
    private readonly (System.Numerics.Vector3 pos, System.Numerics.Vector3 color, System.Numerics.Vector3 difference, float invRangeSqr)[] viewLights =
        new (System.Numerics.Vector3, System.Numerics.Vector3, System.Numerics.Vector3, float)[RenderScene.MaxLights];
    private int viewLightCount;
    private System.Numerics.Vector4 fogOn, fogOff;

    public LitShader()
    {
        withoutLights = new Program(FragmentSource.Replace("#version 330", "#version 330\n#define POINT_LIGHTS 0"));
        try { withLights = new Program(FragmentSource.Replace("#version 330", "#version 330\n#define POINT_LIGHTS 1")); }
        catch
        {
            withoutLights.Dispose();
            throw;
        }
        current = withoutLights;
    }

    /// <summary>
    /// Per view, before its draws (it binds a program, and every value is sent afresh from here on): camera
    /// position, ambient, the view's lights (already in backend space; each with the colour it shines with and
    /// the difference from what its light maps hold) and fog.
    /// </summary>
    public void SetView(System.Numerics.Vector3 viewPos, Color ambient, IReadOnlyList<(System.Numerics.Vector3 pos, Color color, Color difference, float range)> lights, RenderSettingsData settings)
    {
        viewSerial++;
        this.viewPos = viewPos;
        this.ambient = new System.Numerics.Vector3(ambient.r, ambient.g, ambient.b);
        fogColor = new System.Numerics.Vector3(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b);
        viewLightCount = Math.Min(lights.Count, RenderScene.MaxLights);
        for (int i = 0; i < viewLightCount; i++)
        {
            (System.Numerics.Vector3 p, Color c, Color d, float r) = lights[i];
            viewLights[i] = (p, new System.Numerics.Vector3(c.r, c.g, c.b), new System.Numerics.Vector3(d.r, d.g, d.b), 1f / (r * r));
        }
        fogOn = FogParams(settings);
        fogOff = new System.Numerics.Vector4(-1f, 0f, 0f, 0f);
        Use(withoutLights);
    }

    /// <summary>
    /// The first call of every draw: the view's lights that can reach the surface, as a bit set over the list
    /// given to <see cref="SetView"/>. Each light costs every pixel of the draw, so a draw gets only its own, and
    /// one that no light reaches is drawn by the program without the loop; the uniforms are sent again only
    /// when the set changes. A light-mapped surface gets each light's difference from its map instead of its
    /// whole colour.
    /// </summary>
    public void BeginDraw(int lightMask, bool lightMapped)
    {
        lightMask &= (1 << viewLightCount) - 1;
        Use(lightMask == 0 ? withoutLights : withLights);
        if (lightMask == 0) return;
        int key = lightMask | (lightMapped ? 1 << 30 : 0);
        if (key == current.uploadedLights) return;
        current.uploadedLights = key;
        int n = 0;
        for (int i = 0; i < viewLightCount; i++)
        {
            if ((lightMask & (1 << i)) == 0) continue;
            (System.Numerics.Vector3 p, System.Numerics.Vector3 full, System.Numerics.Vector3 difference, float invRangeSqr) = viewLights[i];
            System.Numerics.Vector3 c = lightMapped ? difference : full;
            positions[n * 3] = p.X; positions[n * 3 + 1] = p.Y; positions[n * 3 + 2] = p.Z;
            colors[n * 3] = c.X; colors[n * 3 + 1] = c.Y; colors[n * 3 + 2] = c.Z;
            ranges[n] = invRangeSqr;
            n++;
        }
        SetValue(current.lightCountLoc, n, Raylib_cs.ShaderUniformDataType.Int);
        SetValues(current.lightPosLoc, positions, Raylib_cs.ShaderUniformDataType.Vec3, n);
        SetValues(current.lightColorLoc, colors, Raylib_cs.ShaderUniformDataType.Vec3, n);
        SetValues(current.lightRangeLoc, ranges, Raylib_cs.ShaderUniformDataType.Float, n);
    }

    /// <summary>Binds <paramref name="p"/>; its first use in a view sends it the view's values and forgets what it held.</summary>
    private void Use(Program p)
    {
        if (!ReferenceEquals(p, current) || p.viewSerial != viewSerial) Raylib_cs.Rlgl.EnableShader(p.Shader.Id);
        current = p;
        if (p.viewSerial == viewSerial) return;
        p.viewSerial = viewSerial;
        Array.Clear(p.known);
        p.transformKnown = false;
        p.uploadedLights = -1;
        SetValue(p.lightMapLoc, LightMapSlot, Raylib_cs.ShaderUniformDataType.Int);
        SetValue(p.viewPosLoc, viewPos, Raylib_cs.ShaderUniformDataType.Vec3);
        SetValue(p.ambientLoc, ambient, Raylib_cs.ShaderUniformDataType.Vec3);
        SetValue(p.fogColorLoc, fogColor, Raylib_cs.ShaderUniformDataType.Vec3);
        SetValue(p.lightCountLoc, 0, Raylib_cs.ShaderUniformDataType.Int);
    }

    private static System.Numerics.Vector4 FogParams(RenderSettingsData s) => !s.fog
        ? new System.Numerics.Vector4(-1f, 0f, 0f, 0f)
        : new System.Numerics.Vector4(s.fogMode switch { FogMode.Linear => 0f, FogMode.Exponential => 1f, _ => 2f }, s.fogDensity, s.fogStartDistance, s.fogEndDistance);

    /// <summary>Per draw, after <see cref="BeginDraw"/>: the material's settings the stock material slot does not carry; its light map only when asked.</summary>
    public void SetMaterial(Material m, bool withLightMap = true)
    {
        Program p = current;
        // In 8-bit steps, as the stock material colour has always reached the shader.
        Color c = m.color;
        Send(p, p.colorLoc, new System.Numerics.Vector4(Step(c.r), Step(c.g), Step(c.b), Step(c.a)), Raylib_cs.ShaderUniformDataType.Vec4);
        Color e = m.emissionColor;
        Send(p, p.emissionLoc, new System.Numerics.Vector4(e.r, e.g, e.b, 0f), Raylib_cs.ShaderUniformDataType.Vec3);
        Send(p, p.litLoc, new System.Numerics.Vector4(m.lit ? 1f : 0f, 0f, 0f, 0f), Raylib_cs.ShaderUniformDataType.Float);
        Send(p, p.cutoffLoc, new System.Numerics.Vector4(m.renderMode == RenderMode.Cutout ? m.alphaCutoff : -1f, 0f, 0f, 0f), Raylib_cs.ShaderUniformDataType.Float);
        Send(p, p.fogParamsLoc, m.fogged ? fogOn : fogOff, Raylib_cs.ShaderUniformDataType.Vec4);
        SetUvTransform(m.mainTextureScale, m.mainTextureOffset);
        Send(p, p.lightMapScaleLoc, new System.Numerics.Vector4(withLightMap && m.lightMap is not null && m.lit ? Material.LightMapRange : 0f, 0f, 0f, 0f),
            Raylib_cs.ShaderUniformDataType.Float);
    }

    /// <summary>The light maps are read from this texture slot.</summary>
    public const int LightMapSlot = 1;

    public void SetUvTransform(Vector2 scale, Vector2 offset) =>
        Send(current, current.uvLoc, new System.Numerics.Vector4(scale.x, scale.y, offset.x, offset.y), Raylib_cs.ShaderUniformDataType.Vec4);

    /// <summary>Per draw: the model matrix (backend space) and what follows from it; nothing is sent when neither changed.</summary>
    public void SetTransform(System.Numerics.Matrix4x4 model, System.Numerics.Matrix4x4 viewProjection)
    {
        Program p = current;
        // The level's merged surfaces all sit at the origin: draw after draw, the same matrices.
        if (p.transformKnown && model == p.sentModel && viewProjection == p.sentViewProjection) return;
        p.transformKnown = true;
        p.sentModel = model;
        p.sentViewProjection = viewProjection;
        Raylib_cs.Rlgl.SetUniformMatrix(p.mvpLoc, viewProjection * model);
        Raylib_cs.Rlgl.SetUniformMatrix(p.modelLoc, model);
        if (!System.Numerics.Matrix4x4.Invert(model, out System.Numerics.Matrix4x4 inverse)) inverse = System.Numerics.Matrix4x4.Identity;
        Raylib_cs.Rlgl.SetUniformMatrix(p.normalLoc, System.Numerics.Matrix4x4.Transpose(inverse));
    }

    // What each per-draw uniform last received (by location), so that an unchanged value costs no call: each
    // call is work for the driver, and each changed constant is copied again for the rasteriser.
    private static void Send(Program p, int loc, System.Numerics.Vector4 value, Raylib_cs.ShaderUniformDataType type)
    {
        if (loc < 0) return;
        if (loc < p.sent.Length)
        {
            if (p.known[loc] && p.sent[loc] == value) return;
            p.known[loc] = true;
            p.sent[loc] = value;
        }
        // The first components are laid out as the uniform's own type.
        SetValue(loc, value, type);
    }

    private static float Step(float v) => MathF.Round(Mathf.Clamp01(v) * 255f) / 255f;

    // The program is bound by the renderer for the whole view, so values go straight to it.
    private static unsafe void SetValue<T>(int loc, T value, Raylib_cs.ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Raylib_cs.Rlgl.SetUniform(loc, &value, (int)type, 1);
    }

    private static unsafe void SetValues(int loc, float[] values, Raylib_cs.ShaderUniformDataType type, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (float* p = values) Raylib_cs.Rlgl.SetUniform(loc, p, (int)type, count);
    }

    public void Dispose()
    {
        withoutLights.Dispose();
        withLights.Dispose();
    }

    /// <summary>One compiled variant: its uniform locations and what it last received.</summary>
    private sealed class Program : IDisposable
    {
        public readonly Raylib_cs.Shader Shader;
        public readonly int ambientLoc, emissionLoc, viewPosLoc, litLoc, cutoffLoc, lightCountLoc;
        public readonly int lightPosLoc, lightColorLoc, lightRangeLoc, fogParamsLoc, fogColorLoc, uvLoc;
        public readonly int mvpLoc, modelLoc, normalLoc, colorLoc, lightMapLoc, lightMapScaleLoc;
        public readonly System.Numerics.Vector4[] sent = new System.Numerics.Vector4[64];
        public readonly bool[] known = new bool[64];
        public System.Numerics.Matrix4x4 sentModel, sentViewProjection;
        public bool transformKnown;
        public int uploadedLights = -1;
        public int viewSerial = -1;

        public unsafe Program(string fragmentSource)
        {
            Shader = RL.LoadShaderFromMemory(VertexSource, fragmentSource);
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
            lightRangeLoc = RL.GetShaderLocation(Shader, "lightInvRangeSqr");
            fogParamsLoc = RL.GetShaderLocation(Shader, "fogParams");
            fogColorLoc = RL.GetShaderLocation(Shader, "fogColor");
            uvLoc = RL.GetShaderLocation(Shader, "uvTransform");
            lightMapLoc = RL.GetShaderLocation(Shader, "lightMap");
            lightMapScaleLoc = RL.GetShaderLocation(Shader, "lightMapScale");
            mvpLoc = Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp];
            modelLoc = Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel];
            normalLoc = Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixNormal];
            colorLoc = Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse];
        }

        public void Dispose() => RL.UnloadShader(Shader);
    }
}
