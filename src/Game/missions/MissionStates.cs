/*
 * Saves for each mission id whether it is active, completed and claimed, as three separate
 * integers in PlayerPrefs; MissionManager reads them back into the mission objects on each load.
 */
using BrixUtility;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Missions;

/// <summary>The saved flags of each mission by id. Only an integer 1 counts as set.</summary>
public sealed class MissionStates : Singleton<MissionStates>
{
    public const string SAVE_MISSION_ACTIVE = "SaveMissionActive";
    public const string SAVE_MISSION_COMPLETED = "SaveMissionCompleted";
    public const string SAVE_MISSION_CLAIMED = "SaveMissionClaimed";

    /// <summary>
    /// Prefix and id are simply joined: the active flag of mission 12 is stored under
    /// SaveMissionActive12.
    /// </summary>
    public static string Key(string prefix, int id) => prefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsSet(string prefix, int id)
    {
        string key = Key(prefix, id);
        // HasInt comes first, so a missing or damaged entry reads as not set.
        return StoredValues.HasInt(key) && PlayerPrefs.GetInt(key) == 1;
    }

    public bool IsMissionActive(int id) => IsSet(SAVE_MISSION_ACTIVE, id);
    public bool IsMissionCompleted(int id) => IsSet(SAVE_MISSION_COMPLETED, id);
    public bool IsMissionClaimed(int id) => IsSet(SAVE_MISSION_CLAIMED, id);

    public void SaveMissionActive(int id) => PlayerPrefs.SetInt(Key(SAVE_MISSION_ACTIVE, id), 1);
    /// <summary>
    /// Leaves the active flag as it is, so a completed mission keeps its place among the current
    /// ones after a reload.
    /// </summary>
    public void SaveMissionCompleted(int id) => PlayerPrefs.SetInt(Key(SAVE_MISSION_COMPLETED, id), 1);
    public void SaveMissionClaimed(int id) => PlayerPrefs.SetInt(Key(SAVE_MISSION_CLAIMED, id), 1);

    /// <summary>Back to the pool: clears the completed, active and claimed flags, in that order.</summary>
    public void SaveMissionAvailable(int id)
    {
        PlayerPrefs.SetInt(Key(SAVE_MISSION_COMPLETED, id), 0);
        PlayerPrefs.SetInt(Key(SAVE_MISSION_ACTIVE, id), 0);
        PlayerPrefs.SetInt(Key(SAVE_MISSION_CLAIMED, id), 0);
    }
}
