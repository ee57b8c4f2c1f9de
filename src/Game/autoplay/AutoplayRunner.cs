using System.Globalization;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// `--autoplay`: a small bot plays the player's part through the same simulated finger a player would use (walk
/// to an opponent, fight, carry it to an open edge and throw, never stand still), answers the revive offer, and
/// counts the rounds: one line per round and a summary at the end.
/// </summary>
public sealed class AutoplayRunner : Behaviour, IUpdate
{
    public const string ThrowPointName = "AutoplayThrowPoint";
    public const float RoundTimeLimit = 180f;
    public const float ReviveAnswerDelay = 1f;
    public const float CarryLimit = 6f;
    public const float EdgeReleaseDistance = 1.6f;
    public const float ThrowHold = 0.4f;

    public int RoundsWanted;
    /// <summary>The level every round replays (a fixed-level run); 0 plays the whole loop from scene 0.</summary>
    public int Level;
    /// <summary>How long the last round's leaderboard visit may take to end before the run stops anyway (real seconds).</summary>
    public const float LastVisitLimit = 90f;
    public Action? StopHost;
    public Action<string> Output = Console.WriteLine;

    public int RoundsPlayed, Won, Lost;
    /// <summary>Rounds the bot gave up on at <see cref="RoundTimeLimit"/> (counted as lost too).</summary>
    public int RoundsOverTimeLimit;
    public readonly List<float> RoundSeconds = new();

    private GameEvents? events;
    private UIManager? ui;
    private readonly List<Transform> throwPoints = new();
    private readonly PlatformRoutes routes = new();
    private IAutoplayGuide? guide;
    private double roundStart = -1;
    private bool roundCounted;
    private bool finished;

    private SimulatedInput? input;
    private int finger = -1;
    private float fingerHeld;
    private float carryTime;
    private float stuckTimer, wanderTimer;
    // how long the bot has stood well above its target, and where that target stands
    private float highTimer, targetHeight;
    private bool perched;
    /// <summary>How far above its target the bot's character stands before it counts as perched on it.</summary>
    public const float PerchHeight = 1.5f;
    private Vector3 lastPosition;
    private Vector2 wanderDirection;
    private Action? answerRevive;
    private readonly MenuBot menus = new();
    private readonly HomeBot home = new();
    private readonly ShopVisit shopping = new();
    private readonly RoomVisit rooms = new();
    private bool stopping;
    private float stoppingFor;
    private int scenesSinceLast;
    private Action<Scene>? onSceneLoaded;

    /// <summary>Makes the runner; it lives across scene loads.</summary>
    public static AutoplayRunner Create(int rounds, int level, Action? stopHost)
    {
        var go = new GameObject(nameof(AutoplayRunner));
        var runner = go.AddComponent<AutoplayRunner>();
        runner.RoundsWanted = rounds;
        runner.Level = level;
        runner.StopHost = stopHost;
        runner.shopping.Output = line => runner.Output(line);
        runner.rooms.Output = line => runner.Output(line);
        GameObject.DontDestroyOnLoad(go);
        return runner;
    }

    protected override void Awake()
    {
        answerRevive = AnswerRevive;
        onSceneLoaded = OnSceneLoaded;
        SceneManager.SceneLoaded += onSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) SceneManager.SceneLoaded -= onSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        events = null;
        ui = null;
        finger = -1;
        input?.ReleaseAll();
        throwPoints.Clear();
        routes.Clear();
        guide = null;
        roundStart = -1;
        roundCounted = false;
        carryTime = 0f;
        menus.Reset();
        home.Reset();
        if (stopping) scenesSinceLast++;
    }

    // the scene's managers are looked up on the first frame after its load, once they have all woken
    private void Hook()
    {
        events = GameEvents.InstanceOrNull;
        if (events == null) return;
        // home now and then leads to the shops first, as a player would go from the menu
        if (Level == 0 && !stopping && shopping.Due(RoundsPlayed) && shopping.Go())
        {
            events = null;
            return;
        }
        if (Level == 0 && !stopping && rooms.Due(RoundsPlayed) && rooms.Go())
        {
            events = null;
            return;
        }
        events.LevelStartEvent += () => roundStart = Runtime.Current.Time.TimeSinceStart;
        events.WinEvent += () => CountRound(true);
        events.LoseEvent += () => CountRound(false);
        ui = UIManager.InstanceOrNull;
        if (ui != null)
        {
            ui.RevivePanelOpened += () => InvokeRealtime(answerRevive!, ReviveAnswerDelay);
            if (Level > 0) ui.continueToLeaderboard = false;
        }
        var points = GameObject.FindObjectsOfType<Transform>();
        for (int i = 0; i < points.Count; i++) if (points[i].GameObject.Name == ThrowPointName) throwPoints.Add(points[i]);
        routes.Collect();
        guide = GameObject.FindObjectOfType<IAutoplayGuide>();
    }

    private void AnswerRevive()
    {
        var e = GameEvents.InstanceOrNull;
        if (e == null || !e.onRevivePanelEvents) return;
        e.CanPlayerRevive(GameRandom.Value < 0.5f);
    }

    private void CountRound(bool won)
    {
        if (roundCounted || finished) return;
        roundCounted = true;
        float seconds = roundStart < 0 ? 0f : (float)(Runtime.Current.Time.TimeSinceStart - roundStart);
        RoundsPlayed++;
        if (won) Won++; else Lost++;
        RoundSeconds.Add(seconds);
        int level = SceneManager.ActiveSceneBuildIndex;
        Output(string.Format(CultureInfo.InvariantCulture, "round {0} level {1} {2} in {3:0.0} s", RoundsPlayed, level, won ? "won" : "lost", seconds));
        ReleaseFinger();
        // the last round is booked on the way out: a frame later in the level, then on the leaderboard
        if (RoundsWanted > 0 && RoundsPlayed >= RoundsWanted) stopping = true;
    }

    private void Stop()
    {
        finished = true;
        Output(Summary());
        StopHost?.Invoke();
    }

    // The last round's booking is done once its level has handed over: on a fixed level, the replay's load; in
    // the loop, the leaderboard visit's chain ending in the next match (or nothing more to wait for).
    private bool LastRoundBooked()
    {
        if (Level > 0) return scenesSinceLast > 0;
        var panels = PanelManager.InstanceOrNull;
        return panels != null && panels.chainEnded;
    }

    public string Summary() => string.Format(CultureInfo.InvariantCulture, "rounds: {0}, won: {1}, lost: {2}, exceptions: {3}",
        RoundsPlayed, Won, Lost, Runtime.Current.ExceptionCount);

    public bool Finished => finished;

    /// <summary>The bot's record of the home menus it went through.</summary>
    public HomeBot Home => home;

    /// <summary>The bot's record of its room and magazine visits.</summary>
    public RoomVisit Rooms => rooms;

    public void Update()
    {
        if (finished) return;
        if (stopping)
        {
            stoppingFor += Time.UnscaledDeltaTime;
            if (LastRoundBooked() || stoppingFor > LastVisitLimit) { Stop(); return; }
        }
        if (PanelManager.InstanceOrNull != null || SceneManager.ActiveSceneBuildIndex == Scenes.SceneCatalog.GiftScene)
        {
            menus.Update(Time.UnscaledDeltaTime);
            return;
        }
        if (shopping.Update(Time.UnscaledDeltaTime)) return;
        if (rooms.Update(Time.UnscaledDeltaTime)) return;
        // hooked before the home menu is pressed, so a round begun some other way is still seen starting
        if (events == null || events.IsDestroyed)
        {
            Hook();
            if (events == null) return;
        }
        var menu = UIStartMenu.InstanceOrNull;
        if (menu != null && !menu.RoundStarted && !stopping)
        {
            home.Update(menu, Time.UnscaledDeltaTime);
            return;
        }
        input ??= InputSystem.Of(Runtime.Current).Simulated;
        if (events.RoundIsOver || roundStart < 0 || events.onRevivePanelEvents)
        {
            ReleaseFinger();
            return;
        }
        if (Runtime.Current.Time.TimeSinceStart - roundStart > RoundTimeLimit)
        {
            Log.Warning($"autoplay: round over the {RoundTimeLimit} s limit, counted as lost");
            RoundsOverTimeLimit++;
            LogStandOff(events);
            events.PlayerLose();
            return;
        }
        var player = events.playerBrain;
        if (player == null || player.IsDestroyed || !player.GameObject.ActiveInHierarchy || player.Dead || !player.IsStanding)
        {
            ReleaseFinger();
            return;
        }
        Steer(player);
    }

    private void Steer(Brain player)
    {
        float dt = Time.DeltaTime;
        var p = player.Transform.Position;
        Vector2 dir;
        perched = false;
        if (player.Grabbing)
        {
            highTimer = 0f;
            carryTime += dt;
            var edge = guide != null && guide.TryThrowSpot(player, out var spot) ? spot : NearestThrowPoint(p);
            var to = edge - p;
            to.Y = 0f;
            dir = new Vector2(to.X, to.Z);
            if (to.Length() < EdgeReleaseDistance || carryTime > CarryLimit)
            {
                // a lift throws only from a finger that has been down a moment: put it down and walk on first
                if (finger < 0 || fingerHeld < ThrowHold) { Push(player, dir); return; }
                carryTime = 0f;
                // only a lifting finger throws; one lifted before the controls allowed a throw needs another tap
                if (finger < 0 || !input!.IsDown(finger)) Push(player, Vector2.Zero);
                else ReleaseFinger();
                return;
            }
        }
        else
        {
            carryTime = 0f;
            var target = NearestOpponent(player);
            if (target == null) { ReleaseFinger(); return; }
            // a level with a guide says where to walk; elsewhere someone on another platform is reached by the spring
            // that lands nearest to it
            var goal = guide?.WayTo(player, target) ?? target.Transform.Position;
            if (guide == null && routes.SpringCount > 0 && !PlatformRoutes.SamePlatform(player, target) && routes.TryPadToward(player, target, out var pad)) goal = pad;
            var to = goal - p;
            dir = new Vector2(to.X, to.Z);
            // landed on top of the target (off a spring, say): from up there no punch reaches, so step off
            var onTarget = target.Transform.Position - p;
            perched = onTarget.Y < -PerchHeight && new Vector2(onTarget.X, onTarget.Z).Length() < 1.5f;
            targetHeight = target.Transform.Position.Y;
            highTimer = onTarget.Y < -HighAbove ? highTimer + dt : 0f;
            // keep off the open edges unless carrying
            var area = guide != null && guide.KeepsOffEdges ? null : LevelManager.InstanceOrNull;
            if (area != null && guide?.KeepsToFloor != true)
            {
                float margin = 1f;
                if (p.X > area.maxArea.X + margin && dir.X > 0f) dir.X = -1f;
                if (p.X < area.minArea.X - margin && dir.X < 0f) dir.X = 1f;
                if (p.Z > area.maxArea.Z + margin && dir.Y > 0f) dir.Y = -1f;
                if (p.Z < area.minArea.Z - margin && dir.Y < 0f) dir.Y = 1f;
            }
        }

        // a player sees where the floor ends: no walking over an edge unless carrying someone to it
        // (a guide that keeps to the floor already chose a way over it, narrow joins included; its random walks still look)
        bool ownWay = wanderTimer <= 0f;
        // up on high scenery with the target below for a while, a player jumps down to where the target stands
        if (!player.Grabbing && (guide?.KeepsToFloor == true ? !ownWay : ownWay) && !FloorAhead(p, dir) && guide?.StepsOver(player, dir) != true
            && !(highTimer > HighWait && DropToTargetAhead(p, dir, targetHeight))) dir = -dir;

        // never stand still: a short walk in a random direction when stuck
        if (wanderTimer > 0f)
        {
            wanderTimer -= dt;
            dir = wanderDirection;
        }
        else
        {
            bool close = dir.Length() < 1.2f && !perched;
            if (!close && Vector3.Distance(p, lastPosition) < 0.02f) stuckTimer += dt;
            else stuckTimer = 0f;
            if (stuckTimer > 1.5f || perched)
            {
                stuckTimer = 0f;
                wanderTimer = 0.8f;
                float a = GameRandom.Range(0f, MathF.Tau);
                wanderDirection = new Vector2(MathF.Cos(a), MathF.Sin(a));
                dir = wanderDirection;
            }
        }
        lastPosition = p;
        Push(player, dir);
    }

    private void Push(Brain player, Vector2 dir)
    {
        var sim = input!;
        var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        if (dir.LengthSquared() > 1e-6f) dir = Vector2.Normalize(dir);
        var at = anchor + dir * 400f;
        if (finger < 0 || !sim.IsDown(finger))
        {
            finger = sim.Press(anchor);
            fingerHeld = 0f;
            return;
        }
        sim.Move(finger, at);
        fingerHeld += Time.UnscaledDeltaTime;
        // a finger put down while the controls were still off never started the walk: lift it and press again
        if (fingerHeld > 0.3f && player.Data.CurrentMoveSpeed <= 0f && !player.Grabbing) ReleaseFinger();
    }

    public const float EdgeLookAhead = 1.8f;

    private static bool FloorAhead(Vector3 p, Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-6f) return true;
        var d = Vector2.Normalize(dir) * EdgeLookAhead;
        var from = new Vector3(p.X + d.X, p.Y + 1f, p.Z + d.Y);
        return Physics.Raycast(from, -Vector3.UnitY, 4f, new LayerMask(GroundMask), QueryTriggerInteraction.Ignore);
    }

    /// <summary>How far above its target the bot stands before it may jump down to it, and after how long up there.</summary>
    public const float HighAbove = 3f, HighWait = 4f;

    // a floor below the edge ahead no lower than the target's: jumping down lands beside it, not in the void
    private static bool DropToTargetAhead(Vector3 p, Vector2 dir, float targetY)
    {
        if (dir.LengthSquared() < 1e-6f) return false;
        var d = Vector2.Normalize(dir) * EdgeLookAhead;
        var from = new Vector3(p.X + d.X, p.Y + 1f, p.Z + d.Y);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, p.Y - targetY + 3f, new LayerMask(GroundMask), QueryTriggerInteraction.Ignore)
               && hit.Point.Y >= targetY - 1f;
    }

    // whatever a character can stand on: floors and the static props on them
    private const int GroundMask = (1 << GameLayers.Ground) | (1 << LayerTable.Default);

    private void ReleaseFinger()
    {
        if (finger >= 0) input?.Release(finger);
        finger = -1;
    }

    private Vector3 NearestThrowPoint(Vector3 p)
    {
        if (throwPoints.Count == 0) return p + new Vector3(0f, 0f, -20f);
        var best = throwPoints[0].Position;
        float bestD = float.MaxValue;
        for (int i = 0; i < throwPoints.Count; i++)
        {
            float d = Vector3.DistanceSquared(throwPoints[i].Position, p);
            if (d < bestD) { bestD = d; best = throwPoints[i].Position; }
        }
        return best;
    }

    /// <summary>One line per character, so a round that ran out of time can be told apart from a slow one.</summary>
    private void LogStandOff(GameEvents events)
    {
        var player = events.playerBrain;
        if (player != null)
        {
            var move = player.GetComponent<PlayerMove>();
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"autoplay:   player {Describe(player)}{(player == events.PlayerClone ? " (revived)" : "")} controls {(move == null ? "none" : move.Enabled ? "on" : "off")}{(move != null && move.canThrow ? " can throw" : "")} speed {player.Data.CurrentMoveSpeed} carrying {(player.Grab?.OtherBrain == null ? "nothing" : player.Grab.OtherBrain.GameObject.Name)} finger {(finger >= 0 && input!.IsDown(finger) ? "down" : "up")} carry {carryTime:0.0} s"));
        }
        var manager = AiManager.InstanceOrNull;
        if (manager == null) return;
        for (int i = 0; i < manager.aiBrains.Length; i++)
        {
            var b = manager.aiBrains[i];
            var actions = b.GetComponent<AiActions>();
            var target = actions?.currentTarget;
            string aim = target == null ? "none" : Describe(target) + (target == manager._playerBrain ? " (player)" : target is PlayerBrain ? " (an old player)" : "");
            Log.Warning($"autoplay:   opponent {i} {Describe(b)} state {actions?.myState} action {(actions?.CurrentAction == null ? "none" : "set")} target {aim}");
        }
    }

    private static string Describe(Brain b)
    {
        var p = b.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture,
            $"{b.GameObject.Name} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) health {b.Health}{(b.Dead ? " dead" : "")}{(b.GameObject.ActiveInHierarchy ? "" : " inactive")}{(b.IsStanding ? "" : " down")} puppet {b.Puppet?.State}{(b.Jointed ? " held" : "")}{(b.Grabbing ? " grabbing" : "")}{(b.Stuck ? " stuck" : "")}{(b.Hovering != 0 ? " hovering" : "")}{(b is AiBrain ai ? $" knocked out {ai.knockOutTimer:0.0} s" : "")}");
    }

    /// <summary>The nearest opponent on the player's own platform, else the nearest anywhere.</summary>
    private Brain? NearestOpponent(Brain player)
    {
        var p = player.Transform.Position;
        var manager = AiManager.InstanceOrNull;
        if (manager == null) return null;
        Brain? best = null;
        float bestD = float.MaxValue;
        var brains = manager.aiBrains;
        for (int i = 0; i < brains.Length; i++)
        {
            var b = brains[i];
            if (b.IsDestroyed || b.Dead || !b.GameObject.ActiveInHierarchy || b.Jointed) continue;
            float d = Vector3.DistanceSquared(b.Transform.Position, p);
            if (routes.SpringCount > 0 && !PlatformRoutes.SamePlatform(player, b)) d += OtherPlatformPenalty;
            if (guide != null) { float detour = guide.Detour(player, b); d += detour * detour; }
            if (d < bestD) { bestD = d; best = b; }
        }
        return best;
    }

    private const float OtherPlatformPenalty = 1e6f;
}

/// <summary>
/// What a level whose ground is split tells the bot: which opponents are out of reach for now, and where to
/// walk to get at one (a spring, say) when it stands elsewhere.
/// </summary>
public interface IAutoplayGuide
{
    /// <summary>Extra distance the bot adds to <paramref name="target"/>'s: opponents it cannot reach from here come last.</summary>
    float Detour(Brain player, Brain target);

    /// <summary>Where the bot walks to get at <paramref name="target"/>.</summary>
    Vector3 WayTo(Brain player, Brain target);

    /// <summary>Where to carry a body to throw it, where the drops move; false leaves it to the level's throw points.</summary>
    bool TryThrowSpot(Brain player, out Vector3 spot)
    {
        spot = default;
        return false;
    }

    /// <summary>True when <see cref="WayTo"/> keeps the bot on its floor itself: the level's playable rectangle and the
    /// look for the floor ahead are not forced on it (a walk to get unstuck still stops at an edge).</summary>
    bool KeepsToFloor => false;

    /// <summary>True when the floor missing just ahead is a gap the bot may step over (two roofs side by side, say).</summary>
    bool StepsOver(Brain player, Vector2 dir) => false;

    /// <summary>True when the way the guide gives already keeps clear of the open edges, wherever the bot stands.</summary>
    bool KeepsOffEdges => false;
}
