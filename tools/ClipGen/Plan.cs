using System.Reflection;
using VideoJigsaw.ClipGen.Scenes;
using VideoJigsaw.Levels;

namespace VideoJigsaw.ClipGen;

/// <summary>Everything needed to render one clip: the family, its variant, size and length.</summary>
internal sealed record ClipPlan(int Id, SceneFamily Family, SceneVariant Variant, int Width, int Height, int Fps, int Frames)
{
    public double Duration => (double)Frames / Fps;

    /// <summary>The recipe in one line: what the cache stamp hashes and the manifest shows.</summary>
    public string Recipe => $"{Family.Name} v{Family.Version} {Variant} {Width}x{Height} {Fps}fps {Frames}f";

    public string Title => Family.Title(Variant);

    /// <summary>The same clip at another size or length (tests render tiny clips).</summary>
    public ClipPlan Resized(int width, int height, int frames) => this with { Width = width, Height = height, Frames = frames };
}

/// <summary>
/// The level table: which family, variant, size and length every level id gets.
/// Families are spread evenly over the five difficulty tabs (tab k lists ids 56k … 56k+55):
/// level ids run through the name-sorted family list in turn, so each tab holds every family
/// two or three times, and the order inside a tab is shuffled so neighbours differ. The
/// m-th clip of a family takes the m-th (time of day, season, palette) triple, so no two clips
/// of one family share their light, colours and season (up to 64 clips per family), and no
/// two of its first sixteen share their time of day and season; camera, zoom and the side the
/// scene is seen from are spread over the family's clips as well.
/// </summary>
internal static class LevelPlan
{
    /// <summary>Level ids rendered at 1080x1920 (the largest portrait size; the frame benchmark uses 279).</summary>
    public static readonly int[] FullHdIds = [99, 199, 279];

    public const int Fps = 30;
    public const int TabSize = 56;
    private const ulong Salt = 0x5CE7E5C11B5UL;

    /// <summary>Sizes besides the three full-HD ones (count each); portrait 540x960 most.</summary>
    private static readonly (int W, int H, int Count)[] SizePlan =
    [
        (540, 960, 195), (720, 1280, 30),
        (960, 540, 22), (1280, 720, 14),
        (540, 540, 10), (720, 720, 6),
    ];

    private static readonly Lazy<SceneFamily[]> FamiliesLazy = new(Discover);
    private static readonly Lazy<(int W, int H)[]> Sizes = new(PlanSizes);
    private static readonly Lazy<int[]> FamilyOfLazy = new(PlanFamilies);

    /// <summary>Every scene family in this assembly, ordered by name.</summary>
    public static IReadOnlyList<SceneFamily> Families => FamiliesLazy.Value;

    public static ClipPlan For(int id)
    {
        if (id < 0 || id >= LevelTable.LevelCount)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"level ids are 0..{LevelTable.LevelCount - 1}");
        var families = Families;
        int f = FamilyOfLazy.Value[id];
        var family = families[f];
        // Occurrence number of this family among the ids before this one.
        int m = 0;
        for (int i = 0; i < id; i++)
            if (FamilyOfLazy.Value[i] == f)
                m++;
        var rng = new Rng(Salt ^ ((ulong)id * 0x100000001B3UL + 29));
        var (w, h) = Sizes.Value[id];
        var time = (TimeOfDay)((m + f) % 4);
        // The season turns once more every four clips, so the first sixteen clips of a family
        // all differ in (time of day, season): siblings that shared both read as one picture
        // in two palettes. The palette turns every four clips and once more every sixteen, so
        // (time, season, palette) never repeats within 64 clips.
        var season = (Season)((m + m / 4 + f) % 4);
        int palette = (m / 4 + m / 16 + f) % 4;
        var weather = rng.Pick(WeatherChoices);
        // Viewpoints spread over a family's clips rather than drawn at random (two random draws
        // can land together): the camera steps along the golden ratio, the zoom along another
        // irrational step, and every other clip, in a pattern out of step with the time of
        // day, sees the scene from the other side.
        // (The two draws that used to pick them stay, so every clip keeps its seed and length.)
        rng.Range(-1, 1);
        rng.Range(0.85, 1.25);
        double camera = Math.Round(-1 + 2 * Frac(m * 0.618034 + f * 0.37), 2);
        double zoom = Math.Round(0.85 + 0.4 * Frac(m * 0.414214 + f * 0.23 + 0.5), 2);
        bool mirror = ((m + m / 4 + f) & 1) == 1;
        var v = new SceneVariant(id, rng.Next(), time, season, weather, palette, camera, zoom, mirror);
        long pixels = (long)w * h;
        int seconds = pixels >= 1080L * 1920 ? 6 : pixels >= 720L * 1280 ? rng.Pick(new[] { 6, 7 }) : rng.Pick(new[] { 6, 7, 8, 8, 9, 10 });
        return new ClipPlan(id, family, v, w, h, Fps, seconds * Fps);
    }

    private static double Frac(double x) => x - Math.Floor(x);

    private static readonly Weather[] WeatherChoices =
        [Weather.Clear, Weather.Clear, Weather.Clear, Weather.Cloudy, Weather.Cloudy, Weather.Rain, Weather.Snow, Weather.Mist];

    private static SceneFamily[] Discover()
    {
        var list = new List<SceneFamily>();
        foreach (var t in typeof(SceneFamily).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(SceneFamily).IsAssignableFrom(t))
                continue;
            if (t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null)
                continue;
            list.Add((SceneFamily)Activator.CreateInstance(t)!);
        }
        if (list.Count == 0)
            throw new InvalidOperationException("no scene families found");
        var names = new HashSet<string>();
        foreach (var fam in list)
            if (!names.Add(fam.Name))
                throw new InvalidOperationException($"two scene families are named \"{fam.Name}\"");
        return list.OrderBy(x => x.Name, StringComparer.Ordinal).ToArray();
    }

    private static (int W, int H)[] PlanSizes()
    {
        var list = new List<(int, int)>();
        foreach (var (w, h, n) in SizePlan)
            for (int i = 0; i < n; i++)
                list.Add((w, h));
        var rng = new Rng(Salt + 1);
        rng.Shuffle(list);
        var sizes = new (int W, int H)[LevelTable.LevelCount];
        int k = 0;
        for (int id = 0; id < sizes.Length; id++)
            sizes[id] = FullHdIds.Contains(id) ? (1080, 1920) : list[k++];
        return sizes;
    }

    private static int[] PlanFamilies()
    {
        int n = Families.Count;
        var of = new int[LevelTable.LevelCount];
        var rng = new Rng(Salt + 2);
        for (int tab = 0; tab * TabSize < of.Length; tab++)
        {
            int start = tab * TabSize, count = Math.Min(TabSize, of.Length - start);
            var slots = new List<int>();
            for (int i = 0; i < count; i++)
                slots.Add((start + i) % n);
            rng.Shuffle(slots);
            // Same family on neighbouring buttons: swap with a later slot that fits.
            for (int i = 1; i < slots.Count; i++)
            {
                if (slots[i] != slots[i - 1])
                    continue;
                for (int j = i + 1; j < slots.Count; j++)
                {
                    if (slots[j] != slots[i - 1] && (i + 1 >= slots.Count || slots[j] != slots[i + 1] || j == i + 1))
                    {
                        (slots[i], slots[j]) = (slots[j], slots[i]);
                        break;
                    }
                }
            }
            for (int i = 0; i < count; i++)
                of[start + i] = slots[i];
        }
        return of;
    }
}
