using System.Globalization;
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Lays its children out in a row: each one <see cref="space"/> further on from the first, named in order.</summary>
public sealed class StudiumTrapsPlacer : Behaviour
{
    public Vector3 space;
    public Vector3 startLocal;

    protected override void Start()
    {
        if (Transform.ChildCount == 0) return;
        startLocal = Transform.GetChild(0).LocalPosition;
        for (int k = 1; k < Transform.ChildCount; k++)
        {
            var child = Transform.GetChild(k);
            child.LocalPosition = startLocal + space * k;
            child.GameObject.Name = "Trap_" + k.ToString(CultureInfo.InvariantCulture);
        }
    }
}
