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

    static readonly object SharedGate = new();
    static ArtLibrary? shared;

    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly List<(string category, List<Sprite> sprites)> categories = [];

    ArtLibrary() { }

    /// <summary>The process-wide library (generated on first use, unless <see cref="StartShared"/> made it).</summary>
    public static ArtLibrary Shared
    {
        get
        {
            lock (SharedGate) return shared ??= Generate();
        }
    }

    /// <summary>
    /// Makes the process-wide library through <see cref="LoadOrGenerate"/>; without a cache this is
    /// <see cref="Shared"/>. Once made, the library stays (a second call returns it).
    /// </summary>
    public static ArtLibrary StartShared(ArtCache? cache)
    {
        lock (SharedGate) return shared ??= cache is null ? Generate() : LoadOrGenerate(cache);
    }

    /// <summary>
    /// The library from the cache when it holds this drawing of every picture, else drawn (and then
    /// written to the cache in the background). The library keeps the cache for its drawings at other
    /// scales (<see cref="DrawAt"/>).
    /// </summary>
    public static ArtLibrary LoadOrGenerate(ArtCache cache)
    {
        var watch = Stopwatch.StartNew();
        // The key names every picture the game draws: it is made while the file is read and checked.
        var key = Task.Run(() => CacheKey(1f));
        var lib = cache.TryRead(1f, () => key.GetAwaiter().GetResult(), FromPictures);
        if (lib is not null)
        {
            lib.FromCache = true;
            lib.GenerationTime = watch.Elapsed;
        }
        else
        {
            lib = Generate();
            cache.WriteLater(1f, key.GetAwaiter().GetResult(), lib.Pictures());
        }
        lib.Cache = cache;
        return lib;
    }

    /// <summary>What a cache file must have been made for to hold this game's pictures at <paramref name="scale"/>.</summary>
    public static string CacheKey(float scale) => ArtCache.Key(scale, Jobs().Select(j => j.Name));

    /// <summary>True when the pictures were read from the cache rather than drawn.</summary>
    public bool FromCache { get; private set; }

    /// <summary>The cache this library reads and writes its drawings at other scales through; null for none.</summary>
    public ArtCache? Cache { get; private set; }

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

    /// <summary>Wall-clock time the generation (or the read from the cache) took.</summary>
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
                var body = new Sprite(BodyName(level, pose), l.Body, l.BodyPivot);
                sprites.Add(body.Name, body);
                CatBody[(int)pose][level] = body;
                if (l.Back is null) continue;
                var back = new Sprite(BackName(level, pose), l.Back, l.BackPivot);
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
            lib.Add(new Sprite(job.Name, images[i], job.Pivot(images[i])), job.Category);
        }
        lib.Index();
        lib.SplitCats();
        lib.GenerationTime = watch.Elapsed;
        return lib;
    }

    void Add(Sprite sprite, string category)
    {
        sprites.Add(sprite.Name, sprite);
        var group = categories.FirstOrDefault(g => g.category == category);
        if (group.sprites is null) categories.Add(group = (category, []));
        group.sprites.Add(sprite);
    }

    /// <summary>Fills the tables by level and pose from the pictures by name.</summary>
    void Index()
    {
        for (int level = 0; level < CatArt.Levels; level++)
        {
            Cat1[level] = this[CatName(level, CatPose.Idle)];
            Cat2[level] = this[CatName(level, CatPose.Alt)];
            Cat3[level] = this[CatName(level, CatPose.Blink)];
            CatHit[level] = this[CatName(level, CatPose.Hit)];
            CatWorried[level] = this[CatName(level, CatPose.Worried)];
            SpriteNewLevel[level] = this[$"newlevel/{level}"];
            SpriteLevel[level] = this[$"level/{level}"];
        }
        for (int f = 0; f < CatArt.LastFrames; f++) CatLast[f] = this[$"cat/last/{f}"];
    }

    static string BodyName(int level, CatPose pose) => CatName(level, pose) + "/body";
    static string BackName(int level, CatPose pose) => CatName(level, pose) + "/back";

    /// <summary>
    /// Every picture in the order a library is built from them: the drawn ones in drawing order, then
    /// each cat's body and back layers (with where the back was cut).
    /// </summary>
    public IReadOnlyList<ArtCache.Picture> Pictures()
    {
        var list = new List<ArtCache.Picture>();
        foreach (var job in Jobs())
        {
            var s = sprites[job.Name];
            list.Add(new(s.Name, job.Category, s.Pivot, s.Image));
        }
        foreach (var pose in Enum.GetValues<CatPose>())
            for (int level = 0; level < CatArt.Levels; level++)
            {
                var body = CatBody[(int)pose][level];
                list.Add(new(body.Name, null, body.Pivot, body.Image));
                if (CatBack[(int)pose][level] is { } back) list.Add(new(back.Name, null, back.Pivot, back.Image, backRects[back.Name]));
            }
        return list;
    }

    /// <summary>
    /// A library made of kept pictures (<see cref="Pictures"/>' order). They must be exactly this
    /// game's pictures: the drawn ones in the drawing order and a body for every cat; otherwise
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static ArtLibrary FromPictures(IReadOnlyList<ArtCache.Picture> pictures)
    {
        var jobs = Jobs();
        if (pictures.Count < jobs.Count) throw new InvalidDataException($"{pictures.Count} pictures, fewer than the {jobs.Count} the game draws");
        var lib = new ArtLibrary();
        for (int i = 0; i < jobs.Count; i++)
        {
            var p = pictures[i];
            if (p.Name != jobs[i].Name || p.Category != jobs[i].Category)
                throw new InvalidDataException($"picture {i} is '{p.Name}', the game draws '{jobs[i].Name}' there");
            lib.Add(new Sprite(p.Name, p.Image, p.Pivot), jobs[i].Category);
        }
        lib.Index();
        var layers = pictures.Skip(jobs.Count).ToDictionary(p => p.Name, StringComparer.Ordinal);
        int used = 0;
        foreach (var pose in Enum.GetValues<CatPose>())
            for (int level = 0; level < CatArt.Levels; level++)
            {
                if (!layers.TryGetValue(BodyName(level, pose), out var b)) throw new InvalidDataException($"no body layer for '{CatName(level, pose)}'");
                var body = new Sprite(b.Name, b.Image, b.Pivot);
                lib.sprites.Add(body.Name, body);
                lib.CatBody[(int)pose][level] = body;
                used++;
                if (!layers.TryGetValue(BackName(level, pose), out var k)) continue;
                var back = new Sprite(k.Name, k.Image, k.Pivot);
                lib.sprites.Add(back.Name, back);
                lib.CatBack[(int)pose][level] = back;
                lib.backRects[back.Name] = k.BackRect;
                used++;
            }
        if (used != layers.Count) throw new InvalidDataException($"{layers.Count - used} pictures the game does not draw");
        return lib;
    }

    /// <summary>
    /// Every picture drawn again at <paramref name="scale"/> pixels per design pixel (same names,
    /// same design sizes), paired with the sprite it is for; the sprites themselves are untouched,
    /// so this may run on any thread while they are drawn.
    /// </summary>
    public IReadOnlyList<(Sprite Sprite, ImageData Image)> DrawAt(float scale)
    {
        if (Cache is not { } cache) return DrawFresh(scale);
        var key = CacheKey(scale);
        if (cache.TryRead(scale, key, Matching) is { } kept) return kept;
        var drawn = DrawFresh(scale);
        cache.WriteLater(scale, key, [.. drawn.Select(p => new ArtCache.Picture(p.Sprite.Name, null, p.Sprite.Pivot, p.Image))]);
        return drawn;
    }

    /// <summary>Kept pictures paired with this library's sprites: one for each sprite, each of its design size; else <see cref="InvalidDataException"/>.</summary>
    List<(Sprite Sprite, ImageData Image)> Matching(IReadOnlyList<ArtCache.Picture> pictures)
    {
        var result = new List<(Sprite, ImageData)>(pictures.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in pictures)
        {
            if (!sprites.TryGetValue(p.Name, out var sprite)) throw new InvalidDataException($"'{p.Name}' is no picture of the game");
            if (!seen.Add(p.Name)) throw new InvalidDataException($"'{p.Name}' is there twice");
            if (MathF.Abs(p.Image.Width / p.Image.Scale - sprite.Width) > 1f || MathF.Abs(p.Image.Height / p.Image.Scale - sprite.Height) > 1f)
                throw new InvalidDataException($"'{p.Name}' is {p.Image.Width}x{p.Image.Height} at {p.Image.Scale}x, not {sprite.Width}x{sprite.Height} design pixels");
            result.Add((sprite, p.Image));
        }
        if (seen.Count != sprites.Count) throw new InvalidDataException($"{sprites.Count - seen.Count} pictures are missing");
        return result;
    }

    IReadOnlyList<(Sprite Sprite, ImageData Image)> DrawFresh(float scale)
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
