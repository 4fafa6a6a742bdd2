using System.Numerics;

namespace Catbox;

/// <summary>
/// The look of a merge, on the merge effect's node: a flash of light, stars and dots in the new
/// cat's own colours and a spray of white sparks. A merge in a running combo bursts bigger with
/// every link of the chain, and a cat reached for the first time bursts biggest of all.
/// </summary>
public sealed class MergeBurst : Component
{
    /// <summary>The stars (the piece's merge effect itself), the dots and the sparks.</summary>
    public ParticleEffect? stars, dots, sparks;
    /// <summary>The flash: a soft glow that swells and fades.</summary>
    public SpriteRenderer? flash;
    /// <summary>Each level's fur, marks and eyes (scene values).</summary>
    public Color[] fur = [], marks = [], eyes = [];

    /// <summary>The flash's warm light: a white flash would vanish on the cream box.</summary>
    public Color flashColor = Color.Hex("#ffd95e");

    /// <summary>Stars, dots and sparks of a plain merge; a chain and a first-ever cat add to them.</summary>
    public const int BaseStars = 12, BaseDots = 8, BaseSparks = 6;

    Tween<Vector2>? flashGrow;
    Tween<Color>? flashFade;

    // A level outside the colour tables (none today) bursts in these.
    static readonly Color FallbackFur = Color.Hex("#fff2b0"), FallbackMark = Color.Hex("#ffb36b"), FallbackEye = Color.Hex("#8ec5ff");

    /// <summary>A burst's strength: 1 for a plain merge, more in a combo (up to a chain of ten), most for a new cat.</summary>
    static float Strength(int chain, bool newLevel) => 1f + Math.Clamp(chain, 0, 10) * 0.12f + (newLevel ? 0.8f : 0f);

    /// <summary>The strongest burst: a chain of ten or more that reaches a new cat.</summary>
    static readonly float MaxStrength = Strength(10, true);

    // Room for the strongest burst from the start: the particles' arrays never grow during play.
    protected override void OnCreated()
    {
        stars?.Reserve((int)(BaseStars * MaxStrength));
        dots?.Reserve((int)(BaseDots * MaxStrength));
        sparks?.Reserve((int)(BaseSparks * MaxStrength * MaxStrength));
    }

    /// <summary>The last burst's strength: 1 for a plain merge, more in a combo, most for a new cat.</summary>
    public float LastStrength { get; private set; }

    /// <summary>Dresses the burst for a cat of <paramref name="level"/> and plays it.</summary>
    public void Burst(int level, int chain, bool newLevel)
    {
        float strength = Strength(chain, newLevel);
        LastStrength = strength;
        var body = Pick(fur, level, FallbackFur);
        var mark = Pick(marks, level, FallbackMark);
        var eye = Pick(eyes, level, FallbackEye);
        if (stars is not null)
        {
            stars.Count = (int)(BaseStars * strength);
            stars.StartColor = Color.Lerp(body, Color.White, 0.15f);
            stars.EndColor = mark.WithAlpha(0);
            stars.SpeedMax = 300 * MathF.Sqrt(strength);
            stars.Play();
        }
        if (dots is not null)
        {
            dots.Count = (int)(BaseDots * strength);
            // The eyes' colour is each cat's brightest: it keeps a grey or a black cat's burst lively.
            dots.StartColor = eye;
            dots.EndColor = mark.WithAlpha(0);
            dots.SpeedMax = 260 * MathF.Sqrt(strength);
            dots.Play();
        }
        if (sparks is not null)
        {
            sparks.Count = (int)(BaseSparks * strength * strength);
            sparks.SpeedMin = 280;
            sparks.SpeedMax = 420 * strength;
            sparks.Play();
        }
        if (flash is not null)
        {
            float size = 1.0f + 0.4f * strength;
            // A new burst takes the flash over from the last one: the same two tweens, played again.
            flash.Node.LocalScale = new Vector2(0.3f, 0.3f);
            var grow = new Vector2(size, size);
            flashGrow = flashGrow is { IsActive: true } g ? g.Again(grow) : NewFlashGrow(flash, grow);
            var gone = flashColor.WithAlpha(0);
            flashFade = flashFade is { IsActive: true } f ? f.Again(gone) : NewFlashFade(flash, gone);
            flashFade.From(flashColor.WithAlpha(MathF.Min(1f, 0.6f + 0.2f * strength)));
        }
    }

    static Tween<Vector2> NewFlashGrow(SpriteRenderer flash, Vector2 to) => flash.Node.ScaleTo(to, 0.28f).Ease(Ease.OutQuad).AutoKill(false);

    static Tween<Color> NewFlashFade(SpriteRenderer flash, Color to) => flash.ColorTo(to, 0.32f).Ease(Ease.InQuad).AutoKill(false);

    /// <summary>
    /// Makes what the burst keeps (its flash's two tweens, halted until played, and the particles'
    /// random streams) while its pool is made when a game starts, instead of at its first burst in play.
    /// </summary>
    public void MakeKept()
    {
        stars?.MakeStream();
        dots?.MakeStream();
        sparks?.MakeStream();
        if (flash is null) return;
        flashGrow ??= NewFlashGrow(flash, Vector2.One).Halted();
        flashFade ??= NewFlashFade(flash, flashColor).Halted();
    }

    static Color Pick(Color[] colours, int level, Color fallback) =>
        level >= 0 && level < colours.Length ? colours[level] : fallback;
}
