namespace Catbox.Host.Drawing;

/// <summary>
/// A component that draws itself in the world under the play camera. Every shown one is drawn
/// each frame, lowest <see cref="SortOrder"/> first, ties in tree order.
/// </summary>
public interface IWorldDrawable
{
    int SortOrder { get; }

    void Draw(IRenderer renderer);
}
