using System.Numerics;

namespace Catbox;

/// <summary>
/// One cat on the board: a body with one child per level (picture, collider, animator). It shows
/// its level, follows the finger while held, falls when dropped, merges with an equal cat it
/// begins to touch, grows into the next level and watches the over-line.
/// </summary>
public sealed class Bubble : Component
{
    public enum BubbleType { Main = 0, Play = 1 }

    public const string Tag = "Bubble";
    public const string LineColorTag = "LineColor";
    public const string OverLineTag = "Finish";

    /// <summary>The child of each level (none for a level a showcase piece never shows).</summary>
    public Node?[] bubbles = [];
    public Animator? animBubble;
    public SpriteRenderer? spriteRenderer;
    public int startLevel;
    public Node? imgNext;
    public ParticleEffect? effMerge;
    public float effectScale = 1;
    public bool isDrag;
    public bool isMerge;
    public bool isAttach;
    public int level;
    public float deadTime;
    public RigidBody? rigid;
    public bool isLine;
    public BubbleType openType;
    public Node? currentBubble;
    public Node? imgLineWarning;
    public Tween<Vector2>? hideScale;
    public Tween<Vector2>? enableScale;
    Tween<Vector2>? hideMove;
    Action? hideSelf;
    public Sequence? levelupScale;
    public bool isLineWarningOn;
    Tween<Vector2>? markerPulse;
    Tween<Color>? lineBlink;
    SpriteRenderer? blinkTarget;

    public int LastLevel => bubbles.Length - 1;

    /// <summary>Scale of a level's picture: 1 − 0.011 × level.</summary>
    public static float LevelScale(int level) => 1f - 0.011f * level;

    /// <summary>A factor on every size this piece takes (scene value; the showcase draws its cats smaller).</summary>
    public float sizeScale = 1f;

    static GameManager? Game => GameManager.instance;

    protected override void OnCreated()
    {
        rigid = Node.Get<RigidBody>();
        imgNext?.Hide();
    }

    protected override void OnShown()
    {
        float s = LevelScale(level) * sizeScale;
        // The grow-in of every showing: one tween per cat, played again each time (cats are pooled,
        // so the kept tweens are as many as the cats).
        var grown = new Vector2(s, s);
        enableScale = enableScale is { IsActive: true } kept ? kept.Again(grown) : NewGrowIn(grown);
        enableScale.From(Vector2.Zero);
        ShowLevel(level);
        effectScale = 1f + level * 2f / 15f;
        hideScale?.Pause();
        // A pulse cut short by the cat leaving the box never goes on: it ends where it stood, kept
        // to be played again at the cat's next level-up.
        levelupScale?.Halt();
        enableScale.Restart();
    }

    void ShowLevel(int lv)
    {
        for (int i = 0; i < bubbles.Length; i++)
            if (i != lv) bubbles[i]?.Hide();
        if (lv < 0 || lv >= bubbles.Length || bubbles[lv] is not { } shown) return;
        shown.Show();
        currentBubble = shown;
        animBubble = currentBubble.Get<Animator>();
        spriteRenderer = currentBubble.Get<SpriteRenderer>();
    }

    protected override void OnHidden()
    {
        isAttach = false;
        isDrag = false;
        isMerge = false;
        settleLeft = 0;
        hitPoseLeft = 0;
        if (openType != BubbleType.Play) return;
        level = startLevel;
        Node.LocalPosition = Vector2.Zero;
        Node.LocalRotation = 0;
        Node.LocalScale = Vector2.Zero;
        if (rigid is not null)
        {
            rigid.Velocity = Vector2.Zero;
            rigid.Spin = 0;
        }
        Host.Tweens.Halt(LineColorTag);
        if (spriteRenderer is not null) spriteRenderer.Color = Color.White;
        // A cat back in the pool forgets the over-line: reused, it must not warn while held or
        // end the game on an ordinary drop. (A hidden body hears no zone-left, so nothing else clears it.)
        deadTime = 0;
        isLine = false;
        animBubble?.SetBool("isLine", false);
        LineWarningOff();
    }

    protected override void OnFrame()
    {
        if (isDrag) Follow();
        else if (settleLeft > 0) Settle();
        if (hitPoseLeft > 0) HitPoseFrame();
    }

    /// <summary>How long the aim takes to reach the finger, in seconds (eased out).</summary>
    const float AimSeconds = 0.2f;

    float settleFrom, settleTo, settleLeft;

    /// <summary>Where the finger points (or the keys or the pad aimed), kept inside the box.</summary>
    float AimTarget()
    {
        float x = PlayActions.instance is { aimByActions: true } keys ? keys.aimX : Host.Display.ScreenToWorld(Host.Input.Pointer).X;
        return InBox(x);
    }

    /// <summary>A world x kept so the whole cat is inside the box.</summary>
    public float InBox(float x)
    {
        float h = (spriteRenderer?.Bounds.Width ?? 0) / 2f;
        return x < -360 + h ? -360 + h : x > 360 - h ? 360 - h : x;
    }

    /// <summary>
    /// While held: each frame the cat covers the eased first step of a fresh move of
    /// <see cref="AimSeconds"/> toward its aim, so it glides and slows as it arrives
    /// (no tween is made per frame).
    /// </summary>
    void Follow()
    {
        float x = Node.Position.X;
        float step = Easing.Evaluate(Ease.OutQuad, MathF.Min(1f, Host.Time.FrameTime / AimSeconds));
        Node.SetPositionX(x + (AimTarget() - x) * step);
    }

    /// <summary>After the drop the cat finishes its last aim over <see cref="AimSeconds"/> as it falls.</summary>
    void Settle()
    {
        settleLeft = MathF.Max(0, settleLeft - Host.Time.FrameTime);
        float t = Easing.Evaluate(Ease.OutQuad, 1f - settleLeft / AimSeconds);
        Node.SetPositionX(settleFrom + (settleTo - settleFrom) * t);
    }

    public void Drag() => isDrag = true;

    public void Drop()
    {
        isDrag = false;
        if (rigid is not null)
        {
            rigid.GravityScale = level + 150;
            rigid.Simulated = true;
        }
        animBubble?.SetTrigger("Hit");
        settleFrom = Node.Position.X;
        settleTo = AimTarget();
        settleLeft = AimSeconds;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.OtherTag != Tag) return;
        var other = contact.Other.Get<Bubble>();
        if (other is null) return;
        if (level == other.level && !isMerge && !other.isMerge)
        {
            var a = Node.Position;
            var b = other.Node.Position;
            if (a.Y < b.Y || (a.Y == b.Y && a.X > b.X))
            {
                other.Hide(a);
                LevelUp();
            }
        }
        HitPose();
    }

    /// <summary>How long a bumped cat squints, in seconds of game time.</summary>
    const float HitPoseSeconds = 2f;

    float hitPoseLeft;

    /// <summary>
    /// A bumped cat squints for <see cref="HitPoseSeconds"/>; a bump while it squints changes
    /// nothing. Counted down in the frame rather than as a routine: cats in a pile bump each
    /// other all the time.
    /// </summary>
    void HitPose()
    {
        if (isAttach) return;
        isAttach = true;
        hitPoseLeft = HitPoseSeconds;
        animBubble?.SetBool("isHit", true);
    }

    void HitPoseFrame()
    {
        hitPoseLeft -= Host.Time.FrameTime;
        if (hitPoseLeft > 0) return;
        hitPoseLeft = 0;
        isAttach = false;
        animBubble?.SetBool("isHit", false);
    }

    public void Hide(Vector2 target)
    {
        isMerge = true;
        if (rigid is not null) rigid.Simulated = false;
        bool vanish = target == GameManager.VanishTarget;
        if (vanish)
        {
            EffectPlay();
            Game?.SfxPlay(GameManager.Sfx.Score);
        }
        if (!Node.IsShown) return;
        HideTweens(target, vanish);
        RunSteps(ref hideSteps, this, HideSteps);
    }

    RoutineSteps? hideSteps, levelUpSteps, lastLevelSteps;
    static readonly RoutineStep<Bubble> HideSteps = static (b, ref step) => b.HideStep(ref step);
    static readonly RoutineStep<Bubble> LevelUpSteps = static (b, ref step) => b.LevelUpStep(ref step);
    static readonly RoutineStep<Bubble> LastLevelSteps = static (b, ref step) => b.LastLevelStep(ref step);

    /// <summary>
    /// Makes what the cat keeps for its showings, hides and level-ups (their tweens and steps) while
    /// the pool is made, instead of at their first use in play. Each tween is made as that use would
    /// make it and halted, so it waits idle; played again, it moves as a new one made then would.
    /// </summary>
    public void MakeKept()
    {
        enableScale ??= NewGrowIn(Vector2.One).Halted();
        hideScale ??= NewHideScale().Halted();
        hideMove ??= NewHideMove(Vector2.Zero).Halted();
        levelupScale ??= NewLevelUp(1f, 1f).Halted();
        if (imgLineWarning is not null) markerPulse ??= NewMarkerPulse(imgLineWarning).Halted();
        if (lineBlink is null && (spriteRenderer ?? Node.GetInChildren<SpriteRenderer>(includeHidden: true)) is { } picture)
        {
            lineBlink = NewLineBlink(picture, Color.White).Halted();
            blinkTarget = picture;
        }
        hideSteps ??= KeepSteps(this, HideSteps);
        levelUpSteps ??= KeepSteps(this, LevelUpSteps);
        lastLevelSteps ??= KeepSteps(this, LastLevelSteps);
        // Two fixtures serve a cat all game: its level's, and the one its next level takes while the
        // last is still on (at each level-up they swap; the one taken off is kept).
        if (!madeSpares && Node.GetInChildren<CircleCollider>(includeHidden: true) is { } collider)
        {
            collider.MakeSpareFixture();
            collider.MakeSpareFixture();
            madeSpares = true;
        }
    }

    bool madeSpares;

    Tween<Vector2> NewGrowIn(Vector2 grown) => Node.ScaleTo(grown, 0.3f).Ease(Ease.OutBounce).AutoKill(false);

    Tween<Vector2> NewHideScale() => Node.ScaleTo(Vector2.Zero, 0.1f).AutoKill(false);

    Tween<Vector2> NewHideMove(Vector2 target) => Node.Move(target, 0.1f).OnComplete(hideSelf ??= () => Node.Hide()).AutoKill(false);

    /// <summary>The level-up pop: from nothing to <paramref name="pop"/>, then settling at <paramref name="settle"/>.</summary>
    Sequence NewLevelUp(float pop, float settle)
    {
        var sequence = Tween.Sequence(Node).AppendCallback(popFromZero ??= () => Node.LocalScale = Vector2.Zero);
        sequence
            .Append(levelupPop = Node.ScaleTo(new Vector2(pop, pop), 0.3f).Ease(Ease.OutBounce))
            .Append(levelupSettle = Node.ScaleTo(new Vector2(settle, settle), 0.2f).Ease(Ease.OutExpo))
            .AutoKill(false);
        return sequence;
    }

    static Tween<Color> NewLineBlink(SpriteRenderer picture, Color faded) =>
        picture.ColorTo(faded, 0.1f).Ease(Ease.InOutBack).Loops(-1, LoopKind.Yoyo).Tag(LineColorTag).AutoKill(false);

    static Tween<Vector2> NewMarkerPulse(Node marker) =>
        marker.ScaleTo(Vector2.One, 0.1f).Ease(Ease.InOutBack).Loops(-1, LoopKind.Yoyo).AutoKill(false);

    /// <summary>The start of a hide: the cat shrinks away (to the other cat, unless it vanishes).</summary>
    void HideTweens(Vector2 target, bool vanish)
    {
        levelupScale?.Pause();
        enableScale?.Pause();
        // Made once and played again once finished; one still running (a second hide within its
        // tenth of a second) is let finish on its own, and a new one is made, as it always was.
        if (!KeptTween.TryAgain(ref hideScale, Vector2.Zero)) hideScale = NewHideScale();
        if (!vanish)
        {
            if (!KeptTween.TryAgain(ref hideMove, target)) hideMove = NewHideMove(target);
        }
    }

    /// <summary>The rest of a hide, a step at a time: a frame, the score, a tenth of a second, then free to merge.</summary>
    object? HideStep(ref int step)
    {
        switch (step++)
        {
            case 0:
                return null;
            case 1:
                Game?.GetScore(Node.Position, level);
                return Wait.Seconds(0.1f);
            default:
                isMerge = false;
                return RoutineSteps.End;
        }
    }

    public void LevelUp()
    {
        isMerge = true;
        RunSteps(ref levelUpSteps, this, LevelUpSteps);
        if (rigid is not null)
        {
            rigid.Velocity = Vector2.Zero;
            rigid.Spin = 0;
        }
    }

    /// <summary>Whether the level-up running now reached a cat never reached before.</summary>
    bool levelUpIsNew;

    /// <summary>
    /// The level-up, a step at a time: a tenth of a second, then the next level pops in; a cat
    /// never reached before gets its banner after 0.3 s more; 0.2 s later it may merge again (the
    /// last level vanishes instead, a second on).
    /// </summary>
    object? LevelUpStep(ref int step)
    {
        switch (step++)
        {
            case 0:
                return Wait.Seconds(0.1f);
            case 1:
                Grow();
                var data = PlayData.instance;
                levelUpIsNew = data is not null && level > data.maxLevel;
                return Wait.Seconds(levelUpIsNew ? 0.3f : 0.2f);
            case 2 when levelUpIsNew:
                if (level == LastLevel) UIManager.instance?.getLastBubble?.Open();
                else UIPlay.instance?.NewLevel(Node.Position, spriteRenderer?.Sprite?.Size ?? Vector2.Zero);
                if (PlayData.instance is { } best) best.maxLevel = level;
                return Wait.Seconds(0.2f);
            default:
                if (level == LastLevel) RunSteps(ref lastLevelSteps, this, LastLevelSteps);
                else isMerge = false;
                return RoutineSteps.End;
        }
    }

    Action? popFromZero;
    Tween<Vector2>? levelupPop, levelupSettle;

    /// <summary>The next level shows with its sounds, burst and pop; a new best level changes the next cats.</summary>
    void Grow()
    {
        ShowLevel(level + 1);
        animBubble?.SetTrigger("Pop");
        EffectPlay();
        Game?.SfxPlay(GameManager.Sfx.Attach);
        Game?.SfxPlay(GameManager.Sfx.Score);
        level += 1;
        float s = LevelScale(level) * sizeScale;
        float pop = 1.3f * sizeScale;
        // The pop is one sequence per cat, played again at each level-up (one still running is cut
        // off and starts over, as a new one made in its place would).
        if (levelupScale is { IsActive: true } kept && levelupPop is not null && levelupSettle is not null)
        {
            kept.Again();
            levelupPop.EndAt(new Vector2(pop, pop));
            levelupSettle.EndAt(new Vector2(s, s));
        }
        else
        {
            levelupScale?.Kill();
            levelupScale = NewLevelUp(pop, s);
        }
        var game = Game;
        if (game is not null)
        {
            if (game.currentLevel < level) NextBubble.instance?.ChangeBubble();
            game.currentLevel = Math.Max(game.currentLevel, level);
        }
    }

    /// <summary>The last level stays a second, then vanishes with its score.</summary>
    object? LastLevelStep(ref int step)
    {
        if (step++ == 0) return Wait.Seconds(1f);
        Hide(GameManager.VanishTarget);
        isMerge = false;
        return RoutineSteps.End;
    }

    public void EffectPlay()
    {
        if (effMerge is null) return;
        effMerge.Node.Position = Node.Position;
        effMerge.Node.LocalScale = new Vector2(effectScale, effectScale);
        // The burst wears the colours of the cat now shown (the new one, in a level-up), grows with
        // the running combo and is biggest for a cat never reached before.
        if (effMerge.Node.Get<MergeBurst>() is { } burst)
        {
            int shown = Array.IndexOf(bubbles, currentBubble);
            int shownLevel = shown >= 0 ? shown : level;
            bool first = openType == BubbleType.Play && shownLevel > (PlayData.instance?.maxLevel ?? int.MaxValue);
            burst.Burst(shownLevel, UIPlay.instance?.comboCount ?? 0, first);
        }
        else effMerge.Play();
    }

    protected override void OnZoneOverlap(Contact zone)
    {
        if (zone.OtherTag != OverLineTag) return;
        var game = Game;
        deadTime += Host.Time.PhysicsStep;
        if (deadTime > 0.5f)
        {
            isLine = true;
            animBubble?.SetBool("isLine", true);
            LineWarningOn(Node.Position.X);
            if (game is not null && deadTime > game.overWaitTime) game.GameOver();
        }
    }

    protected override void OnZoneLeft(Contact zone)
    {
        if (zone.OtherTag != OverLineTag || Game is { isOver: true }) return;
        deadTime = 0;
        Host.Tweens.Halt(LineColorTag);
        if (spriteRenderer is not null) spriteRenderer.Color = Color.White;
        animBubble?.SetBool("isLine", false);
        isLine = false;
        LineWarningOff();
    }

    public void LineWarningOn(float positionX)
    {
        if (imgLineWarning is not null)
        {
            imgLineWarning.Rotation = 0;
            imgLineWarning.Position = new Vector2(positionX, Game?.overLine?.Position.Y ?? 0);
        }
        if (!isLineWarningOn)
        {
            // The blink and the marker's pulse are kept and played again at the next warning (they
            // are halted where they stand when it ends, as killing them did); a blink still going, or
            // one of another level's picture, is left as it is and a new one made.
            var faded = new Color(1, 1, 1, 0.5f);
            if (spriteRenderer is not null)
            {
                // One that has ended (halted) plays again, on the picture shown now if the level changed.
                if (lineBlink is { IsActive: true, IsComplete: true } blink)
                    (blinkTarget == spriteRenderer ? blink.Again(faded) : blink.AgainOn(spriteRenderer, faded)).From(Color.White);
                else
                {
                    lineBlink?.AutoKill(true);
                    lineBlink = NewLineBlink(spriteRenderer, faded).From(Color.White);
                }
                blinkTarget = spriteRenderer;
            }
            if (imgLineWarning is not null)
            {
                imgLineWarning.Show();
                markerPulse?.Halt();
                if (markerPulse is { IsActive: true } pulse) pulse.Again(Vector2.One).From(new Vector2(1.2f, 1.2f));
                else markerPulse = NewMarkerPulse(imgLineWarning).From(new Vector2(1.2f, 1.2f));
            }
        }
        isLineWarningOn = true;
    }

    public void LineWarningOff()
    {
        isLineWarningOn = false;
        imgLineWarning?.Hide();
        // The pulse lasts as long as the marker is shown; a new warning starts it again.
        markerPulse?.Halt();
    }
}
