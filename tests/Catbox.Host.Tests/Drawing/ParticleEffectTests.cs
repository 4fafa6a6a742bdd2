/*
 * Runs ParticleEffect inside a headless host and checks its bursts, lifetimes, pausing and
 * drawing. Boot registers a scene with one "fx" node at (100, 200) and lets the test set up the
 * effect on it; the test then finds the component, calls Play and moves time on by seconds with
 * Run or by frames with Step. Particle state is read through AliveCount and GetParticle, and what
 * is drawn through a RecordingRenderer.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Drawing;

public sealed class ParticleEffectTests : IDisposable
{
    readonly TempFolder folder = new("particles", create: false);

    public void Dispose()
    {
        // Each test holds its host in a using variable, so the host is gone before its data folder
        // is disposed here.
        folder.Dispose();
    }

    HeadlessHost Boot(Vector2 scale, Action<ParticleEffect> setup) => HeadlessHost.Boot("T", folder.Path, 3, h => h.Scenes.Register("T", s =>
    {
        var n = s.Root.AddChild("fx");
        n.LocalScale = scale;
        n.LocalPosition = new Vector2(100, 200);
        setup(n.Add<ParticleEffect>());
    }));

    [Fact]
    public void A_burst_emits_its_count_and_every_particle_dies_after_its_lifetime()
    {
        using var run = Boot(Vector2.One, p => { p.Count = 25; p.LifetimeMin = 0.5f; p.LifetimeMax = 1f; });
        var fx = run.Find<ParticleEffect>()!;
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.Equal(25, fx.AliveCount);
        // Lifetimes are random within the range, so the longest is read now, while all 25
        // particles are alive, to work out when the burst must end.
        float longest = Enumerable.Range(0, 25).Max(i => fx.GetParticle(i).Lifetime);
        for (int i = 0; i < 25; i++) Assert.InRange(fx.GetParticle(i).Lifetime, 0.5f, 1f);
        run.Run(0.45f);
        Assert.Equal(25, fx.AliveCount); // none is due before the shortest lifetime
        // Frames are 1/60 s. With a longest life of 0.9 s, 27 frames have run and floor(26.99) - 1
        // = 25 more reach 0.867 s, still alive; two further frames reach 0.9 s. The 0.01 keeps
        // rounding from adding a frame when the end falls on a frame boundary.
        int framesLeft = (int)MathF.Floor((longest - 0.45f) * 60f - 0.01f) - 1;
        run.Step(framesLeft);
        Assert.True(fx.IsPlaying); // the longest-lived one is still there a frame before its end
        run.Step(2);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Play_again_restarts_the_burst_and_a_hidden_emitter_drops_its_particles()
    {
        using var run = Boot(Vector2.One, p => { p.Count = 10; p.LifetimeMin = p.LifetimeMax = 1f; });
        var fx = run.Find<ParticleEffect>()!;
        fx.Play();
        run.Run(0.5f);
        fx.Play();
        // Half a second into a 1 s life the first ten would still be alive, so 10 rather than 20
        // shows that Play replaces them.
        Assert.Equal(10, fx.AliveCount);
        for (int i = 0; i < 10; i++) Assert.Equal(0f, fx.GetParticle(i).Age);
        fx.Emit(30); // grows the array; more than Count may live
        Assert.Equal(40, fx.AliveCount);
        fx.Node.Hide();
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_stand_still_while_the_game_is_paused()
    {
        using var run = Boot(Vector2.One, p => { p.Count = 5; p.LifetimeMin = p.LifetimeMax = 0.2f; });
        var fx = run.Find<ParticleEffect>()!;
        fx.Play();
        run.Host.Time.Scale = 0;
        // One second is five lifetimes, so any time leaking through the zero scale would kill the
        // particles or move them.
        run.Run(1f);
        Assert.Equal(5, fx.AliveCount);
        Assert.Equal(Vector2.Zero, fx.GetParticle(0).Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Particles_live_in_the_node_space_and_scale_with_it(float scale)
    {
        using var run = Boot(new Vector2(scale, scale), p =>
        {
            // One speed, no gravity and a life well beyond the half second make every distance
            // exact and keep all 8 particles alive to be drawn.
            p.Count = 8; p.StartSize = p.EndSize = 10; p.Gravity = Vector2.Zero;
            p.SpeedMin = p.SpeedMax = 100; p.LifetimeMin = p.LifetimeMax = 5;
        });
        var fx = run.Find<ParticleEffect>()!;
        fx.Play();
        run.Step(30); // half a second
        var rec = new RecordingRenderer();
        run.Host.Drawing.DrawFrame(rec);
        Assert.Equal(8, rec.Sprites.Count);
        foreach (var (sprite, m, _) in rec.Sprites)
        {
            // No sprite was set on the effect, so it draws the shared soft dot.
            Assert.Same(run.Host.Drawing.SoftDot, sprite);
            var size = RecordingRenderer.WorldSize(sprite, m);
            Assert.Equal(10 * scale, size.X, 2);
            // Travelled 100 units/s for 0.5 s in the node's space, from the node's world position.
            var centre = Vector2.Transform(Vector2.Zero, m);
            // At scale 2.5 the 50 units travelled in node space become 125 in the world, and the
            // size of 10 becomes 25.
            Assert.Equal(50 * scale, Vector2.Distance(centre, new Vector2(100, 200)), 1);
        }
    }
}
