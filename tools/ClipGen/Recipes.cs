using static VideoJigsaw.ClipGen.Graph;

namespace VideoJigsaw.ClipGen;

/// <summary>Everything needed to render one level's clip.</summary>
internal sealed record Recipe(int Id, string Name, int Width, int Height, int Fps, int Frames, bool Periodic, string FilterGraph)
{
    public double Duration => (double)Frames / Fps;
}

/// <summary>
/// Turns a level id into a clip recipe. Each id gets a family (plasma, fractal zoom, cellular
/// automaton...), a picture size, a length and its own random parameters, all drawn from
/// generators seeded by the id, so the same id always gives the same clip.
///
/// Loops: families whose picture is a function of time are made periodic with the clip's
/// length (every motion term turns a whole number of times). The others render half a
/// second more than needed and the extra tail is crossfaded into the start.
/// </summary>
internal static class Recipes
{
    /// <summary>Level ids rendered at 1080x1920 (the largest portrait size; the benchmark uses one).</summary>
    public static readonly int[] FullHdIds = [99, 199, 279];

    private const ulong Salt = 0x5EEDC11B5UL;

    private static readonly (int W, int H, int Count)[] SizePlan =
    [
        (360, 640, 134), (432, 768, 54), (540, 960, 26), (720, 1280, 10),
        (640, 360, 22), (480, 270, 14), (854, 480, 6),
        (480, 480, 9), (600, 600, 2),
    ];

    private delegate string Family(Ctx c);

    private static readonly (string Name, Family Make, int Weight)[] Families =
    [
        ("plasma", Plasma, 26),
        ("checker", Checker, 18),
        ("mandel-zoom", MandelZoom, 20),
        ("mandel-drift", MandelDrift, 22),
        ("life", Life, 24),
        ("cellauto", CellAuto, 22),
        ("sierpinski", Sierpinski, 14),
        ("bands", Bands, 24),
        ("bars-cross", BarsCross, 24),
        ("tiles", Tiles, 24),
        ("marble", Marble, 22),
        ("shapes", Shapes, 22),
        ("testcard-kaleido", TestcardKaleido, 18),
    ];

    private static readonly Lazy<(int W, int H)[]> Sizes = new(PlanSizes);
    private static readonly Lazy<int[]> FamilyOf = new(PlanFamilies);

    public static Recipe For(int id)
    {
        if (id < 0 || id >= Levels.LevelTable.LevelCount)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"level ids are 0..{Levels.LevelTable.LevelCount - 1}");
        var (w, h) = Sizes.Value[id];
        var rng = new Rng(Salt ^ ((ulong)id * 0x100000001B3UL + 17));
        // Frame rate and length follow the size so the whole pack stays quick to render.
        bool small = w * h <= 360 * 640;
        int fps = small && rng.Chance(0.25) ? 30 : 25;
        int seconds = w * h >= 720 * 1280 ? 4 : small ? rng.Pick(new[] { 4, 4, 5, 6 }) : rng.Pick(new[] { 4, 4, 5 });
        var c = new Ctx(id, w, h, fps, seconds * fps, rng);
        var (name, make, _) = Families[FamilyOf.Value[id]];
        string last = make(c);
        string graph = c.G.Build(last, $"scale={w}:{h}:flags=bicubic,setsar=1,format=yuv420p");
        return new Recipe(id, c.Variant is null ? name : $"{name}-{c.Variant}", w, h, fps, c.N, !c.Crossfaded, graph);
    }

    private static (int W, int H)[] PlanSizes()
    {
        var list = new List<(int, int)>();
        foreach (var (w, h, n) in SizePlan)
            for (int i = 0; i < n; i++)
                list.Add((w, h));
        var rng = new Rng(Salt + 1);
        rng.Shuffle(list);
        var sizes = new (int W, int H)[Levels.LevelTable.LevelCount];
        int k = 0;
        for (int id = 0; id < sizes.Length; id++)
            sizes[id] = FullHdIds.Contains(id) ? (1080, 1920) : list[k++];
        return sizes;
    }

    private static int[] PlanFamilies()
    {
        var slots = new List<int>();
        for (int f = 0; f < Families.Length; f++)
            for (int i = 0; i < Families[f].Weight; i++)
                slots.Add(f);
        var rng = new Rng(Salt + 2);
        while (slots.Count < Levels.LevelTable.LevelCount)
            slots.Add(rng.Int(0, Families.Length - 1));
        rng.Shuffle(slots);
        // Avoid the same family on neighbouring levels where a swap can fix it.
        for (int i = 1; i < slots.Count; i++)
        {
            if (slots[i] != slots[i - 1])
                continue;
            for (int j = i + 1; j < slots.Count; j++)
            {
                if (slots[j] != slots[i - 1] && (j + 1 >= slots.Count || slots[j + 1] != slots[i]) && slots[j - 1] != slots[i])
                {
                    (slots[i], slots[j]) = (slots[j], slots[i]);
                    break;
                }
            }
        }
        return slots.Take(Levels.LevelTable.LevelCount).ToArray();
    }

    /// <summary>Per-recipe state handed to the family builders.</summary>
    private sealed class Ctx(int id, int w, int h, int fps, int n, Rng r)
    {
        public readonly int Id = id, W = w, H = h, Fps = fps, N = n;
        public readonly Rng R = r;
        public readonly Graph G = new();
        public string? Variant;
        public bool Crossfaded;

        /// <summary>Length of the loop in seconds.</summary>
        public double D => (double)N / Fps;

        /// <summary>Frames rendered for a crossfaded loop: the clip plus its half-second tail.</summary>
        public int Tail => Fps / 2;

        /// <summary>Angle that turns k whole times per loop, in an expression over t (or T for geq).</summary>
        public string Turn(int k, string t = "t") => $"({F(2 * Math.PI * k / D)}*{t})";

        public static int Even(double v) => Math.Max(2, (int)Math.Round(v / 2) * 2);

        /// <summary>
        /// Size to evaluate a per-pixel expression at before scaling up to fw x fh: about
        /// <paramref name="pixels"/> pixels, and at least <paramref name="minDiv"/> times smaller.
        /// </summary>
        public static (int W, int H) Work(int fw, int fh, int pixels, double minDiv)
        {
            double div = Math.Max(minDiv, Math.Sqrt((double)fw * fh / pixels));
            return (Even(Math.Max(24, fw / div)), Even(Math.Max(24, fh / div)));
        }

        public string Size(int w, int h) => $"{w}x{h}";

        /// <summary>Freezes the first frame of a source and repeats it with clean timestamps.</summary>
        public string Still(string source) =>
            G.Source($"{source},trim=end_frame=1,loop=loop=-1:size=1,settb=1/{Fps},setpts=N,fps={Fps}");

        /// <summary>Loops an evolving stream: the tail after N frames fades into the start.</summary>
        public string Crossfade(string input)
        {
            Crossfaded = true;
            int tail = Tail;
            var (a, b) = Pair(G.Split(input, 2));
            string main = G.Add($"trim=start_frame={tail}:end_frame={N + tail},setpts=PTS-STARTPTS", a);
            string head = G.Add($"trim=end_frame={tail},setpts=PTS-STARTPTS", b);
            // The fade spans tail-1 frame steps: its first frame is purely the main run and its
            // last purely head frame tail-1, which the clip's first frame (source frame tail) follows.
            return G.Add($"xfade=transition=fade:duration={F((double)(tail - 1) / Fps)}:offset={F((double)(N - tail) / Fps)},trim=end_frame={N}", main, head);
        }

        /// <summary>Mirrors a quarter-size picture into a four-fold symmetric one.</summary>
        public string Kaleido(string quarter, int qw, int qh, bool tint = true)
        {
            var (a, b) = Pair(G.Split(quarter, 2));
            string bf = G.Add("hflip", b);
            string row = G.Add("hstack=2", a, bf);
            var (c, d) = Pair(G.Split(row, 2));
            string df = G.Add("vflip", d);
            string whole = G.Add("vstack=2", c, df);
            return tint ? Tint(whole, 2 * qw, 2 * qh) : whole;
        }

        /// <summary>
        /// Lays a lopsided two-colour wash over a mirrored picture so mirror-image pieces differ in colour.
        /// </summary>
        public string Tint(string input, int w, int h)
        {
            int lw = Even(Math.Max(32, w / 4.0)), lh = Even(Math.Max(32, h / 4.0));
            // Radial from a point off both mirror axes and off the diagonals, so no two mirrored
            // cells sit at the same distance from it.
            int cx = (int)(lw * R.Range(0.08, 0.3)), cy = (int)(lh * R.Range(0.35, 0.45));
            if (R.Chance(0.5)) (cx, cy) = ((int)(lw * R.Range(0.35, 0.45)), (int)(lh * R.Range(0.08, 0.3)));
            string line = $"x0={cx}:y0={cy}:x1={lw - 1}:y1={lh - 1}";
            double hue = R.Range(0, 360);
            string wash = Still($"gradients=s={Size(lw, lh)}:r={Fps}:n=3:c0={Rng.Hsv(hue, 0.9, 1)}:c1={Rng.Hsv(hue + 120, 0.3, 0.5)}:c2={Rng.Hsv(hue + 200, 0.9, 1)}:{line}:type=1,scale={w}:{h}:flags=bicubic");
            // Hard light: the wash shows even on fully saturated colours, which soft light and
            // overlay leave untouched.
            return Blend(input, wash, "hardlight", 0.45, w, h);
        }

        /// <summary>Blends two streams brought to the same size and to planar RGB.</summary>
        public string Blend(string a, string b, string mode, double opacity, int w, int h)
        {
            string a2 = G.Add($"scale={w}:{h},format=gbrp", a);
            string b2 = G.Add($"scale={w}:{h},format=gbrp", b);
            return G.Add($"blend=all_mode={mode}:all_opacity={F(opacity)}", a2, b2);
        }

        /// <summary>Quarter size used for smooth layers that are scaled up afterwards.</summary>
        public static (int W, int H) Low(int w, int h) => (Even(Math.Max(32, w / 4.0)), Even(Math.Max(32, h / 4.0)));

        /// <summary>
        /// A smooth multi-colour gradient at the given (small) size; it turns slowly unless still.
        /// The line runs corner to corner, as long as the diagonal, so however it turns the
        /// colours never clamp to a flat area inside the frame.
        /// </summary>
        public string Gradient(int lw, int lh, bool still, double speed = 1)
        {
            int n = R.Int(3, 6);
            var cols = string.Concat(Enumerable.Range(0, n).Select(i => $":c{i}={R.BrightColour(0.5)}"));
            int type = R.Int(0, 3);
            string line = R.Chance(0.5) ? $"x0=0:y0=0:x1={lw - 1}:y1={lh - 1}" : $"x0={lw - 1}:y0=0:x1=0:y1={lh - 1}";
            string src = $"gradients=s={Size(lw, lh)}:r={Fps}:n={n}{cols}:type={type}:{line}:speed={F(R.Range(0.008, 0.03) * speed)}:seed={R.Int(1, 99999)}";
            return still ? Still(src) : G.Source(src);
        }

        /// <summary>Scales a smooth layer up and turns it into contour bands at full size.</summary>
        public string Lift(string low, int w, int h, double bandiness, int floor = 1) =>
            G.Add($"scale={w}:{h}:flags=bicubic,format=gbrp," + Bands3(bandiness, floor), low);

        /// <summary>
        /// A still banded colour field: colour changes everywhere, so no piece is flat.
        /// Gradients is slow per pixel, so it is drawn small and scaled up before banding.
        /// </summary>
        public string BandField(int w, int h, double bandiness = 1, int floor = 1)
        {
            var (lw, lh) = Low(w, h);
            return Lift(Gradient(lw, lh, still: true), w, h, bandiness, floor);
        }

        /// <summary>lutrgb turning each channel's value into repeating bands at different rates.</summary>
        public string Bands3(double scale = 1, int floor = 1)
        {
            double amp = (255 - floor) / 2.0, mid = floor + amp;
            string Ch(string ch) => $"{ch}='{F(mid)}+{F(amp)}*sin(val*{F(R.Range(0.05, 0.12) * scale)}+{F(R.Range(0, 6.28))})'";
            return $"lutrgb={Ch("r")}:{Ch("g")}:{Ch("b")}";
        }

        /// <summary>A random colour treatment: hue offset, rotation over the loop, channel swap, saturation.</summary>
        public string Colour(string input, bool allowSpin = true)
        {
            var parts = new List<string>();
            int pick = R.Int(0, 5);
            if (pick == 0 || pick == 1)
                parts.Add($"hue=h={R.Int(20, 340)}:s={F(R.Range(1.0, 1.5))}");
            else if (pick == 2 && allowSpin)
                parts.Add($"hue=H='{R.Sign()}*{Turn(1)}':s={F(R.Range(1.0, 1.4))}");
            else if (pick == 3)
                parts.Add(R.Pick(ChannelSwaps));
            else if (pick == 4)
                parts.Add($"eq=saturation={F(R.Range(1.2, 1.7))}:contrast={F(R.Range(1.0, 1.2))}");
            return parts.Count == 0 ? input : G.Add(string.Join(",", parts), input);
        }
    }

    private static readonly string[] ChannelSwaps =
    [
        "colorchannelmixer=rr=0:rg=1:gg=0:gb=1:bb=0:br=1",
        "colorchannelmixer=rr=0:rb=1:gg=0:gr=1:bb=0:bg=1",
        "colorchannelmixer=rr=0:rg=1:gg=0:gr=1",
        "colorchannelmixer=rr=0:rb=1:bb=0:br=1",
        "colorchannelmixer=gg=0:gb=1:bb=0:bg=1",
    ];

    private static (string, string) Pair(string[] two) => (two[0], two[1]);

    // ---- families -------------------------------------------------------------------------

    /// <summary>Sum-of-sines plasma (some waves radial around wandering centres), periodic.</summary>
    private static string Plasma(Ctx c)
    {
        var r = c.R;
        bool kaleido = r.Chance(0.3);
        int fw = kaleido ? Ctx.Even(c.W / 2.0) : c.W, fh = kaleido ? Ctx.Even(c.H / 2.0) : c.H;
        // One grey plane at a sixth of the size: the per-pixel expression is the costly part.
        var (w, h) = Ctx.Work(fw, fh, 6000, 5);
        bool rings = r.Chance(0.35);
        int waves = r.Int(3, 4);
        var terms = new List<string>();
        double diag = Math.Sqrt(w * w + h * h);
        for (int i = 0; i < waves; i++)
        {
            int m = r.Sign();
            string phase = $"{c.Turn(m, "T")}+{F(r.Range(0, 6.28))}";
            if (rings || r.Chance(0.3))
            {
                double k = 2 * Math.PI * r.Range(2.0, 5.0) / diag;
                string cx = $"{F(w * r.Range(0.2, 0.8))}+{F(w * r.Range(0.1, 0.3))}*sin({c.Turn(r.Sign(), "T")}+{F(r.Range(0, 6.28))})";
                string cy = $"{F(h * r.Range(0.2, 0.8))}+{F(h * r.Range(0.1, 0.3))}*cos({c.Turn(r.Sign(), "T")}+{F(r.Range(0, 6.28))})";
                terms.Add($"sin(hypot(X-({cx}),Y-({cy}))*{F(k)}-{phase})");
            }
            else
            {
                double a = r.Range(0, Math.PI);
                double k = 2 * Math.PI * r.Range(1.5, 4.0) / diag;
                terms.Add($"sin((X*{F(Math.Cos(a))}+Y*{F(Math.Sin(a))})*{F(k)}+{phase})");
            }
        }
        string v = string.Join("+", terms);
        double gain = r.Range(0.05, 0.09);
        double p0 = r.Range(0, 6.28), spread = r.Range(1.6, 2.5);
        string Ch(string ch, int i) => $"{ch}='128+127*sin(val*{F(gain * r.Range(0.85, 1.15))}+{F(p0 + i * spread)})'";
        string src = c.G.Source(
            $"nullsrc=s={c.Size(w, h)}:r={c.Fps},format=gray,geq=lum='128+{F(127.0 / waves)}*({v})',scale={fw}:{fh}:flags=bicubic,format=gbrp," +
            $"lutrgb={Ch("r", 0)}:{Ch("g", 1)}:{Ch("b", 2)}");
        if (rings)
            c.Variant = "rings";
        if (kaleido)
        {
            c.Variant = (c.Variant is null ? "" : c.Variant + "-") + "kaleido";
            src = c.Kaleido(src, fw, fh);
        }
        return c.Colour(src);
    }

    /// <summary>A warped checkerboard whose squares take light and dark versions of a flowing rainbow.</summary>
    private static string Checker(Ctx c)
    {
        var r = c.R;
        var (w, h) = Ctx.Work(c.W, c.H, 10000, 4);
        double cells = r.Range(5, 9);
        double k = Math.PI * cells / Math.Min(w, h);
        double warp = r.Range(0.06, 0.16) * Math.Min(w, h);
        double k2 = 2 * Math.PI * r.Range(0.6, 1.6) / Math.Min(w, h);
        string wx = $"X+{F(warp)}*sin(Y*{F(k2)}+{c.Turn(r.Sign(), "T")})";
        string wy = $"Y+{F(warp)}*sin(X*{F(k2 * r.Range(0.7, 1.3))}+{c.Turn(r.Sign(), "T")})";
        string s = $"(2*gt(sin(({wx})*{F(k)})*sin(({wy})*{F(k)}),0)-1)";
        double a = r.Range(0, Math.PI), kk = 2 * Math.PI * r.Range(0.5, 1.3) / Math.Max(w, h);
        string flow = $"(X*{F(Math.Cos(a))}+Y*{F(Math.Sin(a))})*{F(kk)}+0.6*sin(Y*{F(kk * 1.7)}-{c.Turn(r.Sign(), "T")})";
        // Grey level: bright half for one colour of square, dark half for the other, position in
        // each half following the flow; a lookup table then turns both halves into rainbows.
        string lum = $"128+{s}*66+58*sin({flow})";
        double p0 = r.Range(0, 6.28), rate = r.Range(0.045, 0.08);
        string Ch(string ch, int i) =>
            $"{ch}='if(gt(val,128),150+100*sin(val*{F(rate)}+{F(p0 + i * 2.1)}),45+75*sin(val*{F(rate)}+{F(p0 + 1 + i * 2.1)}))'";
        string src = c.G.Source(
            $"nullsrc=s={c.Size(w, h)}:r={c.Fps},format=gray,geq=lum='{lum}',scale={c.W}:{c.H}:flags=bicubic,format=gbrp," +
            $"lutrgb={Ch("r", 0)}:{Ch("g", 1)}:{Ch("b", 2)}");
        return c.Colour(src);
    }

    /// <summary>Points on the set's boundary and a view scale at which the boundary fills the frame.</summary>
    /// <summary>
    /// Points on the set's boundary, away from the big interior bulbs (whose inside is one flat
    /// colour), and a view scale at which the boundary fills the frame.
    /// </summary>
    private static readonly (double X, double Y, double Scale)[] MandelSpots =
    [
        (-0.743643887037151, 0.131825904205330, 0.008),
        (-0.7453, 0.1127, 0.006),
        (-0.10109636384562, 0.95628651080914, 0.005),
        (0.001643721971153, -0.822467633298876, 0.004),
        (0.3245046418497685, 0.04855101129280834, 0.003),
        (-0.748, 0.1, 0.008),
        (-0.7435669, 0.1314023, 0.002),
    ];

    /// <summary>A zoom into the Mandelbrot boundary, crossfaded into a loop at half size.</summary>
    private static string MandelZoom(Ctx c)
    {
        var r = c.R;
        var spot = r.Pick(MandelSpots);
        int w = Ctx.Even(c.W / 2.0), h = Ctx.Even(c.H / 2.0);
        double s0 = spot.Scale * r.Range(1.3, 2.2);
        double zoom = r.Range(1.8, 3.0);
        int frames = c.N + c.Tail;
        string src = c.G.Source(
            $"mandelbrot=s={c.Size(w, h)}:r={c.Fps}:maxiter={r.Int(200, 320)}:start_x={P(spot.X)}:start_y={P(spot.Y)}" +
            $":start_scale={P(s0)}:end_scale={P(s0 / zoom)}:end_pts={frames}:inner={r.Pick(new[] { "mincol", "period", "convergence" })}" +
            $":outer={r.Pick(new[] { "iteration_count", "normalized_iteration_count", "normalized_iteration_count" })}" +
            ",gblur=sigma=0.6");
        string loop = c.Crossfade(src);
        string up = r.Chance(0.6)
            ? c.Lift(loop, c.W, c.H, r.Range(0.35, 0.6))
            : c.G.Add($"scale={c.W}:{c.H}:flags=bicubic", loop);
        // Softly banded field over everything: any patch of flat interior colour gets texture.
        string field = c.BandField(c.W, c.H, bandiness: r.Range(1.5, 2.5));
        return c.Colour(c.Blend(up, field, "softlight", r.Range(0.4, 0.6), c.W, c.H));
    }

    /// <summary>A still Mandelbrot view panned in a loop while its colours turn.</summary>
    private static string MandelDrift(Ctx c)
    {
        var r = c.R;
        var spot = r.Pick(MandelSpots);
        bool kaleido = r.Chance(0.3);
        int fw = kaleido ? Ctx.Even(c.W / 2.0) : c.W, fh = kaleido ? Ctx.Even(c.H / 2.0) : c.H;
        int bw = Ctx.Even(fw * 1.25), bh = Ctx.Even(fh * 1.25);
        double scale = spot.Scale * r.Range(0.6, 1.4);
        double dx = spot.X + r.Range(-0.1, 0.1) * scale, dy = spot.Y + r.Range(-0.1, 0.1) * scale;
        string still = c.Still(
            $"mandelbrot=s={c.Size(bw, bh)}:r={c.Fps}:maxiter={r.Int(250, 500)}:start_x={P(dx)}:start_y={P(dy)}:start_scale={P(scale)}" +
            $":end_scale={P(scale)}:inner={r.Pick(new[] { "mincol", "period", "convergence" })}:outer={r.Pick(new[] { "iteration_count", "normalized_iteration_count" })}" +
            ",gblur=sigma=0.7");
        int kx = r.Sign(), ky = r.Chance(0.5) ? kx : 2 * r.Sign();
        string bands = r.Chance(0.6) ? "," + c.Bands3(r.Range(0.35, 0.6)) : "";
        string pan = c.G.Add(
            $"crop={fw}:{fh}:x='(iw-ow)/2*(1+0.95*sin({c.Turn(kx)}))':y='(ih-oh)/2*(1+0.95*cos({c.Turn(ky)}))'," +
            $"hue=H='{r.Sign()}*{c.Turn(1)}':s={F(r.Range(1.0, 1.4))},format=gbrp{bands}", still);
        string field = c.BandField(fw, fh, bandiness: r.Range(1.5, 2.5));
        pan = c.Blend(pan, field, "softlight", r.Range(0.4, 0.6), fw, fh);
        if (kaleido)
        {
            c.Variant = "kaleido";
            pan = c.Kaleido(pan, fw, fh);
        }
        return pan;
    }

    /// <summary>Rules that keep a busy, dense population instead of dying out to a flat background.</summary>
    private static readonly string[] LifeRules =
    [
        "B378/S235678", "B3678/S34678", "B3/S12345", "B378/S235678", "B3/S1234",
    ];

    /// <summary>A cellular life variant with mould trails over a banded colour field.</summary>
    private static string Life(Ctx c)
    {
        var r = c.R;
        int cell = r.Int(3, 6);
        bool kaleido = r.Chance(0.25);
        int fw = kaleido ? Ctx.Even(c.W / 2.0) : c.W, fh = kaleido ? Ctx.Even(c.H / 2.0) : c.H;
        int w = Math.Max(16, fw / cell), h = Math.Max(16, fh / cell);
        string rule = r.Pick(LifeRules);
        double hue = r.Range(0, 360);
        // Evolves at cell size, so the loop's crossfade costs next to nothing.
        string life = c.G.Source(
            $"life=s={c.Size(w, h)}:r={c.Fps}:rule={rule}:ratio={F(r.Range(0.35, 0.55))}:seed={r.Int(1, 999999)}:mold={r.Int(8, 40)}" +
            $":life_color={Rng.Hsv(hue, 0.8, 1)}:death_color={Rng.Hsv(hue + r.Range(60, 100), 0.7, 0.4)}:mold_color={Rng.Hsv(hue + r.Range(150, 210), 0.9, 0.9)}" +
            // Skip the first, hectic generations after the random fill.
            $",trim=start_frame={r.Int(40, 80)},setpts=PTS-STARTPTS");
        string loop = c.Crossfade(life);
        string big = c.G.Add($"scale={fw}:{fh}:flags=neighbor", loop);
        string field = c.BandField(fw, fh, bandiness: r.Range(1.2, 2.0));
        string mixed = c.Blend(big, field, "hardlight", r.Range(0.5, 0.75), fw, fh);
        if (kaleido)
        {
            c.Variant = "kaleido";
            mixed = c.Kaleido(mixed, fw, fh);
        }
        // Mazes settle into still patterns; turning the colours keeps every clip moving.
        return c.G.Add($"hue=H='{r.Sign()}*{c.Turn(1)}'", mixed);
    }

    private static readonly int[] CaRules = [18, 22, 30, 45, 54, 60, 73, 75, 86, 89, 90, 101, 105, 106, 110, 120, 122, 124, 126, 135, 137, 146, 149, 150, 153, 161, 169, 182, 193, 195, 225];

    /// <summary>An elementary automaton scrolling down through a banded colour field.</summary>
    private static string CellAuto(Ctx c)
    {
        var r = c.R;
        int cell = r.Int(3, 7);
        int w = Math.Max(16, c.W / cell), h = Math.Max(16, c.H / cell);
        string ca = c.G.Source(
            $"cellauto=s={c.Size(w, h)}:r={c.Fps / 2}:rule={r.Pick(CaRules)}:ratio={F(r.Range(0.3, 0.7))}:seed={r.Int(1, 999999)}:full=1:scroll=1,fps={c.Fps},format=gray," +
            $"lut=y='{r.Int(70, 110)}+val*0.6'");
        string loop = c.Crossfade(ca);
        string big = c.G.Add($"scale={c.W}:{c.H}:flags=neighbor", loop);
        string field = c.BandField(c.W, c.H, bandiness: r.Range(1.2, 2.0), floor: 80);
        // Dead cells are lifted to a mid grey first, so multiplying shows live and dead cells as
        // full and dimmed versions of the field's colour: never black, never grey noise.
        string mixed = c.Blend(big, field, "multiply", 1.0, c.W, c.H);
        return c.Colour(mixed);
    }

    /// <summary>A moving Sierpinski triangle pattern cut through a banded field.</summary>
    private static string Sierpinski(Ctx c)
    {
        var r = c.R;
        int div = r.Int(2, 4);
        int w = Ctx.Even((double)c.W / div), h = Ctx.Even((double)c.H / div);
        // The carpet's largest holes grow with the frame and leave flat squares; the triangle does not.
        string type = "triangle";
        string sp = c.G.Source($"sierpinski=s={c.Size(w, h)}:r={c.Fps}:seed={r.Int(1, 999999)}:jump={r.Int(1, 3)}:type={type},format=gray");
        string loop = c.Crossfade(sp);
        string big = c.G.Add($"scale={c.W}:{c.H}:flags=neighbor", loop);
        // Its empty triangles are large; strong bands give them texture.
        string field = c.BandField(c.W, c.H, bandiness: r.Range(2.5, 4.0));
        string mixed = c.Blend(big, field, r.Pick(new[] { "difference", "exclusion" }), 1.0, c.W, c.H);
        c.Variant = type;
        return c.Colour(mixed);
    }

    /// <summary>Contour bands of two interfering turning gradients, sometimes mirrored.</summary>
    private static string Bands(Ctx c)
    {
        var r = c.R;
        bool kaleido = r.Chance(0.35);
        int fw = kaleido ? Ctx.Even(c.W / 2.0) : c.W, fh = kaleido ? Ctx.Even(c.H / 2.0) : c.H;
        var (lw, lh) = Ctx.Low(fw, fh);
        // Everything that moves happens at quarter size; banding is a per-pixel lookup, so it can follow the crossfade.
        // Slow turns: the tight bands magnify every bit of motion.
        string a = c.Gradient(lw, lh, still: false, speed: 0.3);
        string b = c.Gradient(lw, lh, still: false, speed: 0.3);
        string mixed = c.Blend(a, b, r.Pick(new[] { "difference", "exclusion", "average", "phoenix" }), 1.0, lw, lh);
        string loop = c.Crossfade(mixed);
        // Blends of two smooth gradients span a narrow range of values: band them tightly.
        string banded = c.Lift(loop, fw, fh, r.Range(4.0, 7.0));
        if (kaleido)
        {
            c.Variant = "kaleido";
            banded = c.Kaleido(banded, fw, fh);
        }
        return c.Colour(banded);
    }

    private static readonly (string Name, string Extra)[] BarSources =
    [
        ("smptehdbars", ""), ("smptebars", ""), ("pal100bars", ""), ("pal75bars", ""), ("rgbtestsrc", ""),
        ("testsrc", ""), ("colorspectrum", ":type=all"),
    ];

    /// <summary>Two tiled test-card patterns sliding across each other, difference-blended: a periodic mosaic.</summary>
    private static string BarsCross(Ctx c)
    {
        var r = c.R;
        var name = r.Pick(BarSources);
        var name2 = r.Chance(0.5) ? name : r.Pick(BarSources);
        // Composed at half size and scaled up once at the end.
        int hw = Ctx.Even(c.W / 2.0), hh = Ctx.Even(c.H / 2.0);
        int s = Ctx.Even(Math.Sqrt(hw * hw + hh * hh) + 4);
        // Each layer is a grid of tiles, tilted at a fixed angle and slid by exactly one tile per
        // loop (the grid repeats, so the loop is seamless): two mosaics drifting across each other.
        string Layer((string Name, string Extra) src, double dirX, double dirY)
        {
            int tiles = r.Int(2, 4);
            int t = Ctx.Even((double)s / tiles);
            string one = c.Still($"{src.Name}=s={c.Size(t, t)}:r={c.Fps}{src.Extra},hue=h={r.Int(0, 359)}");
            var cells = c.G.Split(one, tiles + 1);
            string strip = c.G.Add($"hstack={tiles + 1}", cells);
            var rows = c.G.Split(strip, tiles + 1);
            string grid = c.G.Add($"vstack={tiles + 1}", rows);
            string x = $"{F(dirX * t)}*t/{F(c.D)}", y = $"{F(dirY * t)}*t/{F(c.D)}";
            string moving = c.G.Add(
                $"crop={tiles * t}:{tiles * t}:x='mod({(dirX < 0 ? $"{t}+" : "")}{x},{t})':y='mod({(dirY < 0 ? $"{t}+" : "")}{y},{t})',scale={s}:{s}", grid);
            return c.G.Add($"rotate=a={F(r.Range(0, Math.PI))}:ow={hw}:oh={hh}:bilinear=1", moving);
        }
        double ang = r.Range(0, 2 * Math.PI);
        string a = Layer(name, Math.Round(Math.Cos(ang)) == 0 && Math.Round(Math.Sin(ang)) == 0 ? 1 : Math.Round(Math.Cos(ang)), Math.Round(Math.Sin(ang)));
        string b = Layer(name2, -Math.Round(Math.Sin(ang)), Math.Round(Math.Cos(ang)) == 0 && Math.Round(Math.Sin(ang)) == 0 ? 1 : Math.Round(Math.Cos(ang)));
        string mixed = c.Blend(a, b, r.Pick(new[] { "difference", "exclusion", "average", "grainextract" }), 1.0, hw, hh);
        string field = c.BandField(hw, hh, bandiness: 0.8);
        string spun = c.G.Add($"hue=H='{c.Turn(r.Sign())}'", field);
        string tex = c.Blend(mixed, spun, "softlight", r.Range(0.35, 0.55), hw, hh);
        c.Variant = name.Name;
        return c.Colour(tex, allowSpin: false);
    }

    /// <summary>A grid of copies of one small animated test card, each tinted and flipped differently.</summary>
    private static string Tiles(Ctx c)
    {
        var r = c.R;
        int cols = c.W >= c.H ? r.Int(3, 5) : r.Int(2, 3);
        int rows = c.H > c.W ? r.Int(3, 5) : r.Int(2, 3);
        int cw = Ctx.Even((double)c.W / cols), ch = Ctx.Even((double)c.H / rows);
        string kind = r.Pick(new[] { "testsrc2", "testsrc2", "testsrc", "mandel", "life" });
        string src = kind switch
        {
            "testsrc2" => c.G.Source($"testsrc2=s={c.Size(cw, ch)}:r={c.Fps},trim=start_frame={r.Int(0, 200)},setpts=PTS-STARTPTS"),
            "testsrc" => c.G.Source($"testsrc=s={c.Size(cw, ch)}:r={c.Fps}:decimals={r.Int(0, 2)},trim=start_frame={r.Int(0, 200)},setpts=PTS-STARTPTS"),
            "mandel" => c.G.Source($"mandelbrot=s={c.Size(cw, ch)}:r={c.Fps}:maxiter=200:start_scale={F(r.Range(1.2, 2.6))}:end_scale={F(r.Range(0.4, 1.0))}:end_pts={c.N + c.Tail}:inner=mincol:start_x={F(r.Range(-0.8, -0.5))}"),
            _ => TileLife(c, cw, ch),
        };
        string loop = c.Crossfade(src);
        var copies = c.G.Split(loop, cols * rows);
        var cells = new List<string>();
        double hue0 = r.Range(0, 360);
        for (int i = 0; i < copies.Length; i++)
        {
            var f = new List<string> { $"hue=h={F((hue0 + 360.0 * i / copies.Length * 7) % 360)}" };
            int flip = r.Int(0, 3);
            if ((flip & 1) != 0) f.Add("hflip");
            if ((flip & 2) != 0) f.Add("vflip");
            if (r.Chance(0.2)) f.Add("negate");
            cells.Add(c.G.Add(string.Join(",", f), copies[i]));
        }
        var rowLabels = new List<string>();
        for (int y = 0; y < rows; y++)
            rowLabels.Add(c.G.Add($"hstack={cols}", cells.Skip(y * cols).Take(cols).ToArray()));
        string grid = c.G.Add($"vstack={rows},scale={c.W}:{c.H}", rowLabels.ToArray());
        // Copies of one picture: a banded field across the whole grid makes every piece differ.
        string field = c.BandField(c.W, c.H, bandiness: r.Range(1.5, 2.5));
        string mixed = c.Blend(grid, field, "hardlight", r.Range(0.35, 0.5), c.W, c.H);
        c.Variant = kind;
        return c.Colour(mixed);
    }

    private static string TileLife(Ctx c, int cw, int ch)
    {
        var r = c.R;
        double hue = r.Range(0, 360);
        return c.G.Source(
            $"life=s={c.Size(Math.Max(8, cw / 5), Math.Max(8, ch / 5))}:r={c.Fps}:rule={r.Pick(LifeRules)}:mold=20:ratio=0.45:seed={r.Int(1, 99999)}" +
            $":life_color={Rng.Hsv(hue, 0.8, 1)}:death_color={Rng.Hsv(hue + 80, 0.7, 0.4)}:mold_color={Rng.Hsv(hue + 180, 0.9, 0.9)}" +
            $",trim=start_frame=60,setpts=PTS-STARTPTS,scale={cw}:{ch}:flags=neighbor");
    }

    /// <summary>Blurred noise mirrored into a seamless tile, scrolled once round per loop and turned into coloured veins.</summary>
    private static string Marble(Ctx c)
    {
        var r = c.R;
        int div = r.Int(10, 16);
        int tw = Ctx.Even((double)c.W / div), th = Ctx.Even((double)c.H / div);
        string noise = c.Still($"color=c=gray:s={c.Size(tw, th)}:r={c.Fps},format=gray,noise=alls=100:allf=u:all_seed={r.Int(1, 999999)},gblur=sigma={F(r.Range(1.2, 2.2))}");
        string tile = c.Kaleido(noise, tw, th, tint: false);
        int sx = r.Int(-1, 1), sy = sx == 0 ? r.Sign() : r.Int(-1, 1);
        string Ch(string ch, double k) => $"{ch}='128+127*sin(val*{F(k)}+{F(r.Range(0, 6.28))})'";
        double k0 = r.Range(0.06, 0.11);
        string marble = c.G.Add(
            $"scale={c.W}:{c.H}:flags=bicubic,scroll=h={F((double)sx / c.N)}:v={F((double)sy / c.N)},eq=contrast={F(r.Range(2.5, 3.5))},format=gbrp," +
            $"lutrgb={Ch("r", k0)}:{Ch("g", k0 * r.Range(0.6, 1.4))}:{Ch("b", k0 * r.Range(0.6, 1.4))}", tile);
        // The tile is mirror-symmetric: a lopsided wash keeps mirrored pieces apart.
        return c.Colour(c.Tint(marble, c.W, c.H));
    }

    /// <summary>Translucent boxes circling on Lissajous paths over a banded, colour-turning backdrop.</summary>
    private static string Shapes(Ctx c)
    {
        var r = c.R;
        string field = c.BandField(c.W, c.H, bandiness: r.Range(2.2, 3.2));
        int boxes = r.Int(9, 16);
        var draws = new List<string> { $"hue=H='{r.Sign()}*{c.Turn(1)}'" };
        for (int i = 0; i < boxes; i++)
        {
            int bw = Ctx.Even(c.W * r.Range(0.1, 0.3)), bh = Ctx.Even(c.H * r.Range(0.06, 0.2));
            string x = $"{F(r.Range(0.1, 0.9) * c.W - bw / 2.0)}+{F(r.Range(0.15, 0.4) * c.W)}*sin({c.Turn(r.Sign() * r.Int(1, 2))}+{F(r.Range(0, 6.28))})";
            string y = $"{F(r.Range(0.1, 0.9) * c.H - bh / 2.0)}+{F(r.Range(0.15, 0.4) * c.H)}*cos({c.Turn(r.Sign() * r.Int(1, 2))}+{F(r.Range(0, 6.28))})";
            string thick = r.Chance(0.7) ? "fill" : (r.Int(4, 12)).ToString();
            draws.Add($"drawbox=x='{x}':y='{y}':w={bw}:h={bh}:color={r.BrightColour(0.7)}@{F(r.Range(0.5, 0.85))}:t={thick}");
        }
        return c.Colour(c.G.Add(string.Join(",", draws), field), allowSpin: false);
    }

    /// <summary>An animated test card with trails mirrored four ways over a banded field.</summary>
    private static string TestcardKaleido(Ctx c)
    {
        var r = c.R;
        int qw = Ctx.Even(c.W / 2.0), qh = Ctx.Even(c.H / 2.0);
        int zoom = 1;
        string src = c.G.Source(
            $"testsrc2=s={c.Size(Ctx.Even((double)qw / zoom), Ctx.Even((double)qh / zoom))}:r={c.Fps},trim=start_frame={r.Int(0, 300)},setpts=PTS-STARTPTS," +
            $"tmix=frames={r.Int(2, 6)},hue=h={r.Int(0, 359)}");
        string loop = c.Crossfade(src);
        string quarter = c.G.Add($"scale={qw}:{qh}:flags=bicubic", loop);
        string k = c.Kaleido(quarter, qw, qh);
        string field = c.BandField(c.W, c.H, bandiness: r.Range(0.8, 1.4));
        // The test card's bars are flat: a strong banded overlay gives every piece texture.
        string mixed = c.Blend(k, field, "hardlight", r.Range(0.5, 0.7), c.W, c.H);
        return c.Colour(mixed);
    }
}
