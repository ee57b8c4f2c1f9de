using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Demos;

/// <summary>
/// `--sandbox demo`: cel-shaded, outlined boxes, spheres and capsules rain onto a ground plane and throw up
/// particles where they land, under a count-down label. The bounce is a small kinematic stand-in of its own;
/// the physics layer replaces it once it lands.
/// </summary>
public sealed class DemoSandbox : ISceneBuilder
{
    public DemoSandbox(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public string Name => "DemoSandbox";

    public void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = ScenePalette.Sky;

        var rig = new GameObject("Orbit Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Lens.FieldOfView = 52f;
        rig.AddComponent<Orbit>();

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.FromEulerDegrees(55f, 35f, 0f);
        RenderSettings.Bloom = true;

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", material: ScenePalette.Ground());
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);

        var burst = new GameObject("Impact Burst").AddComponent<ParticleSystem>();
        burst.PlayOnAwake = false;
        burst.RateOverTime = 0f;
        burst.Shape = ParticleShape.Hemisphere;
        burst.ShapeRadius = 0.3f;
        burst.StartSpeedMin = 2.5f;
        burst.StartSpeedMax = 5.5f;
        burst.StartLifetimeMin = 0.5f;
        burst.StartLifetimeMax = 0.9f;
        burst.StartSizeMin = 0.12f;
        burst.StartSizeMax = 0.24f;
        burst.GravityModifier = 1.2f;
        burst.MaxParticles = 400;
        burst.RenderMode = ParticleRenderMode.Cube;
        burst.ColorOverLifetime = true;
        burst.ColorOverLifetimeEnd = new Color4(1f, 1f, 1f, 0f);
        burst.EndSizeMultiplier = 0.3f;
        burst.CollideWithGround = true;
        burst.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);

        var glow = Primitives.Create(PrimitiveType.Sphere, "Glow Orb", material: new Material("Glow")
        {
            Color = Color4.FromHex("#FFE9A0"),
            EmissionColor = new Color4(1f, 0.75f, 0.3f),
        });
        glow.Transform.Position = new Vector3(2.6f, 3.2f, 3.5f);
        glow.Transform.LocalScale = new Vector3(0.8f);

        var label = new GameObject("Countdown").AddComponent<TextLabel3D>();
        label.Transform.Position = new Vector3(0f, 5.2f, 0f);
        label.CharacterSize = 1.1f;
        label.Color = ScenePalette.Colors[1];

        new GameObject("Joystick").AddComponent<Joystick>();
        var player = Primitives.Create(PrimitiveType.Capsule, "Player", material: new Material("Player") { Color = Color4.White });
        player.Transform.Position = new Vector3(0f, 1f, -1.5f);
        player.Transform.LocalScale = new Vector3(0.8f);
        player.AddComponent<Walker>();
        player.AddComponent<BlobShadow>().Radius = 0.55f;
        var tag = new GameObject("Player Label", player.Transform).AddComponent<TextLabel3D>();
        tag.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        tag.CharacterSize = 0.45f;
        tag.Text = "you";

        var spawner = new GameObject("Spawner").AddComponent<Spawner>();
        spawner.Burst = burst;
        spawner.Label = label;
    }

    /// <summary>Walks the player's capsule with the joystick (finger, WASD, arrows or a gamepad) and tilts it into the walk.</summary>
    private sealed class Walker : Behaviour, IUpdate
    {
        private Joystick? joystick;
        private float heading;

        public void Update()
        {
            if (joystick == null || joystick.IsDestroyed) joystick = GameObject.FindObjectOfType<Joystick>();
            if (joystick == null) return;
            var move = new Vector3(joystick.Horizontal, 0f, joystick.Vertical);
            var t = Transform;
            var p = t.Position + move * (5f * Time.DeltaTime);
            t.Position = new Vector3(Math.Clamp(p.X, -4f, 4f), p.Y, Math.Clamp(p.Z, -4f, 5f));
            if (move.LengthSquared() > 0.01f) heading = MathF.Atan2(move.X, move.Z) * MathUtil.Rad2Deg;
            t.Rotation = MathUtil.FromEulerDegrees(move.Length() * 15f, heading, 0f);
        }
    }

    /// <summary>Swings the virtual camera gently around the arena.</summary>
    private sealed class Orbit : Behaviour, ILateUpdate
    {
        public void LateUpdate()
        {
            float a = MathF.Sin(Time.TimeSinceStart * 0.25f) * 0.35f;
            var target = new Vector3(0f, 1.2f, 0f);
            Transform.Position = target + new Vector3(MathF.Sin(a) * 14f, 8.5f, -MathF.Cos(a) * 14f);
            Transform.LookAt(target);
        }
    }

    /// <summary>Drops a new shape every so often and recycles the oldest; counts down to the next wave.</summary>
    private sealed class Spawner : Behaviour, IUpdate
    {
        public ParticleSystem? Burst;
        public TextLabel3D? Label;
        private readonly List<Faller> live = new();
        private float nextDrop;
        private float waveTimer = 5f;
        private int spawned;
        private int shownSeconds = -1;

        protected override void Start()
        {
            // A first handful already in the air, so a short run still shows landings.
            for (int i = 0; i < 8; i++) Drop(3f + i * 1.1f);
        }

        public void Update()
        {
            float dt = Time.DeltaTime;
            nextDrop -= dt;
            waveTimer -= dt;
            if (nextDrop <= 0f)
            {
                nextDrop = 0.45f;
                Drop(GameRandom.Range(7f, 11f));
            }
            if (waveTimer <= 0f)
            {
                waveTimer = 5f;
                for (int i = 0; i < 5; i++) Drop(GameRandom.Range(8f, 12f));
            }
            int seconds = (int)MathF.Ceiling(waveTimer);
            if (Label != null && seconds != shownSeconds)
            {
                shownSeconds = seconds;
                Label.Text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        private void Drop(float height)
        {
            Faller faller;
            if (live.Count >= 26)
            {
                faller = live[0];
                live.RemoveAt(0);
            }
            else
            {
                var type = (spawned % 3) switch { 0 => PrimitiveType.Cube, 1 => PrimitiveType.Sphere, _ => PrimitiveType.Capsule };
                var go = Primitives.Create(type, type.ToString());
                go.AddComponent<BlobShadow>();
                faller = go.AddComponent<Faller>();
                faller.Shape = type;
                faller.Burst = Burst;
            }
            spawned++;
            var color = ScenePalette.Colors[spawned % ScenePalette.Colors.Length];
            faller.GetComponent<MeshRenderer>()!.SharedMaterial = ScenePalette.Solid(color);
            faller.Color = color;
            float scale = faller.Shape == PrimitiveType.Capsule ? GameRandom.Range(0.55f, 0.8f) : GameRandom.Range(0.7f, 1.3f);
            faller.Transform.LocalScale = new Vector3(scale);
            faller.GetComponent<BlobShadow>()!.Radius = 0.6f * scale * (faller.Shape == PrimitiveType.Capsule ? 1.3f : 1f);
            faller.Transform.Position = new Vector3(GameRandom.Range(-3.2f, 3.2f), height, GameRandom.Range(-2.5f, 3.5f));
            faller.Transform.Rotation = MathUtil.FromEulerDegrees(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f));
            faller.Velocity = new Vector3(GameRandom.Range(-1f, 1f), 0f, GameRandom.Range(-1f, 1f));
            faller.Spin = GameRandom.OnUnitSphere * GameRandom.Range(90f, 260f);
            live.Add(faller);
        }
    }

    /// <summary>Falls, bounces on y = 0 with some loss, and settles flat; bursts particles on hard landings.</summary>
    private sealed class Faller : Behaviour, IUpdate
    {
        public PrimitiveType Shape;
        public ParticleSystem? Burst;
        public Color4 Color;
        public Vector3 Velocity;
        public Vector3 Spin;
        private const float Gravity = -18f;

        public void Update()
        {
            float dt = Time.DeltaTime;
            if (dt <= 0f) return;
            var t = Transform;
            Velocity.Y += Gravity * dt;
            var position = t.Position + Velocity * dt;
            if (Spin.LengthSquared() > 1e-4f)
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Spin), Spin.Length() * MathUtil.Deg2Rad * dt) * t.Rotation);

            float bottom = position.Y - ExtentDown(t);
            if (bottom <= 0f)
            {
                position.Y -= bottom;
                if (Velocity.Y < -3f)
                {
                    if (Burst != null)
                    {
                        Burst.Transform.Position = new Vector3(position.X, 0.05f, position.Z);
                        Burst.StartColor = Color;
                        Burst.StartColorAlt = Color4.Lerp(Color, Color4.White, 0.5f);
                        Burst.Emit(Math.Clamp((int)(-Velocity.Y * 1.6f), 6, 24));
                    }
                    Velocity.Y = -Velocity.Y * 0.45f;
                    Spin *= 0.5f;
                }
                else
                {
                    Velocity.Y = 0f;
                    Spin *= MathF.Max(0f, 1f - 6f * dt);
                    Settle(t, dt);
                }
                Velocity.X *= MathF.Max(0f, 1f - 3f * dt);
                Velocity.Z *= MathF.Max(0f, 1f - 3f * dt);
            }
            t.Position = position;
        }

        /// <summary>How far the shape reaches below its centre in its current pose.</summary>
        private float ExtentDown(Transform t)
        {
            float s = t.LocalScale.X;
            var right = t.Right; var up = t.Up; var forward = t.Forward;
            return Shape switch
            {
                PrimitiveType.Cube => 0.5f * s * (MathF.Abs(right.Y) + MathF.Abs(up.Y) + MathF.Abs(forward.Y)),
                PrimitiveType.Capsule => s * (0.5f + 0.5f * MathF.Abs(up.Y)),
                _ => 0.5f * s,
            };
        }

        /// <summary>Tips a resting shape onto a face (boxes) or its side (capsules).</summary>
        private void Settle(Transform t, float dt)
        {
            if (Shape == PrimitiveType.Sphere) return;
            Quaternion target;
            if (Shape == PrimitiveType.Capsule)
            {
                var up = t.Up;
                var flat = new Vector3(up.X, 0f, up.Z);
                if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitX;
                target = FromTo(up, Vector3.Normalize(flat)) * t.Rotation;
            }
            else
            {
                var axis = t.Right;
                foreach (var a in stackalloc Vector3[] { t.Up, t.Forward })
                    if (MathF.Abs(a.Y) > MathF.Abs(axis.Y)) axis = a;
                if (axis.Y < 0f) axis = -axis;
                target = FromTo(axis, Vector3.UnitY) * t.Rotation;
            }
            t.Rotation = Quaternion.Slerp(t.Rotation, target, MathUtil.Clamp01(8f * dt));
        }

        private static Quaternion FromTo(Vector3 from, Vector3 to)
        {
            var axis = Vector3.Cross(from, to);
            float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
            if (axis.LengthSquared() < 1e-10f) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        }
    }
}
