/*
 * Runs the picture cache against real files: a first load draws the pictures and queues their
 * write, and a later load through a new cache object on the same folder reads them back. Most
 * tests follow that path, calling LoadOrGenerate, then WaitForWrites, then LoadOrGenerate again,
 * and FromCache tells which way the pictures came. The wait has to come before a test looks at the
 * file, because a load can return while its write is still outstanding. The caches of a test share
 * one log, whose lines serve as evidence of what was drawn, read or refused.
 */
using Catbox.Art;

namespace Catbox.Tests.Art;

/// <summary>The picture cache, always in a folder of the test's own (never the player's ~/.cache).</summary>
public sealed class ArtCacheTests : IDisposable
{
    readonly TempFolder temp = new("art-cache", create: false);
    string Dir => temp.Path;
    readonly Log log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Each call makes a separate cache object, so a picture found by the second one came from the
    /// disk and not from the memory of the first.
    /// </summary>
    ArtCache NewCache(string? folder = null) => new(new CacheFolder(folder ?? Dir), log);

    /// <summary>
    /// Names are compared first, in order, so a missing or extra picture fails there and the loop
    /// below can pair the two lists by index.
    /// </summary>
    static void AssertSamePictures(ArtLibrary expected, ArtLibrary actual)
    {
        var want = expected.Pictures();
        var got = actual.Pictures();
        Assert.Equal(want.Select(p => p.Name), got.Select(p => p.Name));
        for (int i = 0; i < want.Count; i++)
        {
            var (w, g) = (want[i], got[i]);
            Assert.Equal((w.Category, w.Pivot, w.BackRect), (g.Category, g.Pivot, g.BackRect));
            Assert.Equal((w.Image.Width, w.Image.Height, w.Image.Scale), (g.Image.Width, g.Image.Height, g.Image.Scale));
            Assert.True(w.Image.Pixels.AsSpan().SequenceEqual(g.Image.Pixels), $"'{w.Name}' from the cache differs from the fresh drawing");
            Assert.Equal(expected[w.Name].Size, actual[w.Name].Size);
        }
        Assert.Equal(expected.Categories.Select(c => c.category), actual.Categories.Select(c => c.category));
        // The per-level tables are checked by name only, since the pixels behind those names were
        // compared above. A back may be null, and then it must be null on both sides.
        for (int level = 0; level < CatArt.Levels; level++)
        {
            Assert.Equal(expected.Cat2[level].Name, actual.Cat2[level].Name);
            Assert.Equal(expected.CatWorried[level].Name, actual.CatWorried[level].Name);
            Assert.Equal(expected.SpriteNewLevel[level].Name, actual.SpriteNewLevel[level].Name);
            Assert.Equal(expected.CatBack[(int)CatPose.Idle][level]?.Name, actual.CatBack[(int)CatPose.Idle][level]?.Name);
        }
    }

    [Fact]
    public void ArtFromTheCacheIsPixelIdenticalToFreshlyDrawnArt()
    {
        var cache = NewCache();
        var first = ArtLibrary.LoadOrGenerate(cache);
        Assert.False(first.FromCache);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        Assert.True(File.Exists(Path.Combine(Dir, ArtCache.FileName(1f))));

        var cached = ArtLibrary.LoadOrGenerate(NewCache());
        // The log becomes the failure message, because a refused file leaves its reason there.
        Assert.True(cached.FromCache, string.Join(" | ", log.Lines));
        // Against a drawing made on its own, not the one that was written.
        AssertSamePictures(ArtLibrary.Generate(), cached);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void WritesWaitUntilTheGameLetsThemGo()
    {
        var shown = new TaskCompletionSource();
        var cache = NewCache();
        // This must be set before the load, since the load is what queues the write that has to
        // wait for the task.
        cache.WritesAfter = shown.Task;
        ArtLibrary.LoadOrGenerate(cache);
        // False means the 300 ms ran out with the write still pending. The file check that follows
        // shows that nothing reached the disk in the meantime.
        Assert.False(cache.WaitForWrites(TimeSpan.FromMilliseconds(300)));
        Assert.False(File.Exists(Path.Combine(Dir, ArtCache.FileName(1f))));
        shown.SetResult();
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        Assert.True(ArtLibrary.LoadOrGenerate(NewCache()).FromCache);
    }

    [Fact]
    public void FinerPicturesFromTheCacheAreTheOnesDrawnForThatScale()
    {
        var cache = NewCache();
        var lib = ArtLibrary.LoadOrGenerate(cache);
        var drawn = lib.DrawAt(2f);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        // Counted only after the write has finished, so that a line logged by the write can't be
        // taken for one from the second DrawAt.
        int linesBefore = log.Lines.Count;

        var kept = lib.DrawAt(2f);
        Assert.Equal(linesBefore, log.Lines.Count); // read, not drawn: nothing to say
        Assert.Equal(drawn.Count, kept.Count);
        // Looked up by name, so the test does not depend on the cache returning the pictures in
        // drawing order.
        var byName = kept.ToDictionary(p => p.Sprite.Name, StringComparer.Ordinal);
        foreach (var (sprite, image) in drawn)
        {
            var (keptSprite, keptImage) = byName[sprite.Name];
            // The finer image must come paired with the library's own sprite object; an equal copy
            // would fail.
            Assert.Same(sprite, keptSprite);
            Assert.Equal((image.Width, image.Height, 2f), (keptImage.Width, keptImage.Height, keptImage.Scale));
            Assert.True(image.Pixels.AsSpan().SequenceEqual(keptImage.Pixels), $"'{sprite.Name}' at 2x from the cache differs from its drawing");
        }
    }

    /// <summary>
    /// Each row holds the kind of damage, which the switch below acts on, and a piece of the log
    /// line that must explain the refusal.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "truncated", "cut short" },
        { "garbage", "not a cache file" },
        { "other build", "another version or build" },
        { "checksummed garbage", "are not used" },
        { "a picture missing", "the game draws" },
        { "a picture's pixels damaged", "picture 'cat/15/worried/back'" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrStaleCacheIsDrawnAgainQuietlyAndMended(string kind, string why)
    {
        var good = ArtLibrary.LoadOrGenerate(NewCache());
        var goodCache = good.Cache!;
        // Without this wait the background write could land after the damage and put a good file
        // back.
        Assert.True(goodCache.WaitForWrites(TimeSpan.FromSeconds(60)));
        var file = Path.Combine(Dir, ArtCache.FileName(1f));
        var folder = new CacheFolder(Dir);
        var key = ArtLibrary.CacheKey(1f);
        var pictures = good.Pictures();
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(file, File.ReadAllBytes(file)[..4096]); break;
            // A fixed pattern (5, 18, 31, ...) instead of random bytes, so a failure repeats
            // exactly.
            case "garbage": File.WriteAllBytes(file, [.. Enumerable.Range(0, 100_000).Select(i => (byte)(i * 13 + 5))]); break;
            // From here on the files go through CacheFolder.Write, so they are well formed on the
            // outside and only their key or content is wrong. The throwaway Log keeps these writes
            // out of the log the test reads.
            case "other build": folder.Write(ArtCache.FileName(1f), key + " (another build)", ArtCache.Encode(pictures), "pictures", new Log()); break;
            case "checksummed garbage": folder.Write(ArtCache.FileName(1f), key, [1, 2, 3, 4, 5, 6, 7], "pictures", new Log()); break;
            case "a picture missing": folder.Write(ArtCache.FileName(1f), key, ArtCache.Encode([.. pictures.Where(p => p.Name != "cat/3/idle")]), "pictures", new Log()); break;
            case "a picture's pixels damaged":
                var bytes = ArtCache.Encode(pictures);
                bytes[^3] ^= 0xFF; // a literal byte at the end of the last picture's packed pixels: it unpacks cleanly into a wrong pixel
                folder.Write(ArtCache.FileName(1f), key, bytes, "pictures", new Log());
                break;
            default: throw new ArgumentException(kind);
        }
        int before = log.Lines.Count;

        var cache = NewCache();
        var lib = ArtLibrary.LoadOrGenerate(cache);
        Assert.False(lib.FromCache);
        Assert.Equal(good.Sprites.Count, lib.Sprites.Count);
        // Exactly one line may announce the redrawing, counted from after the preparations, and it
        // has to name the right cause.
        var line = Assert.Single(log.Lines.Skip(before), l => l.Message.Contains("making them", StringComparison.Ordinal));
        Assert.True(line.Message.Contains(why, StringComparison.Ordinal), line.Message);
        // A file from another build is an ordinary event and logged as Info; damage is a Warning.
        Assert.Equal(kind == "other build" ? LogLevel.Info : LogLevel.Warning, line.Level);

        // The drawing replaced the bad file: the next start reads it.
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        Assert.True(ArtLibrary.LoadOrGenerate(NewCache()).FromCache);
    }

    [Fact]
    public void ACacheFolderThatCannotBeWrittenLeavesTheGameItsPictures()
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllText(Path.Combine(Dir, "a-file"), "not a folder");
        // The path runs through a plain file, so the folder can't be created whatever rights the
        // test runs with; a read-only folder would not stop an administrator.
        var cache = NewCache(Path.Combine(Dir, "a-file", "cache"));
        var lib = ArtLibrary.LoadOrGenerate(cache);
        Assert.False(lib.FromCache);
        // A failed write still counts as finished, so waiting for it returns true and does not run
        // into the timeout.
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be cached", StringComparison.Ordinal));
        Assert.False(ArtLibrary.LoadOrGenerate(NewCache(Path.Combine(Dir, "a-file", "cache"))).FromCache);
    }

    public static TheoryData<string?, string?, string?, bool> CacheSettings() => new()
    {
        // enabled, folder, the folder used ("data" = the data folder's cache/, null = no cache), an error line
        { null, null, "data", false },
        { "false", null, null, false },
        { null, "/srv/catbox-cache", "/srv/catbox-cache", false },
        { null, "relative/cache", "data", true },
    };

    [Theory]
    [MemberData(nameof(CacheSettings))]
    public void TheSettingsTurnTheCacheOffOrMoveIt(string? enabled, string? folder, string? expected, bool error)
    {
        var settings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // A null leaves the key out altogether, which tests the default and not an empty value.
        if (enabled is not null) settings["cache.enabled"] = enabled;
        if (folder is not null) settings["cache.folder"] = folder;
        var paths = DataPaths.Resolve(Dir);
        var cache = ArtCache.FromSettings(paths, settings, log);
        Assert.Equal(expected is null ? null : expected == "data" ? Path.Combine(Dir, "cache") : expected, cache?.Folder.Path);
        // Checked both ways: the relative path must log an error naming the setting, and the other
        // rows must not.
        Assert.Equal(error, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("cache.folder", StringComparison.Ordinal)));
    }
}
