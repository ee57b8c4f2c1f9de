using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.level;

/// <summary>A headless runtime playing one real level scene, built by the level's own builder from the scene table.</summary>
internal sealed class LevelSceneBed : IDisposable
{
    public const float Step = 1f / 60f;

    public LevelSceneBed(int level, int seed = 5, int opponents = 0)
    {
        PlayerPrefs.DeleteAll();
        Runtime = new Runtime(seed);
        Assert.Null(GameLauncher.Launch(Runtime, new LaunchOptions { Level = level, Headless = true, Opponents = opponents }));
        Frames(1);
    }

    public Runtime Runtime { get; }
    public GameEvents Events => GameEvents.Instance;
    public AiManager Ai => AiManager.Instance;
    public PlayerBrain Player => AiManager.Instance._playerBrain!;
    public AiBrain[] Opponents => Ai.aiBrains;

    public void Frames(int n) => Runtime.StepFrames(n, Step);

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));

    /// <summary>Starts the round as the opening panel would, and runs a frame.</summary>
    public void Start()
    {
        Events.BeginLevelIntro();
        Frames(1);
    }

    /// <summary>Runs until <paramref name="done"/> holds or <paramref name="seconds"/> have passed; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    /// <summary>Carries a whole character (its mover and its rag-doll) so that its mover stands at <paramref name="at"/>.</summary>
    public static void Put(Brain brain, System.Numerics.Vector3 at) => brain.Root.Position += at - brain.Transform.Position;

    public static AiActions ActionsOf(Brain b) => b.GetComponent<AiActions>()!;

    public void Dispose()
    {
        Runtime.Dispose();
        PlayerPrefs.DeleteAll();
    }
}
