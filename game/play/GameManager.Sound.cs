/*
 * Keeps the music and effect volumes in step with the saved switches and levels, and plays
 * effects. LoadSoundSwitches, called from OnCreated, reads the saved values and applies them;
 * afterwards each setter or toggle changes its field, saves it and reapplies the volume. A
 * player's volume is a fixed ceiling times the level, or 0 while its switch is off.
 */
namespace Catbox;

// Music and effects. Effects rotate over a few players so overlapping sounds do not cut each
// other off; both switches are kept in the save store.
public sealed partial class GameManager
{
    public enum Sfx { Attach = 0, Button = 1, PageOpen = 2, Over = 3, Score = 4 }

    public const float MusicVolume = 0.4f;
    public const float EffectVolume = 0.28f;

    public MusicPlayer? bgmPlayer;
    public EffectPlayer[] sfxPlayers = [];
    public AudioClip[] sfxClips = [];
    public bool soundBGM = true;
    public bool soundSFX = true;
    public int sfxCursor;

    /// <summary>The player's loudness of the music and of the effects, 0..1 (the options' sliders; the settings until they move one).</summary>
    public float musicLevel = 1, effectsLevel = 1;

    public const string MusicLevelKey = "MusicLevel", EffectsLevelKey = "EffectsLevel";

    void LoadSoundSwitches()
    {
        soundBGM = Host.Save.Load("BGM", true);
        soundSFX = Host.Save.Load("SFX", true);
        musicLevel = LoadLevel(MusicLevelKey, "audio.music_volume");
        effectsLevel = LoadLevel(EffectsLevelKey, "audio.effects_volume");
        SoundBGMPlay();
        SoundSFXPlay();
    }

    float LoadLevel(string key, string setting)
    {
        float v = Host.Save.Has(key) ? Host.Save.Load(key, 1f) : GameSettings.Float(Host, setting, 0, 1);
        // A stored NaN or 1.5 fails this test, so the setting is used instead; the store itself is
        // not rewritten here.
        if (float.IsFinite(v) && v is >= 0 and <= 1) return v;
        Host.Log.Warning($"The saved '{key}' ({v}) is not a loudness from 0 to 1; the setting's stands.");
        return GameSettings.Float(Host, setting, 0, 1);
    }

    public void SetMusicLevel(float level)
    {
        musicLevel = Math.Clamp(level, 0, 1);
        Host.Save.Save(MusicLevelKey, musicLevel);
        SoundBGMPlay();
    }

    public void SetEffectsLevel(float level)
    {
        effectsLevel = Math.Clamp(level, 0, 1);
        Host.Save.Save(EffectsLevelKey, effectsLevel);
        SoundSFXPlay();
    }

    public void SfxPlay(Sfx type)
    {
        // Besides having nothing to play on, an empty array would make the modulo below divide by
        // zero.
        if (sfxPlayers.Length == 0) return;
        var player = sfxPlayers[sfxCursor];
        int clip = type switch
        {
            Sfx.Attach => Host.Rng.Range(0, 4),
            Sfx.Button => 5,
            Sfx.PageOpen => 6,
            Sfx.Over => 7,
            _ => 8,
        };
        if (clip < sfxClips.Length) player.Clip = sfxClips[clip];
        player.Play();
        // With three players the cursor runs 0, 1, 2, 0, so a player is cut off only when its turn
        // returns.
        sfxCursor = (sfxCursor + 1) % sfxPlayers.Length;
    }

    public void ButtonSound() => SfxPlay(Sfx.Button);

    /// <summary>
    /// Flips only the switch; musicLevel is untouched, so turning the music back on restores the
    /// earlier loudness.
    /// </summary>
    public void SoundBGMVolum()
    {
        soundBGM = !soundBGM;
        Host.Save.Save("BGM", soundBGM);
        SoundBGMPlay();
    }

    public void SoundSFXVolum()
    {
        soundSFX = !soundSFX;
        Host.Save.Save("SFX", soundSFX);
        SoundSFXPlay();
    }

    public void SoundBGMPlay()
    {
        // Full level gives 0.4 and half gives 0.2. The game-over fade lowers the player's volume
        // directly, so a call here undoes it.
        if (bgmPlayer is not null) bgmPlayer.Volume = soundBGM ? MusicVolume * musicLevel : 0;
    }

    public void SoundSFXPlay()
    {
        float volume = soundSFX ? EffectVolume * effectsLevel : 0;
        foreach (var p in sfxPlayers) p.Volume = volume;
    }
}
