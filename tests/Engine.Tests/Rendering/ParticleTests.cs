/*
 * Drives particle systems frame by frame without a window and checks their counts, positions and
 * colours. Effect builds a quiet system that emits only what a test asks for, with one-second
 * lifetimes and a fixed seed; the test then calls Emit or Play and advances the Runtime in steps
 * of 1/60 s. The expected counts depend on how many frames have passed, so changing a lifetime,
 * duration or burst time means recounting them.
 */
using System.Numerics;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Engine.Tests.Rendering;

public sealed class ParticleTests
{
    private static ParticleSystem Effect(Action<ParticleSystem>? setup = null)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 1f;
        ps.SetRandomSeed(7);
        // Runs last, so a test can override any of the defaults above.
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Emitted_particles_live_their_lifetime_and_the_pool_caps_them()
    {
        using var rt = new Runtime(1);
        var ps = Effect(p => p.MaxParticles = 10);
        ps.Emit(4);
        Assert.Equal(4, ps.ParticleCount);
        // Only 6 of the 20 fit beside the 4 already alive.
        ps.Emit(20);
        Assert.Equal(10, ps.ParticleCount);
        rt.StepFrames(30, 1f / 60f);
        Assert.Equal(10, ps.ParticleCount);
        // 30 + 31 frames make 1.02 s, just past the 1 s lifetime.
        rt.StepFrames(31, 1f / 60f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_stop_lets_live_particles_finish()
    {
        using var rt = new Runtime(1);
        var ps = Effect(p =>
        {
            p.Duration = 1f;
            p.Loop = true;
            // Five seconds outlast the whole test (130 frames, 2.17 s), so the counts change only
            // through bursts or the final clear.
            p.StartLifetimeMin = p.StartLifetimeMax = 5f;
            p.Bursts = [new ParticleBurst(0f, 3), new ParticleBurst(0.5f, 2)];
        });
        ps.Play();
        rt.StepFrames(20, 1f / 60f);    // 0.33 s: the first burst only
        Assert.Equal(3, ps.ParticleCount);
        rt.StepFrames(20, 1f / 60f);    // 0.67 s: both
        Assert.Equal(5, ps.ParticleCount);
        rt.StepFrames(30, 1f / 60f);    // into the second cycle
        // 70 frames are 1.17 s, so the second cycle has repeated its burst at 0 but not the one at
        // 0.5: 3 + 2 + 3 = 8.
        Assert.Equal(8, ps.ParticleCount);

        ps.Stop();
        // The burst due at 1.5 s falls within these 60 frames and must not fire.
        rt.StepFrames(60, 1f / 60f);
        Assert.Equal(8, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Theory]
    [InlineData(false, 0f, true)]   // scaled time 0 freezes the effect
    [InlineData(true, 0f, false)]   // unscaled effects keep going
    [InlineData(false, 1f, false)]
    public void Time_scale_freezes_only_effects_on_scaled_time(bool unscaled, float timeScale, bool frozen)
    {
        using var rt = new Runtime(1);
        var ps = Effect(p => { p.UseUnscaledTime = unscaled; p.GravityModifier = 1f; p.StartSpeedMin = p.StartSpeedMax = 0f; });
        ps.Emit(1);
        // The spawn position is recorded rather than assumed, since Effect leaves the shape at its
        // default.
        ps.GetParticle(0, out var start, out _, out _, out _);
        rt.Time.TimeScale = timeScale;
        rt.StepFrames(10, 1f / 60f);
        ps.GetParticle(0, out var position, out _, out _, out _);
        Assert.Equal(frozen, position == start);
    }

    [Fact]
    public void Gravity_colour_over_life_and_ground_collisions()
    {
        using var rt = new Runtime(1);
        var hits = new List<Vector3>();
        var ps = Effect(p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartSpeedMin = p.StartSpeedMax = 0f;
            p.GravityModifier = 1f;
            p.StartColor = p.StartColorAlt = Color4.Red;
            p.ColorOverLifetime = true;
            p.ColorOverLifetimeEnd = new Color4(1f, 1f, 1f, 0f);
            p.CollideWithGround = true;
            p.GroundHeight = -0.5f;
        });
        ps.ParticleCollided += (_, at) => hits.Add(at);
        ps.Transform.Position = Vector3.Zero;
        ps.Emit(1);
        rt.StepFrames(30, 1f / 60f);
        Assert.True(ps.GetParticle(0, out var position, out _, out var color, out _));
        Assert.Equal(1f, color.R, 3);
        // Half the lifetime has passed, so alpha is about halfway from 1 to 0, while red is 1 at
        // both ends.
        Assert.Equal(0.5f, color.A, 1);
        Assert.True(position.Y >= -0.5f);
        Assert.NotEmpty(hits);
        Assert.Equal(-0.5f, hits[0].Y);
    }

    [Fact]
    public void Play_and_stop_reach_child_effects()
    {
        using var rt = new Runtime(1);
        var parent = Effect();
        var child = new GameObject("child", parent.Transform).AddComponent<ParticleSystem>();
        // Set before the first step, so that a playing child can only be the work of parent.Play.
        child.PlayOnAwake = false;
        rt.Step(1f / 60f);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: true);
        Assert.False(child.IsEmitting);
        parent.Play(withChildren: false);
        Assert.False(child.IsEmitting);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var rt = new Runtime(1);
        var ps = Effect(p => { p.RateOverTime = 200f; p.MaxParticles = 300; p.Loop = true; p.CollideWithGround = true; p.GroundHeight = -1f; });
        ps.Play();
        new GameObject("cam").AddComponent<Camera>();
        var rig = new GameObject("rig").AddComponent<VirtualCamera>();
        for (int i = 0; i < 20; i++) Primitives.Create(PrimitiveType.Sphere).Transform.Position = new Vector3(i, 0, 0);
        // 200 per second with a 1 s lifetime levels off near 200 particles, under the cap of 300;
        // two seconds of warm-up reach that state before allocated bytes are counted.
        rt.StepFrames(120, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.StepFrames(120, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.IsLive);
    }
}
