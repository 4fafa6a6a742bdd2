namespace Catbox;

/// <summary>
/// Fits the 720 × 1280 design to the device: the design's width always spans the screen and a
/// taller screen shows more of the world above and below. Runs on the first frame and again
/// whenever the window is resized.
/// </summary>
public sealed class ScreenManager : Component
{
    public int setWidth = CatboxGame.DesignWidth;
    public int setHeight = CatboxGame.DesignHeight;
    public int deviceWidth;
    public int deviceHeight;
    public Display? mainCam;

    protected override void OnCreated()
    {
        mainCam ??= Host.Display;
        deviceWidth = Host.Display.ScreenWidth;
        deviceHeight = Host.Display.ScreenHeight;
    }

    protected override void OnFirstFrame() => SetResolution();

    protected override void OnFrame()
    {
        if (!Host.Display.Resized) return;
        deviceWidth = Host.Display.ScreenWidth;
        deviceHeight = Host.Display.ScreenHeight;
        SetResolution();
    }

    public void SetResolution()
    {
        var display = mainCam ?? Host.Display;
        var (width, height, halfHeight, match) = Fit(setWidth, setHeight, deviceWidth, deviceHeight);
        display.SetResolution(width, height);
        display.CameraHalfHeight = halfHeight;
        if (match is int m) UIManager.instance?.SetScaler(m);
    }

    /// <summary>The render size, the camera half-height and the UI match weight (null: left as it is).</summary>
    public static (int width, int height, float halfHeight, int? match) Fit(int setWidth, int setHeight, int deviceWidth, int deviceHeight)
    {
        float ratio = (float)deviceHeight / deviceWidth;
        int height = (int)(ratio * setWidth);
        float half = setHeight / 2;
        float c = ratio * half;
        float d = (float)setHeight / setWidth * half;
        if (c > d) return (setWidth, height, c * half / d, 0);
        return (setWidth, height, half, c < d ? 1 : 0);
    }
}
