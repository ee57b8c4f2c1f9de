using System.Globalization;
using System.Numerics;
using System.Text;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// A line-up of target skeletons, one per animation (idle, walk, run, jabs, hover with air punches, climb,
/// crawl, limp, one that keeps changing speed and one that hovers and comes down in turn), to look at the clips. Without a renderer it prints the bone
/// positions every second (every RAGBRAWL_ANIM_EVERY frames when set); <c>--sandbox anim --headless --frames 120</c>.
/// </summary>
public static class AnimSandbox
{
    public const string Name = "anim";

    public static void Register() => Sandboxes.Register(Name, index => new Builder(index));

    /// <summary>Figure names, left to right.</summary>
    public static readonly string[] Figures = { "Idle", "Walk", "Run", "Jabs", "HoverAirJabs", "Climb", "Crawl", "Limp", "SpeedRamp", "HoverCycle" };

    public const float Spacing = 2f;

    private sealed class Builder(int buildIndex) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => "AnimSandbox";

        public void Build(Scene scene)
        {
            var animators = new Animator[Figures.Length];
            for (int i = 0; i < Figures.Length; i++)
            {
                var figure = new GameObject(Figures[i]);
                figure.Transform.Position = new Vector3((i - (Figures.Length - 1) * 0.5f) * Spacing, 0f, 0f);
                var settings = new HumanoidAnimationSettings { HalfBody = Figures[i] == "Crawl" };
                var animator = HumanoidAnimations.AddTo(figure, settings);
                figure.AddComponent<PunchCounter>();
                var pose = figure.AddComponent<FigurePose>();
                pose.Kind = Figures[i];
                animators[i] = animator;
            }
            new GameObject("BonePrinter").AddComponent<BonePrinter>().Animators = animators;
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
            switch (Kind)
            {
                case "Walk": animator.SetFloat(MoveHash, 1f); break;
                case "Run": animator.SetFloat(MoveHash, 8f); break;
                case "Jabs": animator.SetLayerWeight(HumanoidAnimations.PunchLayer, 1f); break;
                case "HoverAirJabs":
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
            float before = clock;
            clock += Time.DeltaTime;
            if (Kind == "SpeedRamp")
            {
                // Idle, walk up to a run and back over six seconds.
                float u = clock % 6f / 6f;
                animator.SetFloat(MoveHash, 8f * (u < 0.5f ? u * 2f : 2f - u * 2f));
            }
            else if (Kind == "HoverCycle")
            {
                // Up for two seconds, down for two.
                if (Crossed(before, clock, 0.1f)) animator.SetTrigger(HumanoidAnimations.Hover);
                if (Crossed(before, clock, 2.1f)) animator.SetTrigger(HumanoidAnimations.Descend);
            }
        }

        private static bool Crossed(float before, float now, float at) =>
            MathF.Floor((before - at) / 4f) != MathF.Floor((now - at) / 4f);
    }

    /// <summary>Counts the jab strikes the clips report.</summary>
    private sealed class PunchCounter : Component, IAnimationEvents
    {
        public int Left, Right;

        public void OnAnimationEvent(string name)
        {
            if (name == HumanoidAnimations.LeftPunchEvent) Left++;
            else if (name == HumanoidAnimations.RightPunchEvent) Right++;
        }
    }

    private sealed class BonePrinter : Behaviour, ILateUpdate
    {
        public Animator[] Animators = Array.Empty<Animator>();
        private int frames;
        private readonly int every = int.TryParse(Environment.GetEnvironmentVariable("RAGBRAWL_ANIM_EVERY"), out int n) && n > 0 ? n : 60;

        public void LateUpdate()
        {
            // The animators ran earlier in this LateUpdate pass; once a second is plenty unless asked for more.
            if (++frames % every != 0) return;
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
                if (skeleton == null) continue;
                for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
                {
                    var bone = skeleton.GetBone(b);
                    if (bone == null) continue;
                    var p = bone.Position;
                    text.Append("bone ").Append(Figures[i]).Append(' ').Append(HumanoidSkeleton.BoneNames[b])
                        .Append(string.Create(CultureInfo.InvariantCulture, $" {p.X:F3} {p.Y:F3} {p.Z:F3}")).Append('\n');
                }
            }
            Console.Out.Write(text.ToString());
        }
    }
}
