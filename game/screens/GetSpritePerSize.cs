using System.Numerics;

namespace Catbox;

/// <summary>
/// Keeps a picture's aspect: the image keeps its height and takes the width the picture's own
/// pixel size gives it (a 200 × 100 picture in an image 80 high becomes 160 × 80).
/// </summary>
public sealed class GetSpritePerSize : Component
{
    public Image? img;
    public float imgSizeX;
    public float imgSizeY;

    // Fitted when created too, so a picture built square never shows square for its first frame;
    // the fit keeps the height, so doing it twice changes nothing.
    protected override void OnCreated() => Fit();

    protected override void OnFirstFrame() => Fit();

    void Fit()
    {
        img = Node.Get<Image>();
        if (img?.Sprite is not { Height: > 0 } sprite) return;
        imgSizeY = img.Size.Y;
        imgSizeX = sprite.Width * imgSizeY / sprite.Height;
        img.Size = new Vector2(imgSizeX, imgSizeY);
    }
}
