namespace Catbox.Host.Drawing;

/// <summary>Go to <paramref name="To"/> when a parameter meets a condition.</summary>
public readonly record struct AnimatorTransition(string To, string Parameter, AnimatorCondition Condition);
