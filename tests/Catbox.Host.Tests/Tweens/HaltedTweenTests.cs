using System.Numerics;

namespace Catbox.Host.Tests.Tweens;

public class HaltedTweenTests
{
    /// <summary>
    /// A kept tween made ahead and halted before it ever moved (a pooled piece's, made with its
    /// pool) shows nothing while it waits, and played again later moves exactly as one made then
    /// would: the same values frame by frame, its callbacks, its turn after the tweens made before.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_made_ahead_and_halted_plays_later_as_a_new_one(bool sequence)
    {
        static List<Vector2> Run(bool sequence, bool ahead)
        {
            using var w = new TweenWorld();
            var calls = new List<Vector2>();
            Tween<Vector2>? pop = null, settle = null;
            Tween Make(float to)
            {
                if (!sequence) return w.A.Move(new Vector2(to, 0), 0.2f).Ease(Ease.OutBounce).AutoKill(false).OnComplete(() => calls.Add(new(-1, -1)));
                var s = Tween.Sequence(w.A).AppendCallback(() => w.A.LocalScale = Vector2.Zero);
                s.Append(pop = w.A.ScaleTo(new Vector2(to), 0.1f).Ease(Ease.OutBounce))
                    .Append(settle = w.A.ScaleTo(new Vector2(to / 2), 0.1f))
                    .AutoKill(false);
                return s;
            }
            var kept = ahead ? Make(1f) : null;
            kept?.Halt();
            w.Step(5);
            calls.Add(sequence ? w.A.LocalScale : w.A.Position); // nothing shown while it waits
            // A newer tween on the same value, then the kept one played again (or a new one made) over it.
            if (sequence) w.A.ScaleTo(new Vector2(9f), 1f).Ease(Ease.Linear);
            else w.A.Move(new Vector2(-50f, 0), 1f).Ease(Ease.Linear);
            w.Step(3);
            if (kept is Sequence s) { s.Again(); pop!.EndAt(new Vector2(3f)); settle!.EndAt(new Vector2(1.5f)); }
            else if (kept is Tween<Vector2> t) t.Again(new Vector2(3f, 0));
            else Make(3f);
            for (int i = 0; i < 20; i++)
            {
                w.Step();
                calls.Add(sequence ? w.A.LocalScale : w.A.Position);
            }
            return calls;
        }

        var made = Run(sequence, ahead: false);
        Assert.Equal(made, Run(sequence, ahead: true));
        Assert.Equal(sequence ? Vector2.One : Vector2.Zero, made[0]);
        Assert.Contains(sequence ? new Vector2(1.5f) : new Vector2(3f, 0), made); // it reached its end
    }

    [Fact]
    public void A_kept_tween_played_again_on_another_target_moves_that_one_as_a_new_tween_would()
    {
        static (List<Vector2> A, List<Vector2> B) Run(bool again)
        {
            using var w = new TweenWorld();
            var kept = w.A.Move(new Vector2(10, 0), 0.1f).Ease(Ease.InOutBack).Loops(2, LoopKind.Yoyo).AutoKill(false);
            w.Step(30);
            w.B.Move(new Vector2(0, -40), 1f).Ease(Ease.Linear);
            w.Step(2);
            if (again) kept.AgainOn(w.B, new Vector2(20, 5)).From(new Vector2(1, 1));
            else w.B.Move(new Vector2(20, 5), 0.1f).Ease(Ease.InOutBack).Loops(2, LoopKind.Yoyo).AutoKill(false).From(new Vector2(1, 1));
            var a = new List<Vector2>();
            var b = new List<Vector2>();
            for (int i = 0; i < 20; i++)
            {
                w.Step();
                a.Add(w.A.Position);
                b.Add(w.B.Position);
            }
            return (a, b);
        }

        var made = Run(again: false);
        var played = Run(again: true);
        Assert.Equal(made.A, played.A); // the first target is left where the tween left it
        Assert.Equal(made.B, played.B);
        Assert.Contains(new Vector2(1, 1), played.B);

        using var world = new TweenWorld();
        var tween = world.A.Move(Vector2.One, 0.1f).AutoKill(false);
        Assert.Throws<ArgumentException>(() => tween.AgainOn("not a node", Vector2.One));
    }
}
