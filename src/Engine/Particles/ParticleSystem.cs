namespace Engine.Particles;

/// <summary>
/// A burst emitter with trails, drawn with additive blending.
///
/// <see cref="Play"/> emits one burst at once: <see cref="burstMin"/>..<see cref="burstMax"/>
/// sparks leave the emitter in random directions over <see cref="spreadDegrees"/> (a full
/// circle by default) at <see cref="speedMin"/>..<see cref="speedMax"/> world units per
/// second, each living <see cref="lifetimeMin"/>..<see cref="lifetimeMax"/> seconds. They fall
/// under <see cref="gravity"/>, slow down with <see cref="drag"/>, shrink from
/// <see cref="startSize"/> to <see cref="endSizeFactor"/> of it and fade out to nothing at the
/// end of their life. Every spark drags a trail: a short history of its positions
/// (<see cref="trailSegments"/> segments sampled every <see cref="trailSampleInterval"/>
/// seconds) drawn as a ribbon that narrows towards its end, coloured from
/// <see cref="trailColor"/> at the spark to <see cref="trailEndColor"/> at the far end
/// (transparent <see cref="trailColor"/> when that is not set).
///
/// World space: positions and speeds are in world units; the scene maps one world unit to
/// <see cref="Scene.CanvasUnitsPerWorldUnit"/> (100) canvas units with the world origin at the
/// canvas centre — the picture of an orthographic camera 19.2 world units tall centred on the
/// 1080 × 1920 canvas, so x from −5.4 to 5.4 and y from −9.6 to 9.6 fill the screen.
/// Sparks live relative to the emitter's object: they are drawn through its transform.
///
/// The simulation runs in the engine's per-frame step (<see cref="ITicking.Tick"/>), the
/// drawing in the UI walk (<see cref="Draw"/>). All particle and trail storage is allocated
/// once (at the first burst, or when the capacity is raised), so steady frames allocate
/// nothing. An emitter whose object is inactive in the hierarchy drops its sparks and stops,
/// as a hidden display should not resume half-burnt sparks when it is shown again.
///
/// Texture: <see cref="texture"/> when set, else the packaged "ui/particle" picture, else a
/// soft round dot made in code. Each emitter has its own random generator, so bursts do not
/// consume the game's shared random draws.
/// </summary>
public sealed class ParticleSystem : Component, ITicking, ICustomDraw
{
    /// <summary>Colour of the sparks at birth (their alpha fades out over their life).</summary>
    public Rgba startColor = Rgba.White;
    /// <summary>Colour of the trail at the spark's end of it.</summary>
    public Rgba trailColor = Rgba.White;
    /// <summary>Colour of the trail at its far end; null: <see cref="trailColor"/> made transparent.</summary>
    public Rgba? trailEndColor;

    public int burstMin = 80, burstMax = 120;
    public float speedMin = 2f, speedMax = 5f;
    public float lifetimeMin = 1.2f, lifetimeMax = 2f;
    /// <summary>Vertical acceleration in world units per second squared (negative: falls).</summary>
    public float gravity = -2.5f;
    /// <summary>Share of the speed lost per second (0: none).</summary>
    public float drag = 0.9f;
    /// <summary>Directions cover this many degrees around <see cref="directionDegrees"/>.</summary>
    public float spreadDegrees = 360f;
    public float directionDegrees = 90f;
    /// <summary>Width of a spark at birth, in world units.</summary>
    public float startSize = 0.24f;
    /// <summary>Size at the end of life as a share of <see cref="startSize"/>.</summary>
    public float endSizeFactor = 0.2f;
    public int trailSegments = 10;
    public float trailSampleInterval = 0.03f;
    /// <summary>Width of the trail next to the spark, in world units; it narrows to nothing at the end.</summary>
    public float trailWidth = 0.08f;
    /// <summary>Most sparks alive at once (bursts that overlap share it; the oldest sparks give way).</summary>
    public int capacity = 256;
    public Texture? texture;

    public bool isPlaying { get; private set; }
    public int PlayCount { get; private set; }
    public int AliveCount { get; private set; }

    static int seedCounter = 0x1234567;
    uint rng;

    // Sparks, structure of arrays.
    float[] px = Array.Empty<float>(), py = Array.Empty<float>(), vx = Array.Empty<float>(), vy = Array.Empty<float>();
    float[] age = Array.Empty<float>(), life = Array.Empty<float>(), sampleTimer = Array.Empty<float>();
    bool[] alive = Array.Empty<bool>();
    // Trail history: a ring of trailSegments points per spark, newest at trailHead.
    float[] hx = Array.Empty<float>(), hy = Array.Empty<float>();
    int[] trailHead = Array.Empty<int>(), trailCount = Array.Empty<int>();
    int allocCap, allocSeg;
    Texture? resolved;

    public ParticleSystem()
    {
        rng = (uint)Interlocked.Add(ref seedCounter, 0x6F4F2A3) | 1u;
    }

    /// <summary>Reseeds this emitter's own random generator (for reproducible bursts).</summary>
    public void SetSeed(int seed) => rng = (uint)seed | 1u;

    /// <summary>Sets both ends of the trail's colour gradient.</summary>
    public void SetTrailGradient(Rgba start, Rgba end)
    {
        trailColor = start;
        trailEndColor = end;
    }

    /// <summary>The trail's colour at <paramref name="u"/> along its length (0 at the spark, 1 at the end).</summary>
    public Rgba TrailColorAt(float u)
    {
        var a = trailColor;
        var b = trailEndColor ?? new Rgba(trailColor.r, trailColor.g, trailColor.b, 0f);
        return new Rgba(a.r + (b.r - a.r) * u, a.g + (b.g - a.g) * u, a.b + (b.b - a.b) * u, a.a + (b.a - a.a) * u);
    }

    /// <summary>Emits one burst now.</summary>
    public void Play()
    {
        PlayCount++;
        isPlaying = true;
        Ensure();
        int lo = Math.Max(0, Math.Min(burstMin, burstMax)), hi = Math.Max(burstMin, burstMax);
        int n = lo + (int)(NextUnit() * (hi - lo + 1));
        if (n > hi) n = hi;
        float dir = directionDegrees * (MathF.PI / 180f), spread = spreadDegrees * (MathF.PI / 180f);
        for (int k = 0; k < n; k++)
        {
            int i = FreeSlot();
            float ang = dir + (NextUnit() - 0.5f) * spread;
            float sp = speedMin + (speedMax - speedMin) * NextUnit();
            px[i] = 0; py[i] = 0;
            vx[i] = MathF.Cos(ang) * sp; vy[i] = MathF.Sin(ang) * sp;
            age[i] = 0;
            life[i] = MathF.Max(1e-3f, lifetimeMin + (lifetimeMax - lifetimeMin) * NextUnit());
            sampleTimer[i] = 0;
            trailHead[i] = 0; trailCount[i] = 0;
            if (!alive[i]) { alive[i] = true; AliveCount++; }
        }
    }

    /// <summary>Stops the emitter and removes every spark at once.</summary>
    public void Stop()
    {
        isPlaying = false;
        Clear();
    }

    void Clear()
    {
        for (int i = 0; i < allocCap; i++) alive[i] = false;
        AliveCount = 0;
    }

    void Ensure()
    {
        int cap = Math.Max(1, Math.Max(capacity, burstMax));
        int seg = Math.Max(1, trailSegments);
        if (cap == allocCap && seg == allocSeg) return;
        px = new float[cap]; py = new float[cap]; vx = new float[cap]; vy = new float[cap];
        age = new float[cap]; life = new float[cap]; sampleTimer = new float[cap];
        alive = new bool[cap];
        hx = new float[cap * seg]; hy = new float[cap * seg];
        trailHead = new int[cap]; trailCount = new int[cap];
        allocCap = cap; allocSeg = seg;
        AliveCount = 0;
    }

    int FreeSlot()
    {
        int oldest = 0; float most = -1;
        for (int i = 0; i < allocCap; i++)
        {
            if (!alive[i]) return i;
            float share = age[i] / life[i];
            if (share > most) { most = share; oldest = i; }
        }
        return oldest;
    }

    float NextUnit()
    {
        // xorshift32: fast, allocation-free, good enough for spark directions.
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    void ITicking.Tick(float dt) => Simulate(dt);

    /// <summary>Advances every spark by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (gameObject != null && !gameObject.ActiveInHierarchy)
        {
            if (AliveCount > 0) Clear();
            isPlaying = false;
            return;
        }
        if (AliveCount == 0) { isPlaying = false; return; }
        float keep = MathF.Max(0f, 1f - drag * dt);
        int seg = allocSeg;
        for (int i = 0; i < allocCap; i++)
        {
            if (!alive[i]) continue;
            age[i] += dt;
            if (age[i] >= life[i]) { alive[i] = false; AliveCount--; continue; }
            sampleTimer[i] += dt;
            if (sampleTimer[i] >= trailSampleInterval)
            {
                sampleTimer[i] = 0;
                int h = (trailHead[i] + 1) % seg;
                hx[i * seg + h] = px[i]; hy[i * seg + h] = py[i];
                trailHead[i] = h;
                if (trailCount[i] < seg) trailCount[i]++;
            }
            vy[i] += gravity * dt;
            vx[i] *= keep; vy[i] *= keep;
            px[i] += vx[i] * dt; py[i] += vy[i] * dt;
        }
        if (AliveCount == 0) isPlaying = false;
    }

    /// <summary>Position of a live spark relative to the emitter, in world units (for tests and tools).</summary>
    public bool TryGetParticle(int index, out Vec2 position, out float ageShare)
    {
        position = default; ageShare = 0;
        if (index < 0 || index >= allocCap || !alive[index]) return false;
        position = new Vec2(px[index], py[index]);
        ageShare = age[index] / life[index];
        return true;
    }

    public void Draw(DrawList list, in Affine2 world, float alpha, bool clipped, RectF clip)
    {
        if (AliveCount == 0 || alpha <= 0f) return;
        var tex = resolved ??= ResolveTexture();
        float k = gameObject?.scene?.CanvasUnitsPerWorldUnit ?? 100f;
        int seg = allocSeg;
        for (int i = 0; i < allocCap; i++)
        {
            if (!alive[i]) continue;
            float t = age[i] / life[i];
            float fade = 1f - t * t;
            float a = alpha * fade;
            float cx = px[i] * k, cy = py[i] * k;

            // The trail: from the spark back through its history, newest first.
            int count = trailCount[i];
            float prevX = cx, prevY = cy;
            float halfW = trailWidth * k * 0.5f;
            for (int s = 0; s < count; s++)
            {
                int idx = i * seg + ((trailHead[i] - s) % seg + seg) % seg;
                float qx = hx[idx] * k, qy = hy[idx] * k;
                float dx = qx - prevX, dy = qy - prevY;
                float len = MathF.Sqrt(dx * dx + dy * dy);
                if (len > 1e-4f)
                {
                    float nx = -dy / len, ny = dx / len;
                    float w0 = halfW * (1f - (float)s / seg), w1 = halfW * (1f - (float)(s + 1) / seg);
                    var col = TrailColorAt((s + 0.5f) / seg);
                    float ca = col.a * a;
                    if (ca > 0.002f)
                    {
                        ref var d = ref list.Add();
                        d.texture = tex;
                        d.p0 = world.Apply(new Vec2(prevX - nx * w0, prevY - ny * w0));
                        d.p1 = world.Apply(new Vec2(prevX + nx * w0, prevY + ny * w0));
                        d.p2 = world.Apply(new Vec2(qx + nx * w1, qy + ny * w1));
                        d.p3 = world.Apply(new Vec2(qx - nx * w1, qy - ny * w1));
                        // Across the ribbon: the middle row of the round dot, so its edges are soft.
                        d.uvMin = new Vec2(0, 0.5f); d.uvMax = new Vec2(1, 0.5f);
                        d.color = new Rgba(col.r, col.g, col.b, ca);
                        d.blend = BlendMode.Additive;
                        d.clipped = clipped; d.clip = clip;
                    }
                }
                prevX = qx; prevY = qy;
            }

            // The spark itself.
            float half = startSize * k * 0.5f * (1f + (endSizeFactor - 1f) * t);
            ref var h = ref list.Add();
            h.texture = tex;
            h.p0 = world.Apply(new Vec2(cx - half, cy - half));
            h.p1 = world.Apply(new Vec2(cx + half, cy - half));
            h.p2 = world.Apply(new Vec2(cx + half, cy + half));
            h.p3 = world.Apply(new Vec2(cx - half, cy + half));
            h.uvMin = new Vec2(0, 0); h.uvMax = new Vec2(1, 1);
            h.color = new Rgba(startColor.r, startColor.g, startColor.b, startColor.a * a);
            h.blend = BlendMode.Additive;
            h.clipped = clipped; h.clip = clip;
        }
    }

    Texture ResolveTexture()
    {
        if (texture != null) return texture;
        var host = GameHost.Current;
        if (host != null && File.Exists(Path.Combine(host.Resources.ContentRoot, "ui", "particle.png")))
        {
            var t = host.Resources.Load<Texture2D>("ui/particle");
            if (t != null) return t;
        }
        return SoftDot;
    }

    static Texture2D? softDot;

    /// <summary>A 64 × 64 white dot whose alpha falls off smoothly from the centre: the stand-in spark picture.</summary>
    public static Texture2D SoftDot => softDot ??= MakeSoftDot(64);

    static Texture2D MakeSoftDot(int n)
    {
        var t = new Texture2D(n, n) { Name = "particle (built in)" };
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1f - r) * (1f - r);
                int o = (y * n + x) * 4;
                t.pixels[o] = 255; t.pixels[o + 1] = 255; t.pixels[o + 2] = 255;
                t.pixels[o + 3] = (byte)MathF.Round(a * 255f);
            }
        return t;
    }
}
