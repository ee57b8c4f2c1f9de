using System.Text.Json.Serialization;
using RagBrawl.Engine;

namespace RagBrawl.Game;

// One mission template is one JSON file under assets/CreatedMissions. Files load in name order and a
// mission's id is its place in that order, so new files go at the end ("Mission 39.json" ...) and no file
// is ever removed or renamed: saved flags are keyed by id. Names sort as text, so numbers keep two digits.
// Shape: { "missionType": "Daily", "mission": "DailyWin", "missionText": "Win 5 rounds", "requiredPlayerLevel": 1 }

/// <summary>The definition of one mission, with its flags of the current run.</summary>
public sealed class PlayerMission : INamedResource
{
    public const string DIR_CREATED_MISSIONS = "CreatedMissions";

    public MissionType missionType;
    public string missionText = "";
    public Mission mission;
    public int requiredPlayerLevel;

    [JsonIgnore] public int MissionId;
    [JsonIgnore] public bool Active;
    [JsonIgnore] public bool Completed;
    [JsonIgnore] public bool Claimed;

    [JsonIgnore]
    public string ResourceName { get; set; } = "";

    public void SetName() { }

    public void OnMissionCompleted() { }
}
