using System.Globalization;
using RagBrawl.Engine;

namespace RagBrawl.Game.Services;

/// <summary>
/// Starts the remote-configuration service, gives it the game's defaults and fetches and activates its values.
/// Two continuations run on the thread pool, and they only set the defaults or log; the main thread sees their
/// tasks finish in Update and takes every further step (the ready flag, the fetch, the activation) itself.
/// </summary>
public sealed class RemoteConfigInitializer : Behaviour, IUpdate
{
    public static RemoteConfigInitializer? instance { get => Persistent<RemoteConfigInitializer>.Instance; set => Persistent<RemoteConfigInitializer>.Instance = value; }

    /// <summary>Set to 0 to run as if the service could not start.</summary>
    public const string EnvironmentSwitch = "RAGBRAWL_REMOTE_CONFIG";
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromHours(12);

    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        ["config_test_string"] = "default local string",
        ["config_test_int"] = 1,
        ["config_test_float"] = 1.0,
        ["config_test_bool"] = false,
    };

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isRemoteConfigReady;
    /// <summary>The served "config_test_string" once values were activated.</summary>
    public string variableText = "";

    /// <summary>The service; made over the data folder's override file unless something was put here before the first frame.</summary>
    public LocalRemoteConfig? service;

    private enum Phase { Idle, Checking, SettingDefaults, Fetching, Done }

    private Phase phase;
    private Task<DependencyStatus>? checkTask;
    private Task? checkAnswered;
    private Task? defaultsLogged;
    private Task? fetchTask;

    /// <summary>True once the start-up chain has run to its end, whichever way it went.</summary>
    internal bool Settled => phase == Phase.Done;

    protected override void Awake() => Persistent.Register(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        service ??= new LocalRemoteConfig(ServiceFiles.InDataFolder(LocalRemoteConfig.FileName),
            Environment.GetEnvironmentVariable(EnvironmentSwitch) != "0");
        var config = service;
        checkTask = config.CheckAndFixDependenciesAsync();
        // First continuation, off the main thread: hand over the defaults, or log why not.
        checkAnswered = checkTask.ContinueWith(task =>
        {
            var status = task.Status == TaskStatus.RanToCompletion ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) InitializeRemoteConfig(config);
            else DebugLog.ShowLog("Could not resolve all remote-configuration dependencies: ", status);
        }, TaskScheduler.Default);
        phase = Phase.Checking;
    }

    /// <summary>Gives the defaults to the service; once they are set the main thread marks it ready and fetches.</summary>
    public void InitializeRemoteConfig() => InitializeRemoteConfig(service);

    private void InitializeRemoteConfig(LocalRemoteConfig? config)
    {
        if (config == null) return;
        // Second continuation, off the main thread: it only logs.
        var logged = config.SetDefaultsAsync(Defaults).ContinueWith(
            static _ => DebugLog.ShowLog("RemoteConfig configured and ready!", null),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        Volatile.Write(ref defaultsLogged, logged);
    }

    public void Update()
    {
        switch (phase)
        {
            case Phase.Checking:
                if (checkAnswered == null || checkTask == null || !Runtime.Current.IsDone(checkAnswered)) return;
                dependencyStatus = checkTask.Status == TaskStatus.RanToCompletion ? checkTask.Result : DependencyStatus.UnavailableOther;
                phase = dependencyStatus == DependencyStatus.Available ? Phase.SettingDefaults : Phase.Done;
                return;
            case Phase.SettingDefaults:
                if (Volatile.Read(ref defaultsLogged) is not { } set || !Runtime.Current.IsDone(set)) return;
                // A failed hand-over cancels the logging continuation: no defaults, so no fetch either.
                if (set.Status != TaskStatus.RanToCompletion) { phase = Phase.Done; return; }
                isRemoteConfigReady = true;
                FetchRemoteConfig();
                return;
            case Phase.Fetching:
                if (fetchTask is not { } done || !Runtime.Current.IsDone(done)) return;
                phase = Phase.Done;
                FetchComplete(done);
                return;
        }
    }

    public void FetchRemoteConfig() => FetchDataAsync();

    /// <summary>Fetches with a 12 hour cache; the main thread finishes the fetch when the task is done.</summary>
    public Task FetchDataAsync()
    {
        if (service == null) return Task.CompletedTask;
        DebugLog.ShowLog("Fetching data...", null);
        fetchTask = service.FetchAsync(CacheExpiration);
        phase = Phase.Fetching;
        return fetchTask;
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) DebugLog.ShowLog("Fetch canceled.", null);
        else if (fetchTask.IsFaulted) DebugLog.ShowLog("Fetch encountered an error.", null);
        else if (fetchTask.IsCompleted) DebugLog.ShowLog("Fetch completed successfully!", null);
        if (service == null) return;

        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.Activate();
                variableText = service.GetValue("config_test_string").StringValue;
                DebugLog.ShowLog(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime), null);
                break;
            case LastFetchStatus.Failure:
                if (info.ThrottledEndTime > Runtime.Current.Clock.UtcNow) DebugLog.ShowLog("Fetch throttled until ", info.ThrottledEndTime);
                else DebugLog.ShowLog("Fetch failed for unknown reason", null);
                break;
            case LastFetchStatus.Pending:
                DebugLog.ShowLog("Latest Fetch call still pending.", null);
                break;
        }
    }

    /// <summary>Logs a short fingerprint of the installation token; the token itself is never written anywhere.</summary>
    public void GetToken()
    {
        if (service == null) return;
        DebugLog.ShowLog(string.Format(CultureInfo.InvariantCulture, "Installations token {0}", ServiceFiles.Masked(service.GetInstallationToken())), null);
    }

    /// <summary>A served value; the default when the service has not started or the value does not convert.</summary>
    public ConfigValue GetValue(string key)
    {
        var value = service?.GetValue(key) ?? default;
        if (value.Default == null && Defaults.TryGetValue(key, out var fallback))
            value = value with { Default = Convert.ToString(fallback, CultureInfo.InvariantCulture) };
        return value;
    }
}
