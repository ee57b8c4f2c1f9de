using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>The turbine level's hover height: an editor-made curve read at the time since the level started.</summary>
public sealed class TurbinHeightChanges : Singleton<TurbinHeightChanges>, IUpdate
{
    /// <summary>Keys of the height curve as (time, height), in time order; the curve holds its ends.</summary>
    public (float time, float height)[] curve = { (0f, 2f) };
    public float height;
    public float elapsed;

    protected override void Awake()
    {
        base.Awake();
        height = Evaluate(0f);
    }

    public void Update()
    {
        elapsed += Time.DeltaTime;
        height = Evaluate(elapsed);
    }

    public float Evaluate(float t)
    {
        var keys = curve;
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].height;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float u = b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f;
            float s = u * u * (3f - 2f * u);
            return a.height + (b.height - a.height) * s;
        }
        return keys[^1].height;
    }
}
