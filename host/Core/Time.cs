namespace Catbox.Host.Core;

/// <summary>Frame and game time of the host. Seconds throughout.</summary>
public sealed class Time
{
    /// <summary>Fixed physics step: 60 steps per second of scaled time.</summary>
    public const float DefaultPhysicsStep = 1f / 60f;

    float scale = 1f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds since the host started, ignoring the time scale.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames run so far; the frame being run has this number.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds of scaled time per physics step.</summary>
    public float PhysicsStep { get; set; } = DefaultPhysicsStep;

    /// <summary>Frames per second the game asks for; the window paces itself by it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Factor on game time: 1 normally, 0 stops physics, scaled waits and tweens.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>A frame in which the game stands still (a full-screen ad is up): only real time passes.</summary>
    internal void BeginSuspendedFrame(float unscaledSeconds)
    {
        if (unscaledSeconds < 0 || float.IsNaN(unscaledSeconds)) unscaledSeconds = 0;
        FrameCount++;
        UnscaledFrameTime = unscaledSeconds;
        FrameTime = 0;
        UnscaledTime += unscaledSeconds;
    }

    internal void BeginFrame(float unscaledSeconds)
    {
        if (unscaledSeconds < 0 || float.IsNaN(unscaledSeconds)) unscaledSeconds = 0;
        FrameCount++;
        UnscaledFrameTime = unscaledSeconds;
        FrameTime = unscaledSeconds * scale;
        UnscaledTime += unscaledSeconds;
        GameTime += FrameTime;
    }
}
