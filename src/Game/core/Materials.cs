using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game;

/// <summary>Tunes the cel shading of every character skin material once the scene starts.</summary>
public sealed class Materials : Behaviour
{
    /// <summary>
    /// The skin material lists of the scene's skin appliers; each applier adds its list when it wakes,
    /// so the tuning reaches whichever appliers the scene carries.
    /// </summary>
    public static readonly List<Func<IEnumerable<Material>>> SkinMaterialSources = new();

    protected override void Start()
    {
        for (int s = 0; s < SkinMaterialSources.Count; s++)
            foreach (var material in SkinMaterialSources[s]())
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
