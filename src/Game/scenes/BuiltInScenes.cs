/*
 * Hands SceneCatalog a factory for each listed scene number, covering the boot, mission and
 * leaderboard scenes and five levels.
 */
namespace RagBrawl.Game.Scenes;

/// <summary>Scene builders that replace the catalogue's defaults; runs before the catalogue registers its scenes.</summary>
public static class BuiltInScenes
{
    /// <summary>
    /// Nothing is built here: each lambda creates a fresh builder only when it is invoked. A
    /// scene's number and its builder must stay paired, since the number is the key.
    /// </summary>
    public static void Register()
    {
        SceneCatalog.SetBuilder(SceneCatalog.BootScene, static () => new BootScene());
        SceneCatalog.SetBuilder(Levels.HospitalLevel.Number, static () => new Levels.HospitalLevel());
        SceneCatalog.SetBuilder(Levels.ApartmentLevel.Number, static () => new Levels.ApartmentLevel());
        SceneCatalog.SetBuilder(Levels.BalloonLevel.Number, static () => new Levels.BalloonLevel());
        SceneCatalog.SetBuilder(Levels.LighthouseLevel.Number, static () => new Levels.LighthouseLevel());
        SceneCatalog.SetBuilder(Levels.BasketballLevel.Number, static () => new Levels.BasketballLevel());
        SceneCatalog.SetBuilder(SceneCatalog.MissionScene, static () => new MissionScene());
        SceneCatalog.SetBuilder(SceneCatalog.LeaderboardScene, static () => new LeaderboardScene());
    }
}
