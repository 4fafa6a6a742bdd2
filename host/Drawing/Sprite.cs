using System.Numerics;

namespace Catbox.Host.Drawing;

/// <summary>
/// A picture the game can draw: a named region of an atlas page, with its size in design
/// pixels and its pivot (0..1 from the bottom-left; the centre by default). The pixels stay
/// in <see cref="Image"/> until a window backend uploads the page. A whole-picture sprite can
/// be <see cref="Redraw">redrawn</see> finer for a larger screen; its design size never changes.
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite showing a whole picture; its pixels per design pixel are the picture's <see cref="ImageData.Scale"/> unless given.</summary>
    public Sprite(string name, ImageData image, Vector2? pivot = null, float? pixelsPerUnit = null)
        : this(name, image, new RectI(0, 0, image.Width, image.Height), pivot, pixelsPerUnit) { }

    /// <summary>A sprite showing one rectangle of a larger picture (a sheet of frames).</summary>
    public Sprite(string name, ImageData image, RectI region, Vector2? pivot = null, float? pixelsPerUnit = null)
    {
        if (region.X < 0 || region.Y < 0 || region.Width <= 0 || region.Height <= 0
            || region.X + region.Width > image.Width || region.Y + region.Height > image.Height)
            throw new ArgumentOutOfRangeException(nameof(region), $"Region {region} is outside the {image.Width}x{image.Height} picture.");
        float ppu = pixelsPerUnit ?? image.Scale;
        Name = name;
        Image = image;
        Width = region.Width / ppu;
        Height = region.Height / ppu;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SourceRegion = region;
        Region = region;
    }

    public string Name { get; }

    /// <summary>Source pixels (the sprite's own, before packing).</summary>
    public ImageData Image { get; private set; }

    /// <summary>
    /// Puts a finer (or coarser) drawing of the same picture in place of the pixels: the design
    /// size and pivot stay, so nothing that shows the sprite moves. The sprite is out of any atlas
    /// until packed again. Only for sprites showing a whole picture.
    /// </summary>
    public void Redraw(ImageData image)
    {
        if (SourceRegion != new RectI(0, 0, Image.Width, Image.Height))
            throw new InvalidOperationException($"{this} shows part of a sheet; only whole pictures can be redrawn.");
        if (MathF.Abs(image.Width / image.Scale - Width) > 1f || MathF.Abs(image.Height / image.Scale - Height) > 1f)
            throw new ArgumentException($"A {image.Width}x{image.Height} picture at scale {image.Scale} is not {this}'s size.", nameof(image));
        Image = image;
        SourceRegion = Region = new RectI(0, 0, image.Width, image.Height);
        Page = -1;
    }

    /// <summary>Size in world units / design pixels (the rectangle's size).</summary>
    public float Width { get; }
    public float Height { get; }
    public Vector2 Size => new(Width, Height);

    public Vector2 Pivot { get; }

    /// <summary>
    /// The part of <see cref="Image"/> this sprite shows (all of it unless a sheet is cut into
    /// several sprites); packing copies it into a page and points <see cref="Region"/> there.
    /// </summary>
    public RectI SourceRegion { get; private set; }

    /// <summary>Set by atlas packing: the page and the pixel region in it.</summary>
    public int Page { get; set; } = -1;
    public RectI Region { get; set; }

    /// <summary>Local bounds around the pivot, in design pixels (x, y = bottom-left corner).</summary>
    public RectF LocalBounds => new(-Pivot.X * Width, -Pivot.Y * Height, Width, Height);

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}
