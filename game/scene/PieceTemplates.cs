using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>The node templates the game copies: the cat piece, its merge effect, the floating score, the new-level banner.</summary>
public static class PieceTemplates
{
    static readonly string[] LevelNames = [.. Enumerable.Range(0, CatArt.Levels).Select(level => "Level " + level)];

    /// <summary>
    /// A cat piece: a body (off until dropped) with one child per level holding that level's
    /// picture, circle collider and animator, a warning marker and the showcase's "next" marker.
    /// A piece that only ever shows one level (<paramref name="onlyLevel"/>: the main screen's
    /// showcase cats never merge) gets that level's child alone.
    /// </summary>
    public static NodeTemplate Bubble(ArtLibrary art, Bubble.BubbleType type, int sortOrder = 10, int? onlyLevel = null) => new("Bubble", root =>
    {
        root.Tag = Catbox.Bubble.Tag;
        root.LocalScale = Vector2.Zero;
        root.Add(new RigidBody
        {
            Kind = BodyKind.Dynamic,
            Simulated = false,
            GravityScale = Layout.ShowcaseGravityScale,
            Friction = Layout.CatFriction,
            Restitution = Layout.CatRestitution,
            AngularDamping = Layout.CatAngularDamping,
            LinearDamping = Layout.CatLinearDamping,
        });
        var levels = new Node?[CatArt.Levels];
        for (int level = 0; level < CatArt.Levels; level++)
        {
            if (onlyLevel is { } only && level != only) continue;
            var child = root.AddChild(LevelNames[level]);
            child.Tag = Catbox.Bubble.Tag;
            float radius = CatArt.Diameter(level) / 2f;
            child.Add(new SpriteRenderer { Sprite = art.CatBody[(int)CatPose.Idle][level], SortOrder = sortOrder + level });
            child.Add(new CircleCollider { Radius = radius, Density = Layout.CatDensity(radius) });
            // What pokes out of the circle (ears, the crown's top) lies under every cat's body, so an
            // ear reaching a neighbour tucks behind it instead of looking like contact.
            var back = child.AddChild("Back").Add(new SpriteRenderer { SortOrder = sortOrder - 1 });
            child.Add(CatAnimator(art, level, back));
            child.Hide();
            levels[level] = child;
        }
        var warning = root.AddChild("Warning");
        warning.Add(new SpriteRenderer { Sprite = art["ui/warning"], SortOrder = 60 });
        warning.Hide();
        var next = root.AddChild("Next");
        next.Add(new SpriteRenderer { Sprite = art["ui/icon/upgrade"], SortOrder = 61, Color = new Color(1, 1, 1, 0.9f) });
        root.Add(new Bubble
        {
            bubbles = levels,
            startLevel = 0,
            imgLineWarning = warning,
            imgNext = next,
            openType = type,
        });
    });

    /// <summary>A cat's animator: its level's moods, shared by every cat of that level (see <see cref="CatMoods"/>).</summary>
    static Animator CatAnimator(ArtLibrary art, int level, SpriteRenderer back)
    {
        var a = new Animator { Follower = back, Graph = CatMoods(art, level) };
        a.Play("idle");
        return a;
    }

    // One graph per level and picture library, made once: every cat piece built after (the
    // showcase's sixteen on each scene load, the play pool) plays the same graph.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ArtLibrary, AnimatorGraph?[]> Moods = [];

    /// <summary>
    /// A cat's moods: idle (ears twitch now and then, a blink every few seconds), a squash when it
    /// lands ("Hit"), a squint while it is being bumped ("isHit") and a worried face with a shiver
    /// while it sits over the line ("isLine").
    /// </summary>
    static AnimatorGraph CatMoods(ArtLibrary art, int level)
    {
        var byLevel = Moods.GetValue(art, static _ => new AnimatorGraph?[CatArt.Levels]);
        if (byLevel[level] is { } made) return made;
        var a = new AnimatorGraph();
        foreach (var pose in Enum.GetValues<CatPose>())
            if (art.CatBack[(int)pose][level] is { } behind) a.FollowerFrames[art.CatBody[(int)pose][level]] = behind;
        Sprite Body(CatPose pose) => art.CatBody[(int)pose][level];
        var idle = Body(CatPose.Idle);
        var alt = Body(CatPose.Alt);
        var blink = Body(CatPose.Blink);
        // A little offset per level so a box of cats never blinks in step.
        float rest = 2.2f + (level * 0.37f) % 1.3f;
        a.AddState("idle").WithFrames(1, idle).Then(rest, "twitch");
        a.AddState("twitch").WithFrames(6, alt, idle).Then(0.34f, "idle2");
        a.AddState("idle2").WithFrames(1, idle).Then(rest * 0.6f, "blink");
        a.AddState("blink").WithFrames(1, blink).Then(0.14f, "idle");
        a.AddState("land").WithFrames(1, alt).WithWobble(new Vector2(0.12f, -0.12f), 0, 6).Then(0.35f, "idle");
        // The new cat of a merge pops: squashed wide, stretched tall, settling, over the level-up pulse.
        a.AddState("pop").WithFrames(1, idle).WithWobble(new Vector2(0.16f, -0.16f), 0, 3.2f).Then(0.6f, "idle");
        a.AddState("bumped").WithFrames(1, Body(CatPose.Hit)).When("isHit", false, "idle");
        a.AddState("worried").WithFrames(1, Body(CatPose.Worried)).WithWobble(new Vector2(0.02f, 0.02f), 4, 9).When("isLine", false, "idle");
        a.AddAnyStateTransition("worried", "isLine", AnimatorCondition.IsTrue);
        a.AddAnyStateTransition("land", "Hit", AnimatorCondition.Trigger);
        a.AddAnyStateTransition("pop", "Pop", AnimatorCondition.Trigger);
        a.AddAnyStateTransition("bumped", "isHit", AnimatorCondition.IsTrue);
        a.NumberParameters(); // a level's first pop in play then makes nothing
        lock (byLevel) byLevel[level] ??= a;
        return byLevel[level]!;
    }

    /// <summary>
    /// The merge burst, scaled with the merged cat: a flash, stars and dots in the new cat's own
    /// colours and white sparks (<see cref="MergeBurst"/> dresses and plays them).
    /// </summary>
    public static NodeTemplate Effect(ArtLibrary art) => new("Effect", root =>
    {
        var stars = root.Add(new ParticleEffect
        {
            Sprite = art["fx/star"],
            SortOrder = 82,
            Count = MergeBurst.BaseStars,
            LifetimeMin = 0.4f,
            LifetimeMax = 0.75f,
            SpeedMin = 120,
            SpeedMax = 300,
            StartSize = 30,
            EndSize = 8,
            StartColor = Color.Hex("#fff2b0"),
            EndColor = Color.Hex("#ffb36b").WithAlpha(0),
            Gravity = new Vector2(0, -320),
        });
        var flash = root.AddChild("Flash").Add(new SpriteRenderer { Sprite = art["ui/glow"], SortOrder = 79, Size = new Vector2(220, 220), Color = Color.White.WithAlpha(0) });
        var dots = root.AddChild("Dots").Add(new ParticleEffect
        {
            Sprite = art["fx/circle"],
            SortOrder = 81,
            Count = MergeBurst.BaseDots,
            LifetimeMin = 0.3f,
            LifetimeMax = 0.6f,
            SpeedMin = 90,
            SpeedMax = 260,
            StartSize = 28,
            EndSize = 6,
            Gravity = new Vector2(0, -260),
        });
        var sparks = root.AddChild("Sparks").Add(new ParticleEffect
        {
            SortOrder = 83,
            Count = MergeBurst.BaseSparks,
            LifetimeMin = 0.18f,
            LifetimeMax = 0.35f,
            SpeedMin = 280,
            SpeedMax = 420,
            StartSize = 12,
            EndSize = 2,
            StartColor = Color.White,
            EndColor = Color.Hex("#ff8fa3").WithAlpha(0),
            Gravity = Vector2.Zero,
        });
        var looks = Catbox.Art.CatLooks.All;
        root.Add(new MergeBurst
        {
            stars = stars,
            dots = dots,
            sparks = sparks,
            flash = flash,
            fur = [.. looks.Select(l => l.Fur)],
            marks = [.. looks.Select(l => l.Mark)],
            eyes = [.. looks.Select(l => l.Iris)],
        });
    });

    /// <summary>A floating "+points" label (lives on the play HUD, in world-aligned canvas units).</summary>
    public static NodeTemplate Gain() => new("TextScore", root =>
    {
        var r = root.Add<UIRect>();
        r.Size = new Vector2(200, 60);
        var t = root.Add(new Text { Value = "+0", Size = 44, Color = Color.Hex("#ff6f61"), Bold = true });
        root.Add(new GainScore { textScore = t });
    });

    /// <summary>The sunburst's throb: a soft swell and back each beat, never shrinking far.</summary>
    static readonly Curve RaysBeat = Curve.Smooth((0f, 0.93f), (0.5f, 1.05f), (1f, 0.93f));

    /// <summary>The new-level banner: a ribbon frame and the cat just reached.</summary>
    public static NodeTemplate NewLevelBanner(ArtLibrary art) => new("NewLevel", root =>
    {
        var r = root.Add<UIRect>();
        var frame = art["ui/banner"];
        r.Size = frame.Size;
        var bg = root.Add<Image>();
        bg.Sprite = frame;
        bg.RaycastTarget = false;
        // The sunburst behind it turns and throbs. It is a world picture (canvas and world units agree on
        // the play screen), so it draws over the cats and under the banner.
        var rays = root.AddChild("Rays");
        rays.LocalPosition = new Vector2(0, 20);
        rays.Add(new SpriteRenderer { Sprite = art["ui/rays"], SortOrder = 79 });
        rays.Add(new UIImageRotate { curve = RaysBeat });
        var cat = UIKit.Picture(root, "Cat", art.SpriteNewLevel[0], new Vector2(0, 20));
        root.Add(new UINewBubbleText
        {
            imgNewCat = cat,
            rays = rays,
            // A quick overshoot and settle, like a sticker slapped on.
            animationCurve = Curve.Smooth((0f, 0f), (0.55f, 1.18f), (0.8f, 0.94f), (1f, 1f)),
        });
    });
}
