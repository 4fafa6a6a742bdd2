using Catbox.Host.Drawing;
using Raylib_cs;

namespace Catbox.Host.Backends.Raylib;

/// <summary>
/// The textures of an atlas's pages, made one at a time: when a frame first draws from a page
/// (<see cref="Get"/>), or one a frame once the first frame is shown (<see cref="MakeOneWaiting"/>).
/// A page is up to a hundred megabytes with its smaller copies, which the driver clears before it
/// takes the pixels (under a software renderer that clearing is most of an upload), and the first
/// frame draws from few pages. The pages' pixels are let go once every page is a texture.
/// </summary>
internal sealed class PageTextures(Func<MipChain, Texture2D> make, Action<Texture2D> unload)
{
    Texture2D[] textures = [];
    Task<MipChain[]>? chains;

    /// <summary>The atlas whose pages these are; null before the first.</summary>
    public Atlas? Atlas { get; private set; }

    /// <summary>How many pages are not textures yet.</summary>
    public int Waiting { get; private set; }

    public int Count => textures.Length;

    /// <summary>
    /// Lets go of the textures made so far and takes <paramref name="atlas"/>'s pages, none made yet;
    /// their mipmaps are <paramref name="prepared"/> (made for these pages) or made now on other threads.
    /// </summary>
    public void Take(Atlas? atlas, Task<MipChain[]>? prepared = null)
    {
        Clear();
        Atlas = atlas;
        textures = new Texture2D[atlas?.PageCount ?? 0];
        Waiting = textures.Length;
        if (atlas is null || Waiting == 0) return;
        chains = prepared ?? ChainsAhead(atlas);
    }

    /// <summary>Starts making <paramref name="atlas"/>'s pages' mipmaps on other threads.</summary>
    public static Task<MipChain[]> ChainsAhead(Atlas atlas)
    {
        var pages = atlas.Pages.ToArray();
        return Task.Run(() => Chains(pages));
    }

    /// <summary>Every page's mipmaps, the pages side by side.</summary>
    public static MipChain[] Chains(IReadOnlyList<ImageData> pages)
    {
        var made = new MipChain[pages.Count];
        Parallel.For(0, made.Length, i => made[i] = MipChain.Build(pages[i]));
        return made;
    }

    /// <summary>Whether page <paramref name="page"/> is a texture already.</summary>
    public bool IsMade(int page) => textures[page].Id != 0;

    /// <summary>Page <paramref name="page"/>'s texture, made now if it is not yet.</summary>
    public Texture2D Get(int page)
    {
        if (textures[page].Id != 0 || chains is null) return textures[page];
        var all = chains.Result;
        textures[page] = make(all[page]);
        all[page] = null!; // its pixels are the texture's now
        if (--Waiting == 0)
        {
            chains = null;
            Atlas?.ReleasePixels();
        }
        return textures[page];
    }

    /// <summary>Makes the texture of the first page that is not one yet; false when none is left.</summary>
    public bool MakeOneWaiting()
    {
        if (Waiting == 0) return false;
        for (int i = 0; i < textures.Length; i++)
            if (textures[i].Id == 0)
            {
                Get(i);
                return true;
            }
        return false;
    }

    /// <summary>Unloads every texture made and forgets the atlas.</summary>
    public void Clear()
    {
        foreach (var t in textures)
            if (t.Id != 0) unload(t);
        textures = [];
        chains = null;
        Waiting = 0;
        Atlas = null;
    }
}
