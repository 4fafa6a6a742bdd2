/*
 * Selects the test a transition applies to its parameter.
 */
namespace Catbox.Host.Drawing;

/// <summary>
/// Taking a transition clears a trigger, never a boolean.
/// </summary>
public enum AnimatorCondition { Trigger, IsTrue, IsFalse }
