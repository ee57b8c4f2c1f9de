using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Core;

/// <summary>Tunes the cel shading of every character skin material once the scene starts.</summary>
public sealed class Materials : Behaviour
{
    // the tuning reaches whichever skin appliers the scene carries
    protected override void Start()
    {
        Fix(SolidSkinApplier.InstanceOrNull);
        Fix(GiantSkinApplier.InstanceOrNull);
        Fix(PeopleSkinApplier.InstanceOrNull);
        Fix(FootballistSkinApplier.InstanceOrNull);
        Fix(ExoticSkinApplier.InstanceOrNull);
    }

    private static void Fix<T>(FamilySkinApplier<T>? applier) where T : FamilySkinApplier<T>, new()
    {
        if (applier == null) return;
        foreach (var material in applier.AllMaterials())
            if (material != null) FixMaterial(material);
    }

    public static void FixMaterial(Material mat)
    {
        mat.SetFloat("_Steps", 2f);
        mat.SetFloat("_StpSmooth", 0.4f);
        mat.SetFloat("_Offset", 0.9f);
        mat.SetFloat("_MinLight", 1.5f);
        mat.SetFloat("_MaxLight", 3f);
        mat.SetFloat("_Lumin", 1.2f);
    }
}
