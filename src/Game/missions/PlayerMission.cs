using System.Text.Json.Serialization;
using RagBrawl.Engine;

namespace RagBrawl.Game.Missions;

// One mission template is one JSON file under assets/CreatedMissions, loaded in name order. Saved flags are
// keyed by the "id" written in the file, so a file that fails to load shifts no other mission; an id is never
// reused or changed. The shipped ids equal the files' old places in name order, which older saves were keyed by.
// Shape: { "id": 4, "missionType": "Daily", "mission": "DailyWin", "missionText": "Win 5 rounds", "requiredPlayerLevel": 1 }

/// <summary>The definition of one mission, with its flags of the current run.</summary>
public sealed class PlayerMission : INamedResource
{
    public const string DIR_CREATED_MISSIONS = "CreatedMissions";
    public const int NoId = -1;

    public MissionType missionType;
    public string missionText = "";
    public Mission mission;
    public int requiredPlayerLevel;

    /// <summary>The id from the file; -1 when the file gave none.</summary>
    [JsonPropertyName("id")] public int MissionId = NoId;
    [JsonIgnore] public bool Active;
    [JsonIgnore] public bool Completed;
    [JsonIgnore] public bool Claimed;

    [JsonIgnore]
    public string ResourceName { get; set; } = "";

    public void SetName() { }

    public void OnMissionCompleted() { }
}
