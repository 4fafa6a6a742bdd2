using System.Runtime.InteropServices;
using Catbox.Host.Drawing;
using Raylib_cs;

namespace Catbox.Host.Backends.Raylib;

/// <summary>
/// Fills a texture's mipmap levels one by one with glTexSubImage2D, taken from the GL loader
/// inside libraylib (its exported pointer, the one raylib itself calls). raylib has no call for a
/// level above 0, and filling a texture made empty lets the driver clear its storage before the
/// pixels exist: under a software renderer that clearing is most of an upload. Where the pointer
/// cannot be found (a raylib without that symbol), the caller uploads whole pictures as before.
/// </summary>
internal static unsafe class TextureLevels
{
    const int Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    static bool looked;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> subImage;

    /// <summary>glTexSubImage2D, or null; only once the window (and so GL) is open.</summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> SubImage()
    {
        if (looked) return subImage;
        looked = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(lib, "glad_glTexSubImage2D", out var slot) && slot != IntPtr.Zero)
                subImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(IntPtr*)slot;
        }
        catch (DllNotFoundException)
        {
        }
        return subImage;
    }

    /// <summary>Copies every level of <paramref name="chain"/> into <paramref name="texture"/>, made with as many levels.</summary>
    public static void Fill(delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> subImage, Texture2D texture, MipChain chain)
    {
        Rlgl.EnableTexture(texture.Id);
        for (int level = 0; level < chain.Levels; level++)
        {
            var (w, h) = MipChain.LevelSize(chain.Picture.Width, chain.Picture.Height, level);
            fixed (byte* p = chain.Level(level)) subImage(Texture2D, level, 0, 0, w, h, Rgba, UnsignedByte, p);
        }
        Rlgl.DisableTexture();
    }
}
