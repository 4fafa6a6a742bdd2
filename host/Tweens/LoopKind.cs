namespace Catbox.Host.Tweens;

/// <summary>How a tween with several loops repeats: from the start again, or back and forth.</summary>
public enum LoopKind { Restart, Yoyo }
