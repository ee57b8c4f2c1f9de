using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>What the balloon opponents read: the springs that leave the first two balloons, and every balloon.</summary>
public sealed class AiDataBalloon : Behaviour
{
    public Transform?[] springs = new Transform?[2];
    public AiBaloon[] Baloons = Array.Empty<AiBaloon>();

    protected override void Awake()
    {
        if (Baloons.Length == 0) Baloons = GameObject.FindObjectsOfType<AiBaloon>().ToArray();
    }

    /// <summary>The spring of balloon 0 or 1; from balloon 2 on there is none.</summary>
    public Transform? GetCurrentSpring(int balloonIndex)
    {
        if (balloonIndex < 0 || balloonIndex > 1 || balloonIndex >= springs.Length) return null;
        return springs[balloonIndex];
    }

    public Brain? FindTargetOnBaloon(Brain reciver)
    {
        for (int i = 0; i < Baloons.Length; i++)
            if (Baloons[i].BrainsOnBaloon.Contains(reciver)) return Baloons[i].GetTarget(reciver);
        return null;
    }
}
