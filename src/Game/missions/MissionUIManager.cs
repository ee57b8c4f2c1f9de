using BrixUtility;

namespace RagBrawl.Game;

public sealed class MissionUIManager : Singleton<MissionUIManager>
{
    public void CreateMissionUi(PlayerMission playerMission) { }
}
