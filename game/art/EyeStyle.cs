namespace Catbox.Art;

/// <summary>How a cat's eyes are drawn when open.</summary>
public enum EyeStyle { Round, Huge, Slit, Almond, Happy, Sleepy, Sparkle, Lashes }
