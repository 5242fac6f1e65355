namespace Slate;

/// <summary>
/// A burst or a stream of small camera-facing quads (sparks, dust, puffs). <see cref="Play"/> emits
/// <see cref="burst"/> particles at once and then <see cref="rate"/> per second for
/// <see cref="duration"/> seconds (0 or less: until <see cref="Stop"/>); each flies from the effect's
/// position along <see cref="direction"/> within <see cref="spreadAngle"/>, falls with
/// <see cref="gravity"/>, and fades from the start to the end size and colour over its lifetime.
/// <para>
/// Particles live in world space and are timed on the engine clock (scaled unless
/// <see cref="useUnscaledTime"/>): a particle's place follows from its birth time alone, so where in the
/// frame <see cref="Play"/> is called changes nothing, and stream particles are born exactly every
/// 1/<see cref="rate"/> seconds from the call. The simulation runs in the frame's update with or without
/// a render device; drawing fills one <see cref="DynamicMesh"/> for the whole effect. Nothing is allocated
/// after <see cref="maxParticles"/> is set.
/// </para>
/// </summary>
public sealed class ParticleEffect : Renderer, IUpdate
{
    private struct Particle
    {
        public Vector3 origin;
        public Vector3 velocity;
        public double birth;
        public float lifetime;
        public Vector3 position;
        public float life01;
    }

    private Particle[] particles = new Particle[32];
    private DynamicMesh? meshValue;
    private int count;
    private int shapeVersion;
    private bool emitting;
    private double playTime;
    private long streamEmitted;
    private uint rng = 0x9E3779B9u;
    private Bounds liveBounds;

    /// <summary>Most particles alive at once; further births are skipped while it is full.</summary>
    public int maxParticles
    {
        get => particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == particles.Length) return;
            var next = new Particle[n];
            count = Math.Min(count, n);
            Array.Copy(particles, next, count);
            particles = next;
            meshValue = null;
            shapeVersion++;
        }
    }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int burst { get; set; }

    /// <summary>Particles per second while emitting; 0 for a burst alone.</summary>
    public float rate { get; set; }

    /// <summary>Seconds the stream runs after <see cref="Play"/>; 0 or less runs it until <see cref="Stop"/>.</summary>
    public float duration { get; set; }

    /// <summary>Seconds a particle lives, drawn between the two values (x to y).</summary>
    public Vector2 lifetime { get; set; } = new(1f, 1f);

    /// <summary>Metres per second at birth, drawn between the two values (x to y).</summary>
    public Vector2 speed { get; set; } = new(1f, 1f);

    /// <summary>Local direction of flight (turned with the effect's rotation at birth).</summary>
    public Vector3 direction { get; set; } = Vector3.up;

    /// <summary>Half-angle in degrees of the cone of directions around <see cref="direction"/>; 180 flies every way.</summary>
    public float spreadAngle { get; set; } = 30f;

    /// <summary>Downward acceleration in metres per second squared.</summary>
    public float gravity { get; set; }

    public float startSize { get; set; } = 0.1f;
    public float endSize { get; set; } = 0.1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Run on real time, so the effect goes on while the game is paused.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Start emitting before the first frame.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Emitting, or particles still in the air.</summary>
    public bool isPlaying => emitting || count > 0;

    public bool isEmitting => emitting;

    public int particleCount => count;

    /// <summary>Seeds the effect's own random numbers (directions, speeds, lifetimes), for replays and tests.</summary>
    public void SetSeed(int seed) => rng = (uint)seed | 1u;

    // Seeds differ per effect without drawing from the engine's generator: an effect that comes and goes
    // must not change the numbers the game's rules draw.
    private static int _seeds;

    protected override void Awake() => SetSeed(unchecked(Interlocked.Increment(ref _seeds) * (int)0x9E3779B9));

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    private double Now => useUnscaledTime ? Engine.Current.Clock.UnscaledTimeExact : Engine.Current.Clock.TimeExact;

    /// <summary>Emits the burst and (re)starts the stream, now.</summary>
    public void Play()
    {
        double now = Now;
        playTime = now;
        streamEmitted = 0;
        emitting = rate > 0f;
        for (int i = 0; i < burst; i++) Emit(now, now);
        if (emitting) EmitDue(now);
        Refresh(now);
    }

    /// <summary>Ends the emission; particles in the air live out their lifetimes unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear && count > 0)
        {
            count = 0;
            shapeVersion++;
        }
    }

    public void Update()
    {
        if (count == 0 && !emitting) return;
        double now = Now;
        if (emitting) EmitDue(now);
        Refresh(now);
    }

    /// <summary>Births of the stream up to <paramref name="now"/>: particle k is born k / rate after the start.</summary>
    private void EmitDue(double now)
    {
        if (rate <= 0f)
        {
            emitting = false; // the rate was taken away while the stream ran
            return;
        }
        double elapsed = now - playTime;
        double end = duration > 0f ? duration : double.PositiveInfinity;
        double step = 1.0 / rate;
        while (true)
        {
            double at = streamEmitted * step;
            if (at >= end)
            {
                if (elapsed + 1e-9 >= end) emitting = false;
                break;
            }
            if (at > elapsed + 1e-9) break;
            streamEmitted++;
            Emit(playTime + at, now);
        }
    }

    private void Emit(double birth, double now)
    {
        float life = Between(lifetime);
        // One that would be dead already (a long frame, a pause of the owner) is skipped, not drawn for a frame.
        if (now - birth >= life || count >= particles.Length) return;
        Transform t = transform;
        ref Particle p = ref particles[count++];
        p.origin = t.position;
        p.velocity = SpreadDirection(t.rotation * direction) * Between(speed);
        p.birth = birth;
        p.lifetime = life;
    }

    /// <summary>Drops the dead, places the living at <paramref name="now"/>, and measures their box.</summary>
    private void Refresh(double now)
    {
        Vector3 lo = default, hi = default;
        float fall = 0.5f * gravity;
        for (int i = 0; i < count;)
        {
            ref Particle p = ref particles[i];
            float age = (float)(now - p.birth);
            if (age >= p.lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.life01 = age / p.lifetime;
            p.position = p.origin + p.velocity * age + new Vector3(0f, -fall * age * age, 0f);
            if (i == 0) { lo = hi = p.position; }
            else { lo = Vector3.Min(lo, p.position); hi = Vector3.Max(hi, p.position); }
            i++;
        }
        float pad = 0.5f * MathF.Max(MathF.Abs(startSize), MathF.Abs(endSize));
        var margin = new Vector3(pad, pad, pad);
        liveBounds = count > 0 ? Bounds.FromMinMax(lo - margin, hi + margin) : new Bounds(transform.position, Vector3.zero);
        shapeVersion++;
    }

    /// <summary>Where particle <paramref name="index"/> (0 … <see cref="particleCount"/> − 1) stands as of the last update.</summary>
    public Vector3 GetParticlePosition(int index) => particles[CheckIndex(index)].position;

    /// <summary>How far through its life particle <paramref name="index"/> is, 0 to 1, as of the last update.</summary>
    public float GetParticleLife(int index) => particles[CheckIndex(index)].life01;

    private int CheckIndex(int index) => (uint)index < (uint)count ? index : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Fills the effect's mesh with one quad per living particle facing a camera with the given pose, in
    /// world coordinates; the backend calls it for each view that draws the effect.
    /// </summary>
    public DynamicMesh BuildMesh(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        DynamicMesh mesh = meshValue ??= DynamicMesh.Quads(particles.Length, "Particles");
        Vector3 right = cameraRotation * Vector3.right, up = cameraRotation * Vector3.up, back = cameraRotation * Vector3.back;
        Vector3[] v = mesh.vertices, n = mesh.normals;
        Vector2[] uv = mesh.uv;
        Color32[] c = mesh.colors;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            float t = p.life01;
            float half = 0.5f * (startSize + (endSize - startSize) * t);
            Color32 col = Color.Lerp(startColor, endColor, t);
            Vector3 r = right * half, u = up * half;
            int k = i * 4;
            // Clockwise seen from the camera: bottom left, top left, top right, bottom right.
            v[k] = p.position - r - u; uv[k] = new Vector2(0f, 0f);
            v[k + 1] = p.position - r + u; uv[k + 1] = new Vector2(0f, 1f);
            v[k + 2] = p.position + r + u; uv[k + 2] = new Vector2(1f, 1f);
            v[k + 3] = p.position + r - u; uv[k + 3] = new Vector2(1f, 0f);
            for (int j = 0; j < 4; j++) { n[k + j] = back; c[k + j] = col; }
        }
        mesh.SetUsed(count * 4, count * 6);
        return mesh;
    }

    internal override bool HasContent => count > 0 && sharedMaterial is not null;

    internal override int ShapeVersion => shapeVersion;

    internal override Bounds ComputeWorldBounds() => liveBounds;

    // ---- random numbers of the effect's own: no allocation, no shared state -------------------------

    private float Next01()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / (1 << 24));
    }

    private float Between(Vector2 range) => range.x + (range.y - range.x) * Next01();

    private Vector3 SpreadDirection(Vector3 axis)
    {
        Vector3 a = axis.normalized;
        if (a.sqrMagnitude == 0f) a = Vector3.up;
        float cosMax = MathF.Cos(Mathf.Clamp(spreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        float cos = 1f - (1f - cosMax) * Next01();
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Next01() * MathF.PI * 2f;
        Vector3 side = MathF.Abs(a.y) < 0.99f ? Vector3.Cross(a, Vector3.up).normalized : Vector3.Cross(a, Vector3.right).normalized;
        Vector3 other = Vector3.Cross(a, side);
        return a * cos + (side * MathF.Cos(phi) + other * MathF.Sin(phi)) * sin;
    }
}
