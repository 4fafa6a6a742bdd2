/*
 * A press on either switch goes to the game manager, whose soundBGM and soundSFX flags hold the
 * on/off state, and both images are then redrawn from those flags.
 */
namespace Catbox;

/// <summary>The options menu's two sound switches (music, effects).</summary>
public sealed class SoundOption : Component
{
    public Image? imgBGM;
    public Image? imgSFX;
    public Sprite? bgmON, bgmOFF, sfxON, sfxOFF;

    protected override void OnFirstFrame() => ShowSwitches();

    public void ChangeBGM()
    {
        var game = GameManager.instance;
        game?.SoundBGMVolum();
        game?.SfxPlay(GameManager.Sfx.Button);
        ShowSwitches();
    }

    public void ChangeSFX()
    {
        var game = GameManager.instance;
        game?.SoundSFXVolum();
        game?.SfxPlay(GameManager.Sfx.Button);
        // Comes last so the images show the flags as SoundSFXVolum left them.
        ShowSwitches();
    }

    void ShowSwitches()
    {
        var game = GameManager.instance;
        // With no manager, both images keep the sprites they have.
        if (game is null) return;
        if (imgBGM is not null) imgBGM.Sprite = game.soundBGM ? bgmON : bgmOFF;
        if (imgSFX is not null) imgSFX.Sprite = game.soundSFX ? sfxON : sfxOFF;
    }
}
