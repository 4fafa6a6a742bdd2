/*
 * Whole-pixel rectangle compared by value, which Sprite.Redraw uses to detect sheet regions.
 */
namespace Catbox.Host.Drawing;

public readonly record struct RectI(int X, int Y, int Width, int Height);
