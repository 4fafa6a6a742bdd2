namespace Catbox.Art;

/// <summary>The poses a cat picture can show.</summary>
public enum CatPose
{
    /// <summary>At rest (cat1).</summary>
    Idle,
    /// <summary>Ears and whiskers twitched, body squashed a little (cat2).</summary>
    Alt,
    /// <summary>Eyes shut as arcs (cat3).</summary>
    Blink,
    /// <summary>Squinting &gt;&lt; eyes, for a bump.</summary>
    Hit,
    /// <summary>Raised brows and a sweat drop, for a cat near the over-line.</summary>
    Worried,
}
