using System.Collections;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Core;

/// <summary>The level's character tuning shared by every brain.</summary>
public sealed class LevelData
{
    public int CharPuppetHealth = 350;
    public float GrabInterval = 0.5f;
    public float OnPunchForce = 7f;
    public float AutoRegenDelay = 3.5f;
}

/// <summary>
/// The level's scene manager: the character tuning, the playable rectangle (the area renderer's bounds shrunk by
/// 4 units in x and z) with its random and safe points, and the time score that falls by 6 every second of play.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const float AreaInset = 4f;
    public const float RayHeight = 200f;
    /// <summary>A level whose whole area is acid has no safe point; the search gives up after this many draws.</summary>
    public const int SafeSearchLimit = 256;

    public LevelData Data = new();
    public Renderer? areaRenderer;
    public Vector3 minArea, maxArea;
    public int fullTimeScore = 1000;
    public int Level = 1;
    public WaitForSeconds? timer;

    private Routine? timeScore;

    protected override void Awake()
    {
        base.Awake();
        Data = new LevelData();
        if (areaRenderer != null && areaRenderer.GetWorldBounds(out var min, out var max))
        {
            minArea = new Vector3(min.X + AreaInset, 0f, min.Z + AreaInset);
            maxArea = new Vector3(max.X - AreaInset, 0f, max.Z - AreaInset);
        }
        timer = new WaitForSeconds(1f);
    }

    protected override void Start()
    {
        GameEvents.Instance.LevelStartEvent += StartTimeScore;
    }

    private void StartTimeScore()
    {
        StopRoutine(timeScore);
        timeScore = StartRoutine(TimeScore());
    }

    private IEnumerator TimeScore()
    {
        var events = GameEvents.Instance;
        // the second under way when the round ends still counts
        while (!events.RoundIsOver)
        {
            yield return timer;
            fullTimeScore -= 6;
        }
    }

    public int GetFullTimeScore() => fullTimeScore < 0 ? 0 : fullTimeScore;

    /// <summary>A random point of the area whose ground is not acid (at height 0).</summary>
    public Vector3 GetSafePositionInLevelArea()
    {
        var point = GetPositionInArea();
        for (int i = 0; i < SafeSearchLimit; i++)
        {
            if (!HitsAcid(point)) return point;
            point = GetPositionInArea();
        }
        return point;
    }

    // acid first under the point is unsafe; ground or nothing at all is fine for a drawn point
    private static bool HitsAcid(Vector3 point)
    {
        var layers = PhysicsLayer.Instance;
        if (!Physics.Raycast(new Vector3(point.X, RayHeight, point.Z), -Vector3.UnitY, out var hit, float.PositiveInfinity,
                layers.DeathMaskAcid, QueryTriggerInteraction.Collide))
            return false;
        return hit.Collider != null && hit.Collider.GameObject.Layer != layers.Ground;
    }

    /// <summary>True when the first thing under the point (ground or acid) is ground.</summary>
    public bool IsPositionSafe(Vector3 postion)
    {
        var layers = PhysicsLayer.Instance;
        if (!Physics.Raycast(postion + new Vector3(0f, RayHeight, 0f), -Vector3.UnitY, out var hit, float.PositiveInfinity,
                layers.DeathMaskAcid, QueryTriggerInteraction.Collide))
            return false;
        return hit.Collider != null && hit.Collider.GameObject.Layer == layers.Ground;
    }

    /// <summary>A uniform point of the playable rectangle at height 0, untested.</summary>
    public Vector3 GetPositionInArea() =>
        new(GameRandom.Range(minArea.X, maxArea.X), 0f, GameRandom.Range(minArea.Z, maxArea.Z));
}
