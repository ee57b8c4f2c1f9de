using System.Globalization;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// The bot's visits to the room between rounds: from home's shop button into the room, where it carries props
/// to the practice dummy or a breakable piece and throws them; then into the magazine, where it buys a
/// decoration it can pay for with goins; back in the room for another throw or two, and home.
/// </summary>
public sealed class RoomVisit
{
    /// <summary>A visit after every this many rounds, the first after <see cref="FirstVisitRound"/>.</summary>
    public const int RoundsPerVisit = 5;
    public const int FirstVisitRound = 3;
    public const float LookSeconds = 0.6f, RetrySeconds = 2f, ScanSeconds = 0.5f;
    /// <summary>Real seconds of smashing before the magazine, and after it.</summary>
    public const float SmashSeconds = 24f, SecondSmashSeconds = 10f;
    /// <summary>A visit that has not found its way out by then leaves anyway (real seconds).</summary>
    public const float VisitLimit = 120f;
    public const float ThrowDistance = 3.2f;
    public const float ThrowHold = 0.4f;
    /// <summary>A carry that reaches nothing by then is thrown wherever it is.</summary>
    public const float CarryLimit = 6f;

    private int visits;
    private bool active, leaving, magazineDone;
    private int lastScene = -1;
    private float timer, inScene, inVisit;
    private int step;
    private int coinsAtStart, throwsAtStart, boughtAtStart;

    private SimulatedInput? input;
    private int finger = -1;
    private float fingerHeld, carryTime, stuckTimer, wanderTimer;
    private Vector2 wanderDirection;
    private Vector3 lastPosition;
    private Transform? throwTarget;
    private readonly List<Transform> targets = new();
    private readonly List<MonsterProp> props = new();
    private PlayerBrain? player;
    private float scanTimer;

    public int Visits => visits;
    public int Throws { get; private set; }
    public int Bought { get; private set; }
    /// <summary>Coins the room paid over all visits (pieces broken, dummy hits).</summary>
    public int CoinsEarned { get; private set; }
    /// <summary>True while a visit is under way (from home until it is back home).</summary>
    public bool Active => active;

    public Action<string> Output = Console.WriteLine;

    public bool Due(int roundsPlayed) =>
        roundsPlayed >= FirstVisitRound && (roundsPlayed - FirstVisitRound) / RoundsPerVisit + 1 > visits;

    /// <summary>Starts a visit: after a moment at home the footer's shop button is pressed, which opens the room.</summary>
    public bool Go()
    {
        if (!LevelLoader.instance.IsAlive()) return false;
        visits++;
        active = true;
        leaving = true;
        magazineDone = false;
        lastScene = -1;
        inVisit = 0f;
        timer = LookSeconds;
        throwsAtStart = Throws;
        boughtAtStart = Bought;
        coinsAtStart = SaveData.Instance.GetCurrentScoredCoins();
        return true;
    }

    /// <summary>One frame of the visit; false when no visit is under way.</summary>
    public bool Update(float dt)
    {
        if (!active) return false;
        int scene = SceneManager.ActiveSceneBuildIndex;
        bool inRoom = scene == Scenes.SceneCatalog.ShopScene && UIRoom.InstanceOrNull != null;
        bool inMagazine = scene == Scenes.SceneCatalog.MagazineScene && MagazineItemMaps.InstanceOrNull != null;
        inVisit += dt;
        if (leaving)
        {
            if (inRoom) leaving = false;
            else
            {
                Leave(dt);
                return active;
            }
        }
        if (!inRoom && !inMagazine)
        {
            // on the way between scenes; back home the visit is over
            if (scene != Scenes.SceneCatalog.ShopScene && scene != Scenes.SceneCatalog.MagazineScene && UIStartMenu.InstanceOrNull != null)
                Finish();
            return active;
        }
        if (scene != lastScene)
        {
            lastScene = scene;
            inScene = 0f;
            step = 0;
            timer = LookSeconds;
            finger = -1;
            throwTarget = null;
            player = null;
            props.Clear();
            carryTime = stuckTimer = wanderTimer = scanTimer = 0f;
        }
        inScene += dt;
        if (inRoom) Room(dt);
        else Magazine(dt);
        return true;
    }

    // a press in the menu's first frame finds its button not yet wired: look a moment first, press again if need be
    private void Leave(float dt)
    {
        if (inVisit > VisitLimit)
        {
            active = leaving = false;
            Output(string.Format(CultureInfo.InvariantCulture, "room visit {0}: never left home", visits));
            return;
        }
        timer -= dt;
        if (timer > 0f) return;
        timer = RetrySeconds;
        var shop = UIStartMenu.InstanceOrNull?.shopBtn;
        if (shop != null && shop.IsInteractable()) shop.OnClick.Invoke();
    }

    private void Finish()
    {
        active = false;
        lastScene = -1;
        int earned = Math.Max(0, SaveData.Instance.GetCurrentScoredCoins() - coinsAtStart);
        CoinsEarned += earned;
        Output(string.Format(CultureInfo.InvariantCulture, "room visit {0}: {1} throws, {2} coins, bought {3}", visits, Throws - throwsAtStart, earned, Bought - boughtAtStart));
    }

    private void Room(float dt)
    {
        var ui = UIRoom.InstanceOrNull!;
        float limit = magazineDone ? SecondSmashSeconds : SmashSeconds;
        if (inScene > limit || inVisit > VisitLimit)
        {
            ReleaseFinger();
            timer -= dt;
            if (timer > 0f) return;
            timer = LookSeconds;
            var next = magazineDone || inVisit > VisitLimit ? ui.BackButton : ui.LoadMagazineButton;
            if (next != null && next.IsInteractable()) next.OnClick.Invoke();
            else ShopNavigation.Home();
            return;
        }
        // the room's props are looked up now and then, not every frame (the generator adds weapons as it goes)
        scanTimer -= dt;
        if (scanTimer <= 0f || player == null || player.IsDestroyed)
        {
            scanTimer = ScanSeconds;
            player = GameObject.FindObjectOfType<PlayerBrain>();
            props.Clear();
            props.AddRange(GameObject.FindObjectsOfType<MonsterProp>());
        }
        if (player == null || player.Dead || !player.IsStanding) { ReleaseFinger(); return; }
        Steer(player, dt);
    }

    private void Steer(PlayerBrain player, float dt)
    {
        input ??= InputSystem.Of(Runtime.Current).Simulated;
        var p = player.Transform.Position;
        Vector2 dir;
        if (player.Grabbing)
        {
            carryTime += dt;
            if (throwTarget == null || !throwTarget.GameObject.ActiveInHierarchy) throwTarget = PickTarget(p);
            var to = (throwTarget?.Position ?? p) - p;
            to.Y = 0f;
            dir = new Vector2(to.X, to.Z);
            if (to.Length() < ThrowDistance || carryTime > CarryLimit)
            {
                // a throw needs a finger that has been down a moment, walking toward the target
                if (finger < 0 || fingerHeld < ThrowHold) { Push(player, dir); return; }
                ReleaseFinger();
                Throws++;
                carryTime = 0f;
                throwTarget = null;
                return;
            }
        }
        else
        {
            carryTime = 0f;
            throwTarget = null;
            var prop = NearestProp(p);
            if (prop == null) { ReleaseFinger(); return; }
            var to = prop.Position - p;
            dir = new Vector2(to.X, to.Z);
        }
        if (wanderTimer > 0f)
        {
            wanderTimer -= dt;
            dir = wanderDirection;
        }
        else
        {
            if (Vector3.Distance(p, lastPosition) < 0.02f) stuckTimer += dt;
            else stuckTimer = 0f;
            if (stuckTimer > 1.5f)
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

    // the dummy while it stands, else a breakable piece that shows: picked by the seeded random
    private Transform? PickTarget(Vector3 p)
    {
        targets.Clear();
        var dummies = GameObject.FindObjectsOfType<RoomDummyTarget>();
        for (int i = 0; i < dummies.Count; i++) if (dummies[i].GameObject.ActiveInHierarchy) targets.Add(dummies[i].Transform);
        var pieces = GameObject.FindObjectsOfType<DestructibleRoomItem>();
        for (int i = 0; i < pieces.Count; i++)
            if (!pieces[i].Destroyed && pieces[i].GameObject.ActiveInHierarchy) targets.Add(pieces[i].Transform);
        return targets.Count == 0 ? null : targets[GameRandom.Range(0, targets.Count)];
    }

    private Transform? NearestProp(Vector3 p)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < props.Count; i++)
        {
            var prop = props[i];
            // a thrown prop keeps its thrower for a while: only what lies about counts, whoever threw it
            if (prop.IsDestroyed || !prop.GameObject.ActiveInHierarchy || prop is GrabbableRoomItem { Destroyed: true }) continue;
            var at = prop.Transform.Position;
            // a prop out of the room (flung over a wall) is out of reach
            if (MathF.Abs(at.X) > Scenes.RoomScene.FloorHalf || MathF.Abs(at.Z) > Scenes.RoomScene.FloorHalf || at.Y < -1f) continue;
            float d = Vector3.DistanceSquared(at, p);
            if (d < bestD) { bestD = d; best = prop.Transform; }
        }
        return best;
    }

    private void Push(PlayerBrain player, Vector2 dir)
    {
        var sim = input!;
        var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        if (dir.LengthSquared() > 1e-6f) dir = Vector2.Normalize(dir);
        if (finger < 0 || !sim.IsDown(finger))
        {
            finger = sim.Press(anchor);
            fingerHeld = 0f;
            return;
        }
        sim.Move(finger, anchor + dir * 400f);
        fingerHeld += Time.UnscaledDeltaTime;
        // a finger put down before the controls were on never started the walk: lift it and press again
        if (fingerHeld > 0.3f && player.Data.CurrentMoveSpeed <= 0f && !player.Grabbing) ReleaseFinger();
    }

    private void ReleaseFinger()
    {
        if (finger >= 0) input?.Release(finger);
        finger = -1;
    }

    private void Magazine(float dt)
    {
        timer -= dt;
        if (timer > 0f) return;
        timer = LookSeconds;
        var maps = MagazineItemMaps.InstanceOrNull!;
        switch (step++)
        {
            case 0:
                // something it can pay for, chosen by the seeded random; owned ones only to look at
                var choice = Choose(maps);
                if (choice != null && maps.itemButtonDictionary.TryGetValue(choice, out var button))
                    button.GameObject.GetComponent<Button>()?.OnClick.Invoke();
                break;
            case 1:
                var buy = maps.buyBtn;
                if (buy != null && buy.GameObject.ActiveInHierarchy && buy.IsInteractable())
                {
                    buy.OnClick.Invoke();
                    Bought++;
                }
                break;
            default:
                magazineDone = true;
                var back = UIMagazine.InstanceOrNull?.backBtn;
                if (back != null && back.IsInteractable()) back.OnClick.Invoke();
                else ShopNavigation.Room();
                step = int.MinValue;
                break;
        }
    }

    private static MagazineItem? Choose(MagazineItemMaps maps)
    {
        int goins = Bank.Instance.currentGoins;
        int affordable = 0;
        for (int i = 0; i < maps.shopItems.Count; i++)
            if (!maps.shopItems[i].IsPurchased && maps.shopItems[i].Price <= goins) affordable++;
        if (affordable == 0) return maps.shopItems.Count > 0 ? maps.shopItems[GameRandom.Range(0, maps.shopItems.Count)] : null;
        int pick = GameRandom.Range(0, affordable);
        for (int i = 0; i < maps.shopItems.Count; i++)
        {
            var item = maps.shopItems[i];
            if (item.IsPurchased || item.Price > goins) continue;
            if (pick-- == 0) return item;
        }
        return null;
    }
}
