namespace Catbox;

/// <summary>Sets a slider from what it stands for each time it is shown (a loudness saved elsewhere).</summary>
public sealed class ShowValue : Component
{
    public Slider? slider;
    public Func<float>? read;

    protected override void OnShown()
    {
        if (slider is not null && read is not null) slider.Value = read();
    }
}
