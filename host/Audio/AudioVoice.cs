namespace Catbox.Host.Audio;

/// <summary>One playing sound, as the backend knows it. 0 is "nothing".</summary>
public readonly record struct AudioVoice(int Id)
{
    public bool IsValid => Id > 0;
}
