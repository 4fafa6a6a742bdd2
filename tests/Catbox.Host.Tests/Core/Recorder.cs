/*
 * Lets a test check the order of component callbacks by comparing text, each callback passing its
 * moment through Add into the list.
 */
namespace Catbox.Host.Tests.Core;

/// <summary>Appends "Name.moment" to a shared list for every moment it receives.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Set it before the first callback arrives, since Add uses it unchecked; recorders given the
    /// same list show their relative order.
    /// </summary>
    public List<string> Log = null!;
    public string Label = "?";

    void Add(string moment) => Log.Add($"{Label}.{moment}");

    protected override void OnCreated() => Add("created");
    protected override void OnShown() => Add("shown");
    protected override void OnFirstFrame() => Add("first");
    protected internal override void OnFrame() => Add("frame");
    protected override void OnHidden() => Add("hidden");
    protected override void OnDestroyed() => Add("destroyed");
    protected internal override void OnAppFocus(bool focused) => Add(focused ? "focus" : "blur");
    protected internal override void OnAppQuit() => Add("quit");
}
