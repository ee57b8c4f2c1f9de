using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.round;

/// <summary>A headless runtime playing a real level scene (level 1 unless told), with a chosen number of opponents on level 1.</summary>
internal sealed class LevelBed : IDisposable
{
    public const float Step = 1f / 60f;

    public LevelBed(int? opponents = null, int seed = 5, int? currentSkin = null, Action<Runtime>? prepare = null, int level = HospitalLevel.Number)
    {
        PlayerPrefs.DeleteAll();
        if (currentSkin is int skin) PlayerPrefs.SetInt(SaveData.CURRENT_SKIN, skin);
        Runtime = new Runtime(seed);
        prepare?.Invoke(Runtime);
        Assert.Null(GameLauncher.Launch(Runtime, new LaunchOptions { Level = level, Headless = true }));
        if (opponents is int count)
        {
            // the same level with the opponents this bed asks for
            Runtime.Scenes.Register(new HospitalLevel { OpponentCount = count });
            Runtime.Scenes.LoadScene(HospitalLevel.Number);
        }
        Frames(1);
    }

    public Runtime Runtime { get; }
    public GameEvents Events => GameEvents.Instance;
    public AiManager Ai => AiManager.Instance;
    public PlayerBrain Player => GameObject.FindObjectOfType<PlayerBrain>()!;
    public AiBrain[] Opponents => Ai.aiBrains;

    public void Frames(int n) => Runtime.StepFrames(n, Step);

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));

    /// <summary>Starts the round as the opening panel would, and runs a frame.</summary>
    public void Start()
    {
        Events.BeginLevelIntro();
        Frames(1);
    }

    public static AiActions ActionsOf(Brain b) => b.GetComponent<AiActions>()!;

    public void Dispose()
    {
        Runtime.Dispose();
        PlayerPrefs.DeleteAll();
    }
}
