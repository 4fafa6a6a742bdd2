namespace Catbox.Host.Core;

/// <summary>The local date-time of the device, read through a <see cref="TimeProvider"/>.</summary>
public sealed class Clock
{
    public Clock(TimeProvider provider) => Provider = provider;

    public TimeProvider Provider { get; }

    /// <summary>Local calendar date and time of day, with kind Local.</summary>
    public DateTime LocalNow => DateTime.SpecifyKind(Provider.GetLocalNow().DateTime, DateTimeKind.Local);

    public bool CanBeMoved => Provider is SimulatedTimeProvider;

    /// <summary>Moves a simulated clock (tests, the headless host); the real clock cannot be moved.</summary>
    public void Advance(TimeSpan span) => Simulated.Advance(span);

    public void SetLocal(DateTime local) => Simulated.SetLocal(local);

    SimulatedTimeProvider Simulated => Provider as SimulatedTimeProvider
        ?? throw new InvalidOperationException("The real clock cannot be moved.");
}
