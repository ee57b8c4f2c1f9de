/*
 * Runs one particle effect out of a fixed-size array in which the first count slots are the live
 * particles. While enabled, the component sits in the runtime's render world, which calls Simulate
 * once per late frame and Draw for each camera whose culling mask includes its layer. Simulate
 * lets Advance turn elapsed time into calls to Spawn, then ages, moves and removes particles.
 * Three flags steer playback: emitting can end while playing holds until the last particle dies,
 * and paused freezes both. Removal fills gaps from the end, so an index does not identify a
 * particle across frames.
 */
using System.Numerics;
using Raylib_cs;

namespace RagBrawl.Engine.Rendering;

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box }
public enum ParticleRenderMode { Billboard, Cube }
public enum ParticleSpace { World, Local }

/// <summary>A number of particles emitted at a time into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A pooled particle effect: emission by rate and bursts over a cycle, or on demand with <see cref="Emit"/>;
/// random start lifetime, speed, size and colour; gravity, drag, colour and size over life; an optional ground
/// plane to bounce on. Drawn as camera-facing quads (or small cubes) after the opaque pass. Shapes emit along
/// the object's +Z (cone, hemisphere). Random numbers are the effect's own, so effects never shift gameplay's.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistered
{
    /// <summary>
    /// SimulationSpace decides whether Position and Velocity are in world space or in the object's
    /// local space. Slots are reused without being cleared, so Spawn has to set each field.
    /// </summary>
    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color4 Color;
    }

    /// <summary>
    /// Slots from count upward hold stale data. It is null until EnsurePool first runs, and count
    /// is 0 whenever it is null.
    /// </summary>
    [NotCloned] private Particle[]? pool;
    private int count;
    private bool playing, emitting, paused;
    /// <summary>
    /// emitAccumulator holds the fraction of a particle still owed by the rate, and delayLeft drops
    /// to zero or below once the start delay is over.
    /// </summary>
    private float cycleTime, emitAccumulator, delayLeft;
    private ParticleBurst[] bursts = [];
    /// <summary>
    /// Runs parallel to bursts and must have the same length; an entry is true once that burst has
    /// fired in the current cycle.
    /// </summary>
    private bool[] burstFired = [];
    private uint rng = NextSeed();
    /// <summary>
    /// Slot in the render world's particle list, or -1 when unlisted. Registry writes it on add, on
    /// remove and when a swap moves this item.
    /// </summary>
    internal int RegistryIndex { get; set; } = -1;
    int IRegistered.RegistryIndex { get => RegistryIndex; set => RegistryIndex = value; }

    // ---- main module ----
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 5f;
    public float StartSpeedMax { get; set; } = 5f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;
    public Color4 StartColor { get; set; } = Color4.White;
    /// <summary>Each particle's start colour is a random blend between <see cref="StartColor"/> and this.</summary>
    public Color4 StartColorAlt { get; set; } = Color4.White;
    public float GravityModifier { get; set; }
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 200;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    /// <summary>Runs on real time, so the effect keeps moving while the world is slowed or frozen.</summary>
    public bool UseUnscaledTime { get; set; }

    // ---- emission and shape ----
    public float RateOverTime { get; set; } = 10f;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.5f;
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----
    public bool ColorOverLifetime { get; set; }
    public Color4 ColorOverLifetimeStart { get; set; } = Color4.White;
    public Color4 ColorOverLifetimeEnd { get; set; } = new(1, 1, 1, 0);
    /// <summary>Size multiplier reached at the end of a particle's life (1 keeps the size).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    // ---- collision ----
    public bool CollideWithGround { get; set; }
    public float GroundHeight { get; set; }
    public float Bounce { get; set; } = 0.3f;
    /// <summary>Raised when a particle hits the ground plane, with the point of impact.</summary>
    public event Action<ParticleSystem, Vector3>? ParticleCollided;

    // ---- rendering ----
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    public bool Additive { get; set; }

    public ParticleBurst[] Bursts
    {
        // Hands out a copy, because an array changed from outside would bypass the setter that
        // keeps burstFired in step.
        get => (ParticleBurst[])bursts.Clone();
        // Marks each new burst as unfired, so one whose time has already passed in this cycle
        // fires on the next step.
        set { bursts = (ParticleBurst[])value.Clone(); burstFired = new bool[bursts.Length]; }
    }

    /// <summary>
    /// Stays true after Stop while particles are still finishing; IsEmitting is the one that turns
    /// false at once.
    /// </summary>
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    public bool IsEmitting => playing && emitting;
    public int ParticleCount => count;
    /// <summary>True while it plays or still has particles.</summary>
    public bool IsAlive => (playing && emitting) || count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => cycleTime;

    /// <summary>
    /// Without a current runtime there is no id source, so a fixed seed is used and effects made
    /// that way share one sequence.
    /// </summary>
    private static uint NextSeed() => Runtime.HasCurrent ? Runtime.Current.Ids.NextParticleSeed() : 0x9E3779B9u;

    /// <summary>Restarts the random sequence, for effects that must look the same every run.</summary>
    public void SetRandomSeed(uint seed) => rng = seed | 1u;

    protected override void OnEnable()
    {
        RenderWorld.Of(Runtime.Current).Add(this);
    }

    protected override void Start()
    {
        // sized here so the first burst of a hit does not allocate mid-fight
        EnsurePool();
        if (PlayOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        // Uses Find, not Of, so that disabling does not create a render world just to leave it.
        RenderWorld.Find(Runtime.Current)?.Remove(this);
        count = 0;
        // This is enough for a later Play to restart the cycle even though emitting may still be
        // true, since Play tests both flags.
        playing = false;
    }

    protected override void OnCloned(Component source)
    {
        // Gives the copy state of its own: no particles, no registry slot, a new seed so it does
        // not mirror the source, and a separate burstFired array so a burst fired in one is not
        // marked in the other.
        pool = null;
        count = 0;
        RegistryIndex = -1;
        rng = NextSeed();
        burstFired = new bool[bursts.Length];
    }

    public void Play(bool withChildren = true)
    {
        // A paused effect resumes where it was, and one that is still emitting is left alone. Only
        // a stopped or finished effect starts a new cycle, and its leftover particles stay alive
        // beside the new ones.
        if (paused) paused = false;
        else if (!playing || !emitting)
        {
            playing = true;
            emitting = true;
            cycleTime = 0f;
            emitAccumulator = 0f;
            delayLeft = StartDelay;
            Array.Clear(burstFired);
        }
        // Children are called with false because ForChildren already walks the whole subtree;
        // passing true would reach grandchildren more than once.
        if (withChildren) ForChildren(this.Transform, static p => p.Play(false));
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        emitting = false;
        // Clearing the pause lets the remaining particles move and die, after which Simulate
        // resets playing.
        paused = false;
        if (clear) { count = 0; playing = false; }
        if (withChildren) ForChildren(this.Transform, clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
    }

    public void Pause(bool withChildren = true)
    {
        // An effect that only received particles through Emit is not playing, so pausing does not
        // hold it.
        if (playing) paused = true;
        if (withChildren) ForChildren(this.Transform, static p => p.Pause(false));
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(this.Transform, static p => p.Clear(false));
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        // Zero or a negative n does nothing, and particles beyond the pool's size are dropped by
        // Spawn.
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>
    /// Walks the tree below t depth first, leaving out t itself and passing through objects that
    /// have no particle system.
    /// </summary>
    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps != null) action(ps);
            ForChildren(child, action);
        }
    }

    // ---- simulation ----

    internal void Simulate(float scaledDt, float unscaledDt)
    {
        float dt = UseUnscaledTime ? unscaledDt : scaledDt;
        // A dt of zero, as in a frozen world on scaled time, leaves particles and cycle untouched.
        if (paused || dt <= 0f) return;
        // Emission comes before the step, so particles born here are also aged and moved by the
        // full dt below.
        if (playing && emitting) Advance(dt);

        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        // Linear drag: Drag 5 with dt 0.1 keeps 0.5 of the speed. The floor at zero stops a long
        // step from reversing the motion, as Drag 20 with dt 0.1 would otherwise give -1.
        float dragFactor = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        // Must be read after Advance, because a spawn can replace the array when MaxParticles has
        // changed.
        var particles = pool;
        // Runs backwards so that the slot moved in from the end has already been stepped. With
        // five live and slot 2 expiring, slot 4 moves to 2, and it was handled two rounds earlier.
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles![i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * dragFactor;
            p.Position += p.Velocity * dt;
            // Only falling particles bounce, so one already on its way up is not turned back down.
            // A fall at -10 with Bounce 0.3 leaves at 3, with 80% of its sideways speed. The
            // height is compared in simulation space.
            if (CollideWithGround && p.Position.Y < GroundHeight && p.Velocity.Y < 0f)
            {
                p.Position.Y = GroundHeight;
                p.Velocity = new Vector3(p.Velocity.X * 0.8f, -p.Velocity.Y * Bounce, p.Velocity.Z * 0.8f);
                ParticleCollided?.Invoke(this, p.Position);
            }
        }
        if (playing && !emitting && count == 0) playing = false;
    }

    private void Advance(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            // Time left over from the delay goes into the cycle: with 0.1 to wait and a dt of
            // 0.25, delayLeft becomes -0.15 and the cycle advances by 0.15.
            dt = -delayLeft;
        }
        cycleTime += dt;
        for (int i = 0; i < bursts.Length; i++)
        {
            if (burstFired[i] || bursts[i].Time > cycleTime) continue;
            burstFired[i] = true;
            Emit(bursts[i].Count);
        }
        // Carrying the fraction keeps the rate right at any frame rate. At 10 per second and dt
        // 0.016 each step adds 0.16, so the seventh reaches 1.12, emits one and keeps 0.12.
        emitAccumulator += RateOverTime * dt;
        int n = (int)emitAccumulator;
        emitAccumulator -= n;
        Emit(n);
        float duration = MathF.Max(0.01f, Duration);
        if (cycleTime >= duration)
        {
            if (Loop)
            {
                // Subtracting keeps the overshoot, so cycles do not drift: 5.02 with a duration of
                // 5 becomes 0.02. The loop below then fires bursts already due in the new cycle,
                // such as one at time 0, without waiting a frame.
                cycleTime -= duration;
                Array.Clear(burstFired);
                for (int i = 0; i < bursts.Length; i++)
                {
                    if (bursts[i].Time > cycleTime) continue;
                    burstFired[i] = true;
                    Emit(bursts[i].Count);
                }
            }
            else emitting = false;
        }
    }

    private float Next01()
    {
        // A 32-bit xorshift, whose state must not be zero or it would stay zero; SetRandomSeed
        // sets the lowest bit for that reason. The upper 24 bits divided by 2^24 give a value from
        // 0 up to but not including 1.
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    /// <summary>
    /// Equal bounds still use up a random number, so the draws per particle do not depend on
    /// whether a range is fixed.
    /// </summary>
    private float Range(float a, float b) => a + (b - a) * Next01();

    private Vector3 RandomUnit()
    {
        // An even height and an even angle spread directions evenly over the sphere. Max guards
        // the square root against a slightly negative value from rounding.
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void EnsurePool()
    {
        // Each spawn comes through here, so a new MaxParticles takes effect at the next one. Going
        // from 200 to 50 with 80 alive keeps the first 50 slots; zero or less gives a pool of one.
        int max = Math.Max(1, MaxParticles);
        if (pool != null && pool.Length == max) return;
        var old = pool;
        pool = new Particle[max];
        if (old != null) { count = Math.Min(count, max); Array.Copy(old, pool, count); }
        else count = 0;
    }

    private void Spawn()
    {
        EnsurePool();
        int max = pool!.Length;
        // A full pool drops the newcomer instead of replacing an old particle, and does so before
        // any random number is drawn.
        if (count >= max) return;

        Vector3 localPos, localDir;
        switch (Shape)
        {
            case ParticleShape.Point:
                localPos = Vector3.Zero; localDir = RandomUnit(); break;
            case ParticleShape.Sphere:
                // The cube root fills the volume evenly: half the radius encloses an eighth of the
                // volume, and a draw of 0.125 lands exactly there.
                localDir = RandomUnit(); localPos = localDir * ShapeRadius * MathF.Cbrt(Next01()); break;
            case ParticleShape.Hemisphere:
                // Mirroring the lower half upward keeps the spread even and the number of random
                // draws fixed, unlike drawing again.
                localDir = RandomUnit(); if (localDir.Z < 0f) localDir.Z = -localDir.Z;
                localPos = localDir * ShapeRadius * MathF.Cbrt(Next01()); break;
            case ParticleShape.Box:
                localPos = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * BoxSize; localDir = Vector3.UnitZ; break;
            default:
            {
                // The square root spreads starting points evenly over the disc instead of crowding
                // its centre.
                float a = Next01() * MathF.Tau, r = MathF.Sqrt(Next01());
                var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                localPos = disc * ShapeRadius;
                // The clamp stays short of 90 degrees, where the tangent blows up. Lean grows with
                // distance from the axis: at 25 degrees a rim particle leans the full 25 and one
                // halfway out about 13, so the paths fan out.
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                localDir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
            }
        }
        ref var p = ref pool[count++];
        float speed = Range(StartSpeedMin, StartSpeedMax);
        if (SimulationSpace == ParticleSpace.World)
        {
            var t = Transform;
            p.Position = t.TransformPoint(localPos);
            p.Velocity = t.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        p.Age = 0f;
        // The floor keeps Age divided by Lifetime defined when the range is zero or negative.
        p.Lifetime = MathF.Max(0.01f, Range(StartLifetimeMin, StartLifetimeMax));
        p.Size = Range(StartSizeMin, StartSizeMax);
        p.Color = Color4.Lerp(StartColor, StartColorAlt, Next01());
    }

    /// <summary>Reads one live particle, for tests and tools.</summary>
    public bool GetParticle(int index, out Vector3 position, out Vector3 velocity, out Color4 color, out float size)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends. Passing it means count is above zero and the pool exists.
        if ((uint)index >= (uint)count) { position = velocity = default; color = default; size = 0; return false; }
        ref var p = ref pool![index];
        float life = p.Age / p.Lifetime;
        position = SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);
        velocity = p.Velocity;
        color = ColorAt(in p, life);
        // Scales linearly with life: size 0.2 with a multiplier of 3 is 0.4 at half life.
        size = p.Size * (1f + (EndSizeMultiplier - 1f) * life);
        return true;
    }

    private Color4 ColorAt(in Particle p, float life) =>
        ColorOverLifetime ? p.Color * Color4.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, life) : p.Color;

    // ---- drawing (inside the 3D pass, default shader, batched) ----

    internal void Draw(Vector3 right, Vector3 up)
    {
        if (count == 0) return;
        bool local = SimulationSpace == ParticleSpace.Local;
        // The matrix moves only the centres of local particles. Corners are offset afterwards in
        // world space, so quads still face the camera and the object's scale does not change their
        // size.
        var m = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var particles = pool!;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        if (RenderMode == ParticleRenderMode.Cube)
        {
            // Six faces of four vertices each. Asking for the room first flushes the batch if the
            // whole effect would not fit in what is left.
            Rlgl.CheckRenderBatchLimit(count * 24);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                float life = p.Age / p.Lifetime;
                var c = ColorAt(in p, life).ToRaylib();
                float h = p.Size * (1f + (EndSizeMultiplier - 1f) * life) * 0.5f;
                var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                Cube(pos, h, c);
            }
            Rlgl.End();
        }
        else
        {
            Rlgl.CheckRenderBatchLimit(count * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                float life = p.Age / p.Lifetime;
                var c = ColorAt(in p, life).ToRaylib();
                // Half the edge length, because the corners lie at plus and minus h from the
                // centre.
                float h = p.Size * (1f + (EndSizeMultiplier - 1f) * life) * 0.5f;
                var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                var r = right * h;
                var u = up * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(pos - r - u); Vertex(pos + r - u); Vertex(pos + r + u); Vertex(pos - r + u);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static void Cube(Vector3 c, float h, Color col)
    {
        // Shaded faces give the small cubes some form without a lighting pass.
        Face(c, h, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, col, 1f);
        Face(c, h, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, col, 0.55f);
        Face(c, h, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, col, 0.8f);
        Face(c, h, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, col, 0.7f);
        Face(c, h, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, col, 0.75f);
        Face(c, h, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, col, 0.85f);
    }

    /// <summary>
    /// Draws the square whose centre lies h along n, with s and t spanning it. Shade darkens the
    /// colour but not alpha: a channel of 200 at 0.55 becomes 110.
    /// </summary>
    private static void Face(Vector3 c, float h, Vector3 n, Vector3 s, Vector3 t, Color col, float shade)
    {
        Rlgl.Color4ub((byte)(col.R * shade), (byte)(col.G * shade), (byte)(col.B * shade), col.A);
        var f = c + n * h;
        s *= h; t *= h;
        Vertex(f - s - t); Vertex(f + s - t); Vertex(f + s + t); Vertex(f - s + t);
    }
}
