using RagBrawl.Engine;

namespace RagBrawl.Game.Missions;

/// <summary>Marks one current mission as listening for reports of its goal.</summary>
public sealed class MissionTracker : Behaviour
{
    public PlayerMission? PlayerMission;
    public Mission Mission;

    public void Exterminate() => GameObject.Destroy(this);
}
