using Catbox.Host.Drawing;

namespace Catbox.Host.Core;

public sealed partial class GameHost
{
    DrawingSystem? drawing;

    /// <summary>The atlas, the glyphs the fonts need and the world drawing pass.</summary>
    public DrawingSystem Drawing => drawing ??= new DrawingSystem(this);
}
