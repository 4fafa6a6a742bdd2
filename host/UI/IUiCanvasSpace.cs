namespace Catbox.Host;

/// <summary>
/// Implemented by a renderer that draws the interface: before each canvas the UI tells it
/// how many render pixels one canvas unit is. Canvas space has its origin at the centre of
/// the render surface and y up; text positions are the top of the line at its alignment point.
/// </summary>
public interface IUiCanvasSpace
{
    void BeginCanvas(float pixelsPerUnit);
}
