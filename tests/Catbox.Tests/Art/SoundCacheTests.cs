/*
 * Checks that sounds read from the cache folder equal the synthesized ones, and that a damaged
 * file is replaced. LoadOrGenerate returns the clips together with a Write task, which has to be
 * awaited before a second load can be expected to find the file. SoundBank's own Effects and Music
 * serve as the reference.
 */
using Catbox.Audio;

namespace Catbox.Tests.Art;

/// <summary>The sounds kept in the cache folder, always one of the test's own.</summary>
public sealed class SoundCacheTests : IDisposable
{
    readonly TempFolder temp = new("sound-cache", create: false);
    string Dir => temp.Path;
    readonly Log log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public async Task SoundsFromTheCacheAreSampleForSampleTheSynthesizedOnes()
    {
        var first = SoundBank.LoadOrGenerate(new CacheFolder(Dir), log);
        Assert.False(first.FromCache);
        // Loading hands the clips over without waiting for the file; the limit keeps a stuck write
        // from hanging the test.
        await first.Write.WaitAsync(TimeSpan.FromSeconds(30));
        var kept = SoundBank.LoadOrGenerate(new CacheFolder(Dir), log);
        Assert.True(kept.FromCache, string.Join(" | ", log.Lines));
        // Against the sounds the game made on its own, not the ones written.
        foreach (var (fresh, read) in SoundBank.Effects.Append(SoundBank.Music).Zip(kept.Effects.Append(kept.Music)))
        {
            Assert.Equal((fresh.Name, fresh.SampleRate, fresh.Channels), (read.Name, read.SampleRate, read.Channels));
            Assert.True(fresh.Samples.AsSpan().SequenceEqual(read.Samples), $"{fresh.Name} from the cache differs");
        }
    }

    /// <summary>
    /// The kind of damage, and the words the warning must contain.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "cut short", "cut short" },
        { "checksummed garbage", "not a count this game writes" },
        { "a clip missing", "not the game's clips" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedSoundFileIsMadeAgainAndMended(string kind, string why)
    {
        var folder = new CacheFolder(Dir);
        var clips = SoundBank.Effects.Append(SoundBank.Music).ToList();
        var path = folder.FileFor(SoundCache.FileName);
        switch (kind)
        {
            case "cut short":
                // Writes a good file first, so that cutting it is the only thing wrong with it.
                folder.Write(SoundCache.FileName, SoundCache.Key(), SoundCache.Encode(clips), "sounds", new Log());
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..1000]);
                break;
            // Written under the right key, so the refusal has to come from reading the content.
            case "checksummed garbage": folder.Write(SoundCache.FileName, SoundCache.Key(), [255, 255, 255, 127, 1, 2], "sounds", new Log()); break;
            case "a clip missing": folder.Write(SoundCache.FileName, SoundCache.Key(), SoundCache.Encode(clips.Skip(1).ToList()), "sounds", new Log()); break;
            default: throw new ArgumentException(kind);
        }
        var made = SoundBank.LoadOrGenerate(folder, log);
        Assert.False(made.FromCache);
        Assert.Equal(SoundBank.Effects.Length, made.Effects.Length);
        // The whole log can be searched, because the preparations above wrote to logs of their
        // own.
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(line.Message.Contains(why, StringComparison.Ordinal), line.Message);
        await made.Write.WaitAsync(TimeSpan.FromSeconds(30));
        // The remade sounds must have replaced the damaged file, or this load would have to
        // synthesize them again.
        Assert.True(SoundBank.LoadOrGenerate(folder, log).FromCache);
    }
}
