namespace Catbox;

/// <summary>
/// An idle loop that starts on its node's first frame, ends when the node hides and starts again
/// from the top each time the node shows once more (the background drift, the banner's sunburst).
/// </summary>
public abstract class FirstFrameLoop : MotionEffect
{
    bool started;

    protected override void OnFirstFrame()
    {
        started = true;
        Restart();
    }

    protected override void OnShown()
    {
        // The first showing waits for the first frame.
        if (started) Restart();
    }

    protected override void OnHidden() => StopMotion();

    protected override void ResumeMotion() => Restart();

    void Restart()
    {
        StopMotion();
        if (!Reduced) Play();
    }

    /// <summary>Starts the loop's tweens (the node is at its still pose).</summary>
    protected abstract void Play();
}
