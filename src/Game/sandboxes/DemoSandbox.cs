/*
 * Build assembles the camera, ground, one particle system, label and player, then hands the
 * particle system and label to Spawner, which runs the rest from its own timers. Spawner.Drop has
 * Create make a shape or takes the oldest one back, then gives it a new colour, place and motion.
 * A Faller answers its own collisions by moving and recolouring the shared particle system before
 * it emits. Create copies Spawner.Burst into the Faller, so Build has to set that field before
 * Spawner.Start drops the first shapes.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox demo`: cel-shaded, outlined boxes, spheres and capsules rain onto a ground plane and throw up
/// particles where they land, under a count-down label. A capsule walks with the joystick and shoves them about.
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
        var slab = new GameObject("Ground Collider") { Layer = GameLayers.Ground };
        // The box is 1 thick and centred at -0.5, so its top lies at y = 0, level with the visible
        // plane.
        slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);

        var burst = new GameObject("Impact Burst").AddComponent<ParticleSystem>();
        // With no play on awake and no rate, particles come only from the Emit call in
        // Faller.OnCollisionEnter.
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
        // Turns the forward axis to +Y so that the hemisphere opens upwards. The up hint has to be
        // another axis, since one parallel to forward gives no defined rotation.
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
        player.AddComponent<CapsuleCollider>();
        // Kinematic, because Walker writes the Transform itself: the capsule pushes the shapes but
        // is not pushed back or pulled down by gravity.
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<Walker>();
        player.AddComponent<BlobShadow>().Radius = 0.55f;
        var tag = new GameObject("Player Label", player.Transform).AddComponent<TextLabel3D>();
        // A local offset, so the parent's 0.8 scale puts it 1.36 above the capsule's centre, and
        // the label tilts with the walk.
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
        /// <summary>
        /// Kept between frames so that the capsule goes on facing its last direction once the stick
        /// is released.
        /// </summary>
        private float heading;

        public void Update()
        {
            if (joystick == null || joystick.IsDestroyed) joystick = GameObject.FindObjectOfType<Joystick>();
            if (joystick == null) return;
            var move = new Vector3(joystick.Horizontal, 0f, joystick.Vertical);
            var t = Transform;
            var p = t.Position + move * (5f * Time.DeltaTime);
            // The walking area reaches a little past the area Drop uses (x from -3.2 to 3.2, z
            // from -2.5 to 3.5); y is left as it was.
            t.Position = new Vector3(Math.Clamp(p.X, -4f, 4f), p.Y, Math.Clamp(p.Z, -4f, 5f));
            // Up to a stick length of 0.1 (0.01 squared) the heading holds, as Atan2(0, 0) would
            // snap it to 0. A push to the right, (1, 0, 0), gives Atan2(1, 0) = 90 degrees.
            if (move.LengthSquared() > 0.01f) heading = MathF.Atan2(move.X, move.Z) * MathUtil.Rad2Deg;
            t.Rotation = MathUtil.FromEulerDegrees(move.Length() * 15f, heading, 0f);
        }
    }

    /// <summary>Swings the virtual camera gently around the arena.</summary>
    private sealed class Orbit : Behaviour, ILateUpdate
    {
        public void LateUpdate()
        {
            // Swings 0.35 rad each way, about 20 degrees, and one full swing takes 2π / 0.25,
            // about 25 s.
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
        /// <summary>
        /// Oldest first: Drop takes from index 0 and adds at the end.
        /// </summary>
        private readonly List<Faller> live = new();
        private float nextDrop;
        private float waveTimer = 5f;
        private int spawned;
        /// <summary>
        /// No countdown value equals -1, so the first Update writes the label.
        /// </summary>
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
                // Set, not added to, so a long frame yields one drop and no catching up.
                nextDrop = 0.45f;
                Drop(GameRandom.Range(7f, 11f));
            }
            if (waveTimer <= 0f)
            {
                waveTimer = 5f;
                for (int i = 0; i < 5; i++) Drop(GameRandom.Range(8f, 12f));
            }
            // waveTimer is above 0 and at most 5 here, so the label runs from 5 to 1 and never
            // shows 0: 0.2 s left reads 1.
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
            // At 30 shapes the oldest is dropped again with its shape, size and mass unchanged, so
            // the count stays at 30.
            if (live.Count >= 30)
            {
                faller = live[0];
                live.RemoveAt(0);
            }
            else faller = Create((spawned % 3) switch { 0 => PrimitiveType.Cube, 1 => PrimitiveType.Sphere, _ => PrimitiveType.Capsule });
            // The shape is chosen before this step and the colour after it: the first drop is a
            // cube with colour index 1.
            spawned++;
            var color = ScenePalette.Colors[spawned % ScenePalette.Colors.Length];
            faller.GetComponent<MeshRenderer>()!.SharedMaterial = ScenePalette.Solid(color);
            faller.Color = color;
            var t = faller.Transform;
            t.Position = new Vector3(GameRandom.Range(-3.2f, 3.2f), height, GameRandom.Range(-2.5f, 3.5f));
            t.Rotation = MathUtil.FromEulerDegrees(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f));
            var body = faller.GetComponent<Rigidbody>()!;
            // Both velocities are overwritten, since a recycled body would otherwise carry on with
            // its old motion.
            body.Velocity = new Vector3(GameRandom.Range(-1f, 1f), 0f, GameRandom.Range(-1f, 1f));
            body.AngularVelocity = GameRandom.OnUnitSphere * GameRandom.Range(1f, 4f);
            live.Add(faller);
        }

        private Faller Create(PrimitiveType type)
        {
            var go = Primitives.Create(type, type.ToString());
            float scale = type == PrimitiveType.Capsule ? GameRandom.Range(0.55f, 0.8f) : GameRandom.Range(0.7f, 1.3f);
            go.Transform.LocalScale = new Vector3(scale);
            switch (type)
            {
                case PrimitiveType.Cube: go.AddComponent<BoxCollider>(); break;
                case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
                default: go.AddComponent<CapsuleCollider>(); break;
            }
            // Mass follows volume: a scale of 0.7 gives 0.343, a scale of 1.3 gives 2.197.
            go.AddComponent<Rigidbody>().Mass = scale * scale * scale;
            go.AddComponent<BlobShadow>().Radius = 0.6f * scale * (type == PrimitiveType.Capsule ? 1.3f : 1f);
            var faller = go.AddComponent<Faller>();
            faller.Burst = Burst;
            return faller;
        }
    }

    /// <summary>Throws up particles in its colour where it hits something hard enough.</summary>
    private sealed class Faller : Behaviour, ICollisionEnter
    {
        public ParticleSystem? Burst;
        public Color4 Color;

        public void OnCollisionEnter(Collision collision)
        {
            float speed = collision.RelativeVelocity.Length();
            // Contacts slower than 3 units a second stay quiet, and the contact count is tested
            // because GetContact(0) below needs one.
            if (Burst == null || speed < 3f || collision.ContactCount == 0) return;
            var at = collision.GetContact(0).Point;
            Burst.Transform.Position = at;
            Burst.StartColor = Color;
            Burst.StartColorAlt = Color4.Lerp(Color, Color4.White, 0.5f);
            // A speed of 3 gives 4, raised to 6; 10 gives 16; 20 gives 32, cut to 24.
            Burst.Emit(Math.Clamp((int)(speed * 1.6f), 6, 24));
        }
    }
}
