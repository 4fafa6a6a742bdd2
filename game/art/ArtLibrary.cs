using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Catbox.Host.Imaging;

namespace Catbox.Art;

/// <summary>
/// Every generated picture of the game, by stable name ("cat/3/idle", "ui/heart", …), made
/// once per process. Pictures are drawn in parallel (each on its own canvas) and stored in a
/// fixed order, so the result does not depend on the thread schedule.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>Bump when any picture changes, so an on-disk cache of these pictures is redone.</summary>
    public const int Version = 2;

    /// <summary>Diameter of a cat on its new-level banner and in the rank row.</summary>
    public const int BannerCatDiameter = 170, RankCatDiameter = 56;

    static readonly Lazy<ArtLibrary> shared = new(() => Generate(), LazyThreadSafetyMode.ExecutionAndPublication);

    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly List<(string category, List<Sprite> sprites)> categories = [];

    ArtLibrary() { }

    /// <summary>The process-wide library (generated on first use).</summary>
    public static ArtLibrary Shared => shared.Value;

    public IReadOnlyDictionary<string, Sprite> Sprites => sprites;

    /// <summary>Pictures grouped as the art sheet shows them, in generation order.</summary>
    public IReadOnlyList<(string category, List<Sprite> sprites)> Categories => categories;

    /// <summary>Idle, idle-alt and blink frames per level.</summary>
    public Sprite[] Cat1 { get; } = new Sprite[CatArt.Levels];
    public Sprite[] Cat2 { get; } = new Sprite[CatArt.Levels];
    public Sprite[] Cat3 { get; } = new Sprite[CatArt.Levels];
    public Sprite[] CatHit { get; } = new Sprite[CatArt.Levels];
    public Sprite[] CatWorried { get; } = new Sprite[CatArt.Levels];

    /// <summary>
    /// The pictures of a cat in the box, split at the collider (<see cref="CatLayers"/>), by pose
    /// then level: the body, and what lies outside the circle (null where nothing does).
    /// </summary>
    public Sprite[][] CatBody { get; } = NewPoseTable();
    public Sprite?[][] CatBack { get; } = NewPoseTable();

    /// <summary>Where each back layer was cut, so finer drawings cut the same (design pixels).</summary>
    readonly Dictionary<string, RectI> backRects = new(StringComparer.Ordinal);

    static Sprite[][] NewPoseTable() => [.. Enum.GetValues<CatPose>().Select(_ => new Sprite[CatArt.Levels])];

    /// <summary>The last cat's sparkle loop.</summary>
    public Sprite[] CatLast { get; } = new Sprite[CatArt.LastFrames];

    /// <summary>Each cat on the new-level banner.</summary>
    public Sprite[] SpriteNewLevel { get; } = new Sprite[CatArt.Levels];

    /// <summary>Small pictures for the rank row.</summary>
    public Sprite[] SpriteLevel { get; } = new Sprite[CatArt.Levels];

    /// <summary>Wall-clock time the generation took.</summary>
    public TimeSpan GenerationTime { get; private set; }

    public Sprite this[string name] => sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No generated picture named '{name}'.");

    public bool TryGet(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite!);

    public static string CatName(int level, CatPose pose) => $"cat/{level}/{pose.ToString().ToLowerInvariant()}";

    void SplitCats()
    {
        foreach (var pose in Enum.GetValues<CatPose>())
        {
            var layers = new CatLayers.Layers[CatArt.Levels];
            Parallel.For(0, CatArt.Levels, level => layers[level] = CatLayers.Split(this[CatName(level, pose)].Image, CatArt.Diameter(level)));
            for (int level = 0; level < CatArt.Levels; level++)
            {
                var l = layers[level];
                var body = new Sprite(CatName(level, pose) + "/body", l.Body, l.BodyPivot);
                sprites.Add(body.Name, body);
                CatBody[(int)pose][level] = body;
                if (l.Back is null) continue;
                var back = new Sprite(CatName(level, pose) + "/back", l.Back, l.BackPivot);
                sprites.Add(back.Name, back);
                CatBack[(int)pose][level] = back;
                backRects[(back.Name)] = l.BackRect;
            }
        }
    }

    sealed record Job(string Category, string Name, Func<ImageData> Draw, Func<ImageData, Vector2?> Pivot, int Cost = 0);

    /// <summary>Draws everything now (use <see cref="Shared"/> for the cached library), at <paramref name="scale"/> pixels per design pixel.</summary>
    public static ArtLibrary Generate(bool parallel = true, float scale = 1f)
    {
        var watch = Stopwatch.StartNew();
        var jobs = Jobs();
        var images = Draw(jobs, parallel, scale);

        var lib = new ArtLibrary();
        for (int i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            var sprite = new Sprite(job.Name, images[i], job.Pivot(images[i]));
            lib.sprites.Add(job.Name, sprite);
            var group = lib.categories.FirstOrDefault(g => g.category == job.Category);
            if (group.sprites is null) lib.categories.Add(group = (job.Category, []));
            group.sprites.Add(sprite);
        }
        for (int level = 0; level < CatArt.Levels; level++)
        {
            lib.Cat1[level] = lib[CatName(level, CatPose.Idle)];
            lib.Cat2[level] = lib[CatName(level, CatPose.Alt)];
            lib.Cat3[level] = lib[CatName(level, CatPose.Blink)];
            lib.CatHit[level] = lib[CatName(level, CatPose.Hit)];
            lib.CatWorried[level] = lib[CatName(level, CatPose.Worried)];
            lib.SpriteNewLevel[level] = lib[$"newlevel/{level}"];
            lib.SpriteLevel[level] = lib[$"level/{level}"];
        }
        for (int f = 0; f < CatArt.LastFrames; f++) lib.CatLast[f] = lib[$"cat/last/{f}"];
        lib.SplitCats();
        lib.GenerationTime = watch.Elapsed;
        return lib;
    }

    /// <summary>
    /// Every picture drawn again at <paramref name="scale"/> pixels per design pixel (same names,
    /// same design sizes), paired with the sprite it is for; the sprites themselves are untouched,
    /// so this may run on any thread while they are drawn.
    /// </summary>
    public IReadOnlyList<(Sprite Sprite, ImageData Image)> DrawAt(float scale)
    {
        var jobs = Jobs();
        var images = Draw(jobs, parallel: true, scale);
        var result = jobs.Select((job, i) => (sprites[job.Name], images[i])).ToList();
        var byName = jobs.Select((job, i) => (job.Name, images[i])).ToDictionary(p => p.Name, p => p.Item2, StringComparer.Ordinal);
        var layers = new List<(Sprite, ImageData)>[CatArt.Levels * Enum.GetValues<CatPose>().Length];
        Parallel.For(0, layers.Length, k =>
        {
            var pose = (CatPose)(k / CatArt.Levels);
            int level = k % CatArt.Levels;
            var back = CatBack[(int)pose][level];
            var l = CatLayers.Split(byName[CatName(level, pose)], CatArt.Diameter(level), back is null ? new RectI() : backRects[back.Name]);
            layers[k] = [(CatBody[(int)pose][level], l.Body)];
            if (back is not null && l.Back is not null) layers[k].Add((back, l.Back));
        });
        foreach (var l in layers) result.AddRange(l);
        return result;
    }

    static List<Job> Jobs()
    {
        var jobs = new List<Job>();
        static Vector2? Centre(ImageData _) => null;
        static Vector2? CatPivot(ImageData img) => CatArt.Pivot(img.DesignWidth);

        foreach (var pose in Enum.GetValues<CatPose>())
            for (int level = 0; level < CatArt.Levels; level++)
            {
                int l = level;
                var p = pose;
                jobs.Add(new($"cats {pose}", CatName(l, p), () => CatArt.Draw(l, p), CatPivot, CatArt.Diameter(l) * CatArt.Diameter(l)));
            }
        for (int f = 0; f < CatArt.LastFrames; f++)
        {
            int frame = f;
            jobs.Add(new("last cat", $"cat/last/{f}", () => CatArt.Draw(CatArt.Levels - 1, CatPose.Idle, frame), CatPivot, CatArt.Diameter(15) * CatArt.Diameter(15)));
        }
        for (int level = 0; level < CatArt.Levels; level++)
        {
            int l = level;
            jobs.Add(new("new level", $"newlevel/{l}", () => UIArt.NewLevelBanner(CatArt.Draw(l, CatPose.Idle, 0, BannerCatDiameter)), Centre, BannerCatDiameter * BannerCatDiameter * 2));
        }
        for (int level = 0; level < CatArt.Levels; level++)
        {
            int l = level;
            jobs.Add(new("rank", $"level/{l}", () => CatArt.Draw(l, CatPose.Idle, 0, RankCatDiameter), CatPivot));
        }
        foreach (var (category, name, draw) in UIArt.Pictures())
            jobs.Add(new(category, name, draw, Centre));
        return jobs;
    }

    static ImageData[] Draw(List<Job> jobs, bool parallel, float scale)
    {
        var images = new ImageData[jobs.Count];
        if (parallel)
        {
            // Biggest pictures first, handed out one at a time, so no thread is left with the big cats at the end.
            var order = Enumerable.Range(0, jobs.Count).OrderByDescending(i => jobs[i].Cost).ToArray();
            Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i => images[i] = Raster.DrawingAt(scale, jobs[i].Draw));
        }
        else
            for (int i = 0; i < jobs.Count; i++) images[i] = Raster.DrawingAt(scale, jobs[i].Draw);
        return images;
    }
}
