using System.Runtime.InteropServices;

namespace Catbox.Host.Backends.Raylib;

/// <summary>What the window's OpenGL can hold, asked of the driver once the window is open.</summary>
internal static unsafe class GLLimits
{
    const int MaxTextureSizeName = 0x0D33; // GL_MAX_TEXTURE_SIZE

    static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The widest texture side the driver takes; null when it cannot be asked.</summary>
    public static int? MaxTextureSize()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var address)) continue;
            int value = 0;
            ((delegate* unmanaged<int, int*, void>)address)(MaxTextureSizeName, &value);
            return value > 0 ? value : null;
        }
        return null;
    }
}
