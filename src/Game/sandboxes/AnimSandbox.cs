/*
 * Builds a grid of animated figures, each carrying an animator, a pose driver and a punch counter,
 * and reports their bones as text. Build creates everything once and places the camera; from then
 * on FigurePose sets the animator's parameters, in Start for steady poses and in Update for the
 * two that change. Clip events go to PunchCounter, and BonePrinter reads counters, states and bone
 * positions in LateUpdate. The Figures array ties these together: a name selects the pose, and its
 * index must match the animator's index in the array given to BonePrinter.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// A grid of target skeletons dressed in the suggested body-part capsules, one per animation (idle, walk, run,
/// jabs, hover with air punches, climb, crawl, limp, one that keeps changing speed and one that hovers and comes
/// down in turn), to look at the clips. Without a window it prints the bone positions every second (every
/// RAGBRAWL_ANIM_EVERY frames when that is set, windowed too): <c>--sandbox anim --headless --frames 120</c>.
/// RAGBRAWL_ANIM_FOCUS names one figure for a close look.
/// </summary>
public static class AnimSandbox
{
    public const string Name = "anim";

    public static ISceneBuilder Create(int buildIndex) => new Builder(buildIndex);

    /// <summary>Figure names, left to right.</summary>
    public static readonly string[] Figures = { "Idle", "Walk", "Run", "Jabs", "HoverAirJabs", "Climb", "Crawl", "Limp", "SpeedRamp", "HoverCycle" };

    public const float Spacing = 2.2f;
    public const int Columns = 2;

    private sealed class Builder(int buildIndex) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => "AnimSandbox";

        public void Build(Scene scene)
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.BackgroundColor = ScenePalette.Sky;
            camera.FieldOfView = 50f;
            // In front of the grid, looking back at the figures' faces.
            camera.Transform.Position = new Vector3(0f, 12.5f, 7.5f);
            camera.Transform.LookAt(new Vector3(0f, 0.6f, -5.2f));
            var light = new GameObject("Directional Light").AddComponent<Light>();
            light.Transform.Rotation = MathUtil.FromEulerDegrees(50f, -30f, 0f);
            var ground = Primitives.Create(PrimitiveType.Plane, "Ground", material: ScenePalette.Ground());
            ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);

            // One mesh per bone index, made once and shared by all figures; Dress gives each
            // figure its own material for its color.
            var meshes = PartMeshes();
            var animators = new Animator[Figures.Length];
            for (int i = 0; i < Figures.Length; i++)
            {
                var figure = new GameObject(Figures[i]);
                int column = i % Columns, row = i / Columns;
                // Columns are centered on x = 0 and rows run away from the camera, 2.75 apart.
                // Index 5 (Climb) has column 1 and row 2, which gives x = 1.1 and z = -5.5.
                figure.Transform.Position = new Vector3((column - (Columns - 1) * 0.5f) * Spacing, 0f, -row * Spacing * 1.25f);
                var settings = new HumanoidAnimationSettings { HalfBody = Figures[i] == "Crawl" };
                var animator = HumanoidAnimations.AddTo(figure, settings);
                figure.AddComponent<PunchCounter>();
                var pose = figure.AddComponent<FigurePose>();
                // Kind has to be set before FigurePose.Start runs, because Start picks the pose
                // from it once.
                pose.Kind = Figures[i];
                Dress(animator.Skeleton!, meshes, ScenePalette.Colors[i % ScenePalette.Colors.Length]);

                var label = new GameObject("Label", figure.Transform).AddComponent<TextLabel3D>();
                label.Transform.LocalPosition = new Vector3(0f, 2.25f, 0f);
                label.Text = Figures[i];
                label.CharacterSize = 0.28f;
                animators[i] = animator;
            }
            // Filled in the order of Figures, since the printer labels animator i with Figures[i].
            new GameObject("BonePrinter").AddComponent<BonePrinter>().Animators = animators;

            // RAGBRAWL_ANIM_FOCUS=Jabs puts the camera close in front of one figure, three-quarters on.
            int focus = Array.IndexOf(Figures, Environment.GetEnvironmentVariable("RAGBRAWL_ANIM_FOCUS"));
            // IndexOf gives -1 when the variable is unset or matches no name exactly, case
            // included, and the view of the whole grid then stays.
            if (focus >= 0)
            {
                var at = animators[focus].Transform.Position;
                camera.Transform.Position = at + new Vector3(-1.9f, 1.7f, 3.2f);
                camera.Transform.LookAt(at + new Vector3(0f, 0.85f, 0f));
            }
        }
    }

    private static Mesh?[] PartMeshes()
    {
        // Entries stay null for bones that have no body part, and Dress skips those.
        var meshes = new Mesh?[HumanoidSkeleton.BoneCount];
        for (int b = 0; b < meshes.Length; b++)
            if (HumanoidSkeleton.TryGetBodyPart((HumanBone)b, out var part))
                meshes[b] = Mesh.CreateCapsule(part.Radius, part.Height, 4, 14);
        return meshes;
    }

    // One capsule per body part on its bone, and eyes so the facing shows.
    private static void Dress(HumanoidSkeleton skeleton, Mesh?[] meshes, Color4 color)
    {
        var skin = ScenePalette.Solid(color);
        for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
        {
            var bone = skeleton.GetBone(b);
            // The part is looked up again because its center and rotation are needed here, while
            // the mesh holds only radius and height.
            if (bone == null || meshes[b] == null || !HumanoidSkeleton.TryGetBodyPart((HumanBone)b, out var part)) continue;
            var go = new GameObject(HumanoidSkeleton.BoneNames[b] + " Part", bone);
            go.Transform.SetLocalPositionAndRotation(part.LocalCenter, part.LocalRotation);
            go.AddComponent<MeshFilter>().SharedMesh = meshes[b];
            go.AddComponent<MeshRenderer>().SharedMaterial = skin;
        }
        var head = skeleton[HumanBone.Head];
        if (head == null) return;
        var eye = new Material("Eye") { Color = new Color4(0.08f, 0.08f, 0.1f), Outline = false };
        // Runs for -1 and 1 only, which puts the eyes at x = -0.065 and x = 0.065 on the head.
        for (int side = -1; side <= 1; side += 2)
        {
            var e = Primitives.Create(PrimitiveType.Sphere, "Eye", head, eye);
            e.Transform.LocalPosition = new Vector3(0.065f * side, 0.16f, 0.15f);
            e.Transform.LocalScale = new Vector3(0.055f);
        }
    }

    /// <summary>Holds one figure in its animation.</summary>
    private sealed class FigurePose : Behaviour, IUpdate
    {
        private static readonly int MoveHash = Animator.StringToHash(HumanoidAnimations.MoveSpeed);
        public string Kind = "";
        private Animator? animator;
        private float clock;

        protected override void Start()
        {
            animator = GetComponent<Animator>();
            if (animator == null) return;
            // Idle has no case and keeps the animator's defaults; SpeedRamp and HoverCycle have
            // none either, because Update drives them.
            switch (Kind)
            {
                case "Walk": animator.SetFloat(MoveHash, 1f); break;
                case "Run": animator.SetFloat(MoveHash, 8f); break;
                case "Jabs": animator.SetLayerWeight(HumanoidAnimations.PunchLayer, 1f); break;
                case "HoverAirJabs":
                    // The trigger starts the hover, and the weight brings in the separate air
                    // punch layer on top of it.
                    animator.SetTrigger(HumanoidAnimations.Hover);
                    animator.SetLayerWeight(HumanoidAnimations.AirPunchLayer, 1f);
                    break;
                case "Climb":
                    animator.SetBool(HumanoidAnimations.Climb, true);
                    animator.SetFloat(HumanoidAnimations.ClimbSpeed, 2f);
                    break;
                case "Crawl": animator.SetBool(HumanoidAnimations.Crawl, true); break;
                case "Limp": animator.SetBool(HumanoidAnimations.Limp, true); break;
            }
        }

        public void Update()
        {
            if (animator == null) return;
            // Both the old and the new time are kept, so that HoverCycle can tell whether a mark
            // lies between them.
            float before = clock;
            clock += Time.DeltaTime;
            if (Kind == "SpeedRamp")
            {
                // Idle, walk up to a run and back over six seconds.
                float u = clock % 6f / 6f;
                // A triangle wave with its peak at half time: at 1.5 s u is 0.25 and the speed 4,
                // at 3 s it is 8, at 4.5 s it is back to 4.
                animator.SetFloat(MoveHash, 8f * (u < 0.5f ? u * 2f : 2f - u * 2f));
            }
            else if (Kind == "HoverCycle")
            {
                // Up for two seconds, down for two.
                if (Crossed(before, clock, 0.1f)) animator.SetTrigger(HumanoidAnimations.Hover);
                if (Crossed(before, clock, 2.1f)) animator.SetTrigger(HumanoidAnimations.Descend);
            }
        }

        /// <summary>
        /// True when the step from before to now passes the mark at, which repeats every 4 seconds.
        /// For at = 2.1, a step from 2.09 to 2.11 turns the floor from -1 to 0 and fires; the next
        /// time is at 6.1. A step that spans several repeats still fires once.
        /// </summary>
        private static bool Crossed(float before, float now, float at) =>
            MathF.Floor((before - at) / 4f) != MathF.Floor((now - at) / 4f);
    }

    /// <summary>Counts the jab strikes the clips report.</summary>
    private sealed class PunchCounter : Component, IAnimationEvents
    {
        /// <summary>
        /// Running totals since the figure was made; the printer reads them without resetting them.
        /// </summary>
        public int Left, Right;

        public void OnAnimationEvent(string name)
        {
            // Events with other names are ignored.
            if (name == HumanoidAnimations.LeftPunchEvent) Left++;
            else if (name == HumanoidAnimations.RightPunchEvent) Right++;
        }
    }

    private sealed class BonePrinter : Behaviour, ILateUpdate
    {
        public Animator[] Animators = Array.Empty<Animator>();
        private int frames;
        /// <summary>
        /// Zero stands for "not asked" and covers an unset variable, text that is no number, and
        /// values of zero or less.
        /// </summary>
        private readonly int asked = int.TryParse(Environment.GetEnvironmentVariable("RAGBRAWL_ANIM_EVERY"), out int n) && n > 0 ? n : 0;

        public void LateUpdate()
        {
            // The animators ran earlier in this LateUpdate pass; once a second is plenty unless asked for more.
            if (asked == 0 && WindowedHost.IsWindowOpen) return;
            // Counts the LateUpdate calls that got past the window check, so the default prints at
            // 60, 120 and so on; a setting of 10 prints at 10, 20, 30.
            if (++frames % (asked > 0 ? asked : 60) != 0) return;
            var text = new StringBuilder();
            text.Append("anim frame ").Append(frames).Append('\n');
            for (int i = 0; i < Animators.Length; i++)
            {
                var animator = Animators[i];
                var skeleton = animator.Skeleton;
                var counter = animator.GetComponent<PunchCounter>();
                text.Append("figure ").Append(Figures[i])
                    .Append(" state ").Append(animator.GetCurrentStateInfo(0).Name)
                    .Append(" punches ").Append(counter?.Left ?? 0).Append('/').Append(counter?.Right ?? 0).Append('\n');
                // A figure without a skeleton still gets its state line, just no bone lines.
                if (skeleton == null) continue;
                for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
                {
                    var bone = skeleton.GetBone(b);
                    if (bone == null) continue;
                    var p = bone.Position;
                    // The invariant culture keeps a dot as the decimal mark on every machine, so
                    // the space-separated lines can be parsed anywhere.
                    text.Append("bone ").Append(Figures[i]).Append(' ').Append(HumanoidSkeleton.BoneNames[b])
                        .Append(string.Create(CultureInfo.InvariantCulture, $" {p.X:F3} {p.Y:F3} {p.Z:F3}")).Append('\n');
                }
            }
            Console.Out.Write(text.ToString());
        }
    }
}
