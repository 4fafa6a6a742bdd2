namespace Catbox;

/// <summary>
/// The player's reduced-motion choice, kept in the save store under "ReducedMotion" (until the
/// player chooses, the setting ui.reduced_motion stands). While it is on, the interface's idle
/// loops and bounces do not run; everything else is the same.
/// </summary>
public sealed class ReducedMotion : Component
{
    public const string Key = "ReducedMotion";

    public static ReducedMotion? instance;

    public bool isReduced;

    /// <summary>Raised after the choice changed; the motion effects stop or start again.</summary>
    public readonly Notification onChanged = new();

    /// <summary>What the effects consult: off when there is no choice holder in the scene.</summary>
    public static bool IsOn => instance is { IsAlive: true, isReduced: true };

    protected override void OnCreated()
    {
        if (!ClaimInstance(ref instance)) return;
        isReduced = Host.Save.Load(Key, GameSettings.Bool(Host, "ui.reduced_motion"));
    }

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    public void SetReduced(bool on)
    {
        if (isReduced == on) return;
        isReduced = on;
        Host.Log.Info("Reduced motion " + (on ? "on" : "off"));
        onChanged.Raise();
        try
        {
            Host.Save.Save(Key, on);
        }
        catch (SaveStoreException e)
        {
            // The choice holds for this session; the next launch asks the store again.
            Host.Log.Error("Reduced motion not saved: " + e.Message);
        }
    }
}
