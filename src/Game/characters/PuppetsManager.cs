/*
 * Collects the level's rigs and puppets in Awake and, if RandomSpawnPoints is set, deals the
 * characters' start positions out again at random. Start hooks OnLevelStart to the level's start
 * event, which puts living puppets into the Puppet state, while FallIntro lifts them and lets them
 * drop unpinned. Both ways of placing a character go through MoveCharacter. The positions recorded
 * by the shuffle later serve GetRandomSpawnPosition.
 */
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>The level's rag-doll set-up: shuffled start points, revive points, standing everyone up, the drop-in intro.</summary>
public sealed class PuppetsManager : Singleton<PuppetsManager>
{
    public PuppetRig[] puppetRigs = Array.Empty<PuppetRig>();
    public Puppet[] puppetBehaviours = Array.Empty<Puppet>();
    public bool RandomSpawnPoints;
    public readonly List<Vector3> allSpawnPositions = new();
    public Vector3 NoneRandomPlayerStartPosition;
    public bool manualSpawn;
    public Transform[] manualSpawnPoints = Array.Empty<Transform>();
    public float FallHeight = 12f;

    protected override void Awake()
    {
        base.Awake();
        puppetRigs = GameObject.FindObjectsOfType<PuppetRig>().ToArray();
        puppetBehaviours = GameObject.FindObjectsOfType<Puppet>().ToArray();
        if (RandomSpawnPoints) ShuffleStartPoints();
    }

    /// <summary>Records every character root's position and deals them out again in random order.</summary>
    public void ShuffleStartPoints()
    {
        // This copy is used up by the dealing, while allSpawnPositions stays whole for later
        // revivals.
        var working = new List<Vector3>();
        allSpawnPositions.Clear();
        for (int i = 0; i < puppetRigs.Length; i++)
        {
            var root = puppetRigs[i].Transform.Parent;
            if (root == null) continue;
            working.Add(root.Position);
            allSpawnPositions.Add(root.Position);
        }
        for (int i = 0; i < puppetRigs.Length && working.Count > 0; i++)
        {
            var root = puppetRigs[i].Transform.Parent;
            if (root == null) continue;
            int k = GameRandom.Range(0, working.Count);
            MoveCharacter(root, working[k]);
            // A dealt position is taken out, so no two characters get the same entry. Both loops
            // skip rigs without a parent, which keeps the counts equal.
            working.RemoveAt(k);
        }
    }

    // the root and every body under it move together, whichever way the engine syncs child bodies
    public static void MoveCharacter(Transform root, Vector3 to)
    {
        var delta = to - root.Position;
        var bodies = root.GetComponentsInChildren<Rigidbody>(true);
        var before = new Vector3[bodies.Count];
        // Read before the root moves, as the engine may or may not drag the bodies along. Either
        // way a body at X 1 under a root going from 0 to 5 ends at 6, not 11.
        for (int i = 0; i < bodies.Count; i++) before[i] = bodies[i].Position;
        root.Position = to;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Position = before[i] + delta;
    }

    protected override void Start()
    {
        GameEvents.Instance.LevelStartEvent += OnLevelStart;
        var player = GameObject.FindObjectOfType<PlayerBrain>();
        // Read after Awake, so a shuffle done there is already in this position.
        if (player != null) NoneRandomPlayerStartPosition = player.Root.Position;
    }

    public void OnLevelStart()
    {
        for (int i = 0; i < puppetBehaviours.Length; i++)
            if (puppetBehaviours[i].IsAlive()) puppetBehaviours[i].SetState(PuppetState.Puppet);
    }

    public void FallIntro()
    {
        for (int i = 0; i < puppetBehaviours.Length; i++)
        {
            var p = puppetBehaviours[i];
            if (!p.IsAlive()) continue;
            var root = p.Transform.Parent?.Parent;
            if (root != null)
            {
                var at = root.Position;
                // FallHeight replaces the height and is not added to it: a root at (3, 1, 7) goes
                // to (3, 12, 7).
                MoveCharacter(root, new Vector3(at.X, FallHeight, at.Z));
            }
            p.SetState(PuppetState.Unpinned);
        }
    }

    public Vector3 GetRandomSpawnPosition()
    {
        // Manual points come first, then the positions recorded by ShuffleStartPoints; while that
        // list is empty the player's start position is the answer.
        if (manualSpawn && manualSpawnPoints.Length > 0) return manualSpawnPoints[GameRandom.Range(0, manualSpawnPoints.Length)].Position;
        int n = allSpawnPositions.Count;
        if (n == 0) return NoneRandomPlayerStartPosition;
        if (n == 1) return allSpawnPositions[0];
        return allSpawnPositions[GameRandom.Range(0, n - 1)];
    }
}
