using System.Numerics;

namespace Catbox;

/// <summary>
/// Play without the pointer: while the play area can be reached (no popup over it), the aim
/// actions move the held cat (faster the longer they are held; a stick by how far it is pushed),
/// drop lets it fall where it is, and pause opens the pause popup (or closes it again). Once the
/// keys or the pad have aimed, the cat falls where they put it; a press of the pointer gives the
/// aim back to the finger.
/// </summary>
public sealed class PlayActions : Component
{
    public static PlayActions? instance;

    /// <summary>Design units a second the held cat moves at first, and once the aim has been held for <see cref="aimRampSeconds"/>.</summary>
    public float aimSpeed = 420, aimFastSpeed = 1250, aimRampSeconds = 0.5f;

    /// <summary>True while the keys or the pad aim (the cat falls at <see cref="aimX"/>), false while the pointer does.</summary>
    public bool aimByActions;

    /// <summary>Where the keys or the pad put the held cat (world x).</summary>
    public float aimX;

    Bubble? aimed;

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    protected override void OnFrame()
    {
        var game = GameManager.instance;
        if (game is null) return;
        var actions = Host.Actions;
        if (Host.Input.PointerPressed) aimByActions = false;
        bool playing = Host.UI.Focus.HeldByPlay && !game.isOver && !game.IsLeaving;
        if (actions.Pressed(GameActions.Pause))
        {
            actions.Consume(GameActions.Pause);
            TogglePause(playing);
            return;
        }
        if (!playing) return;
        var cat = game.lastBubble;
        if (cat is null) return;
        if (cat != aimed)
        {
            aimed = cat;
            aimX = cat.Node.Position.X;
        }
        float push = actions.Strength(GameActions.AimRight) - actions.Strength(GameActions.AimLeft);
        if (push != 0)
        {
            aimByActions = true;
            float held = Math.Max(actions.HeldSeconds(GameActions.AimLeft), actions.HeldSeconds(GameActions.AimRight));
            float speed = aimSpeed + (aimFastSpeed - aimSpeed) * Math.Clamp(held / aimRampSeconds, 0f, 1f);
            aimX = cat.InBox(aimX + push * speed * Host.Time.UnscaledFrameTime);
            cat.Node.Position = new Vector2(aimX, cat.Node.Position.Y);
        }
        if (actions.Pressed(GameActions.Drop))
        {
            actions.Consume(GameActions.Drop);
            if (!aimByActions)
            {
                // Dropped by key where the cat hangs now (the pointer may have put it there).
                aimByActions = true;
                aimX = cat.Node.Position.X;
            }
            game.TouchDown();
            game.TouchUp();
        }
    }

    /// <summary>Pause opens the pause popup during play, as Back does, and closes it again.</summary>
    static void TogglePause(bool playing)
    {
        var back = AdBackManager.instance;
        if (back is null) return;
        if (playing && back.pageName == AdBackManager.PageType.Play && !back.isPopupOn) back.BackButton();
        else if (back.popups.Count > 1 && back.popups[1].IsShown) back.popups[1].Resume();
    }
}
