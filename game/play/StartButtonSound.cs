namespace Catbox;

/// <summary>The start button meows when the first two showcase cats land on it.</summary>
public sealed class StartButtonSound : Component
{
    public int count;

    protected override void OnContactBegin(Contact contact)
    {
        count += 1;
        if (count <= 2) GameManager.instance?.SfxPlay(GameManager.Sfx.Attach);
    }
}
