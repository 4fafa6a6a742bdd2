namespace Catbox.Host.Audio;

/// <summary>A sound effect; many effect players may sound at once.</summary>
public sealed class EffectPlayer : AudioPlayer
{
    protected override AudioKind Kind => AudioKind.Effect;

    /// <summary>Plays another clip once over whatever this player is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Node?.Scene is null || !IsShown) return;
        Host.Audio.PlayOneShot(clip, Volume * volumeScale);
    }
}
