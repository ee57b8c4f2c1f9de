using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

/// <summary>
/// Lives as long as the game: when the save stops reaching the disk it tells the player once with the toast (the
/// store has logged why), and keeps offering the values held in memory to the store until they are written.
/// </summary>
public sealed class SaveProblemNotice : Behaviour, IUpdate
{
    public const string Message = "Progress cannot be saved right now.\nPlay goes on; saving is retried.";
    /// <summary>Real seconds between attempts while values wait; one attempt is a failed open or commit.</summary>
    public const float RetrySeconds = 5f;

    private int announced;
    private float sinceRetry;

    public static SaveProblemNotice Create()
    {
        var go = new GameObject(nameof(SaveProblemNotice));
        var notice = go.AddComponent<SaveProblemNotice>();
        GameObject.DontDestroyOnLoad(go);
        return notice;
    }

    public void Update()
    {
        var store = PlayerPrefs.Store;
        if (store.SaveProblemCount != announced && store.SaveProblem != null)
        {
            announced = store.SaveProblemCount;
            var toast = MessageContainer.FindOrCreate();
            toast.SetCustomMessage(Message);
            toast.ShowMessage();
        }
        if (store.PendingCount == 0 && store.SaveProblem == null)
        {
            sinceRetry = 0f;
            return;
        }
        sinceRetry += Time.UnscaledDeltaTime;
        if (sinceRetry < RetrySeconds) return;
        sinceRetry = 0f;
        store.RetrySaving();
    }
}
