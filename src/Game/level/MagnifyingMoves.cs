/*
 * Start gathers the assigned points, then MoveOn keeps itself going: it tweens to a randomly
 * picked point, and the end of that tween calls it again.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>Wanders for ever between five points (a little off each), keeping its own depth, easing from one to the next.</summary>
public sealed class MagnifyingMoves : Behaviour
{
    public const float Scatter = 5f;

    public float time = 4f;
    public Ease type = Ease.InOutSine;
    public Transform? a, b, c, d, e;
    public readonly List<Transform> points = new();
    public Vector3 targetPos;

    /// <summary>
    /// MoveOn as a delegate, made once in Awake so that every tween can reuse it.
    /// </summary>
    private Action? next;

    protected override void Awake() => next = MoveOn;

    protected override void Start()
    {
        points.Clear();
        if (a != null) points.Add(a);
        if (b != null) points.Add(b);
        if (c != null) points.Add(c);
        if (d != null) points.Add(d);
        if (e != null) points.Add(e);
        MoveOn();
    }

    public void MoveOn()
    {
        // With no point assigned no tween starts, so the object stays where it is.
        if (points.Count == 0) return;
        var point = points[GameRandom.Range(0, points.Count)].Position;
        var off = GameRandom.InsideUnitSphere * Scatter;
        // Depth comes from the object itself, so the scatter's Z part is dropped.
        targetPos = new Vector3(point.X + off.X, point.Y + off.Y, Transform.Position.Z);
        Tweens.Move(Transform, targetPos, time).SetEase(type).OnComplete(next!);
    }
}
