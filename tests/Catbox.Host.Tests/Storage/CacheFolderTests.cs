/*
 * Checks that a cache file is returned only when it is whole and was written for the key asked
 * for, and that each refusal leaves one log line saying why. Damages pairs each kind of damage
 * with the level and words expected, and Damage produces it from a good file. Tests share a log
 * per instance, so lines are counted from an empty log. A failed read or write must give null or
 * false and never an exception, since the caller can make the contents again.
 */
namespace Catbox.Host.Tests.Storage;

public sealed class CacheFolderTests : IDisposable
{
    const string Name = "pictures.bin", Key = "pictures v3 at 1x, build 42";
    readonly TempFolder dir = new();
    readonly Log log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// i * 7 alone repeats every 256 bytes; adding i / 256 shifts each block by one, so byte 0 is 0
    /// and byte 256 is 1. Blocks that were swapped or read twice would show.
    /// </summary>
    static byte[] Payload() => [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + i / 256))];

    [Fact]
    public void WhatWasWrittenForAKeyReadsBackWholeForThatKey()
    {
        var cache = new CacheFolder(dir["cache"]);
        Assert.True(cache.Write(Name, Key, Payload(), "pictures", log));
        Assert.Equal(Payload(), cache.Read(Name, Key, "pictures", log));
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        // Written beside and renamed over: no temporary file stays behind.
        Assert.Equal([Name], Directory.GetFiles(cache.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Info stands for what ordinary use brings about, such as no file, another format or another
    /// key; Warning stands for a file whose bytes are wrong. A new kind needs an entry here and a
    /// case in Damage.
    /// </summary>
    public static TheoryData<string, LogLevel, string> Damages() => new()
    {
        { "missing", LogLevel.Info, "No pictures in the cache" },
        { "empty", LogLevel.Warning, "the file is empty" },
        { "truncated", LogLevel.Warning, "the file is cut short" },
        { "header only", LogLevel.Warning, "the file is cut short" },
        { "longer", LogLevel.Warning, "longer than its contents" },
        { "garbage", LogLevel.Warning, "not a cache file" },
        { "other format", LogLevel.Info, "cache file format 7" },
        { "other key", LogLevel.Info, "made for another version or build" },
        { "flipped byte", LogLevel.Warning, "do not match their checksum" },
        { "a folder in its place", LogLevel.Info, "No pictures in the cache" },
    };

    /// <summary>A cache file written whole for <see cref="Key"/>, then damaged the way named.</summary>
    void Damage(string kind, CacheFolder cache)
    {
        var path = cache.FileFor(Name);
        // Writes to a log of its own, so that the test's log holds only what the read says. For
        // "other key" the difference is made here and the file stays whole.
        cache.Write(Name, kind == "other key" ? "pictures v2 at 1x, build 41" : Key, Payload(), "pictures", new Log());
        var bytes = File.ReadAllBytes(path);
        switch (kind)
        {
            case "missing": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // Both this cut, which loses 100 bytes of the contents, and the next, which leaves 30
            // bytes in all, must be reported as cut short.
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length - 100)]); break;
            case "header only": File.WriteAllBytes(path, bytes[..30]); break;
            case "longer": File.WriteAllBytes(path, [.. bytes, 0, 0]); break;
            case "garbage": File.WriteAllBytes(path, [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 31 + 7))]); break;
            // The byte at offset 8 carries the format number, which is why the message is expected
            // to speak of format 7.
            case "other format": bytes[8] = 7; File.WriteAllBytes(path, bytes); break;
            case "other key": break;
            // Flips one bit and keeps the length and the start of the file as they were, so only
            // the checksum can tell.
            case "flipped byte": bytes[^1000] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            // A folder cannot be read as a file; the read has to treat it like a missing file.
            case "a folder in its place": File.Delete(path); Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Goes through a whole recovery: damage, a refused read with one line, a new write over the
    /// bad file, and a read that succeeds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void AFileThatCannotBeTrustedIsNotUsedAndSaysWhy(string kind, LogLevel level, string why)
    {
        var cache = new CacheFolder(dir["cache"]);
        Damage(kind, cache);
        Assert.Null(cache.Read(Name, Key, "pictures", log));
        var line = Assert.Single(log.Lines);
        Assert.Equal(level, line.Level);
        Assert.Contains(why, line.Message, StringComparison.Ordinal);
        Assert.Contains(Name, line.Message, StringComparison.Ordinal);
        // The next write puts a good file in its place; a folder in the way is a failed write, said once.
        bool rewritten = cache.Write(Name, Key, Payload(), "pictures", log);
        // A write can replace any of the bad files but not a folder, so that kind alone must
        // return false and log a warning.
        Assert.Equal(kind != "a folder in its place", rewritten);
        Assert.Equal(rewritten ? LogLevel.Info : LogLevel.Warning, log.Lines.Last().Level);
        if (rewritten) Assert.Equal(Payload(), cache.Read(Name, Key, "pictures", log));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsAWarningAndNoThrow()
    {
        // Under a plain file no folder can be made, whoever runs the tests (root ignores permissions).
        File.WriteAllText(dir["a-file"], "not a folder");
        var cache = new CacheFolder(Path.Combine(dir["a-file"], "cache"));
        Assert.False(cache.Write(Name, Key, Payload(), "pictures", log));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("could not be cached", line.Message, StringComparison.Ordinal);
        // Reading from a folder that could not be made gives null too, so a caller needs no check
        // of its own beforehand.
        Assert.Null(cache.Read(Name, Key, "pictures", log));
        Assert.Equal(LogLevel.Info, log.Lines.Last().Level); // nothing there: simply made again
    }
}
