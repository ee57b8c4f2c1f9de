using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Shop;

/// <summary>One skin of a family list: its name, body material and the model (parts holder) name.</summary>
public sealed class CharactersSkin
{
    public string CharacterName = "";
    public Material? CharacterSkin_MAT;
    public Material? CharacterGoo_MAT;
    public string CharacterFBX = "";
    /// <summary>Golden skins are prizes: never drawn for opponents.</summary>
    public bool Golden;
    public SkinLook Look = new();
    public Material? ClothMaterial;
    public Material? LegMaterial;
    public Material? ToneMaterial;
    public Material? BeltMaterial;

    public static CharactersSkin From(ShopItem template)
    {
        var look = template.Look ?? new SkinLook();
        var name = template.DisplayName;
        return new CharactersSkin
        {
            CharacterName = name,
            CharacterFBX = look.Model.Length > 0 ? look.Model : name,
            Look = look,
            Golden = template.golden,
            // the body material carries the name the HUD reads a character's colour by
            CharacterSkin_MAT = new Material(LevelScreens.SkinMaterialName) { Color = look.BodyColor },
            ClothMaterial = new Material(name + "_Cloth") { Color = look.ClothColor },
            LegMaterial = new Material(name + "_Legs") { Color = look.LegColor },
            ToneMaterial = new Material(name + "_Tone") { Color = look.SkinTone },
            BeltMaterial = new Material(name + "_Belt") { Color = look.BeltColor },
        };
    }

    /// <summary>The skin list of a catalogue folder, in load order (the index order of the family).</summary>
    public static List<CharactersSkin> LoadFamily(string folder, bool includeGolden = true)
    {
        var list = new List<CharactersSkin>();
        var items = Resources.LoadAll<ShopItem>(folder);
        for (int i = 0; i < items.Length; i++)
            if (includeGolden || !items[i].golden) list.Add(From(items[i]));
        return list;
    }

    public IEnumerable<Material> AllMaterials()
    {
        if (CharacterSkin_MAT != null) yield return CharacterSkin_MAT;
        if (ClothMaterial != null) yield return ClothMaterial;
        if (LegMaterial != null) yield return LegMaterial;
        if (ToneMaterial != null) yield return ToneMaterial;
        if (BeltMaterial != null) yield return BeltMaterial;
    }
}

/// <summary>The skin a character wears now (portraits and checks read it); null when undressed.</summary>
public sealed class WornSkin : Component
{
    public CharactersSkin? Skin;
}

/// <summary>Marks a part a skin mounted on a character, so the next skin takes it off again.</summary>
public sealed class SkinPartMarker : Component
{
}

/// <summary>Puts a skin's colours and parts on a built rag-doll.</summary>
public static class SkinDresser
{
    public const string PartsHolderName = "SkinParts";

    /// <summary>Giants' head models that are posed from the other slot (their head and eyes slots are swapped).</summary>
    public static bool HeadTakesSecondSlot(string modelName) =>
        modelName.Contains("pan", StringComparison.Ordinal) || modelName.Contains("pig", StringComparison.Ordinal)
        || modelName.Contains("rabbit", StringComparison.Ordinal) || modelName == "MG_robo";

    /// <summary>The pose slots (head model, eyes) of a giant head model.</summary>
    public static (int head, int eyes) GiantSlots(string modelName) => HeadTakesSecondSlot(modelName) ? (1, 0) : (0, 1);

    /// <summary>The physical part a mount's bone lands on; the rig has fewer bones than the look data names.</summary>
    public static string PartFor(string bone) => bone switch
    {
        SkinBones.Spine or SkinBones.Neck => SkinBones.Chest,
        SkinBones.LeftShin => "LeftCalf",
        SkinBones.RightShin => "RightCalf",
        _ => bone,
    };

    /// <summary>The character root (tagged) above any object of it.</summary>
    public static Transform RootOf(Transform t)
    {
        var at = t;
        while (at.Parent != null && at.GameObject.Tag != CharacterBuilder.RootTag) at = at.Parent;
        return at;
    }

    /// <summary>The descendant named <paramref name="name"/>, level by level, the object itself first.</summary>
    public static Transform? FindDeep(Transform from, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.Name == name) return t;
            for (int i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
        return null;
    }

    /// <summary>Dresses the character of <paramref name="anyPart"/>: body colours, eyes, and the skin's parts in place of the last skin's.</summary>
    public static void Dress(Transform anyPart, CharactersSkin skin)
    {
        var root = RootOf(anyPart);
        Undress(root);
        var rig = FindDeep(root, "PuppetRig");
        if (rig == null) return;
        for (int i = 0; i < rig.ChildCount; i++)
        {
            var part = rig.GetChild(i);
            var material = MaterialFor(part.GameObject.Name, skin);
            var look = part.Find("Look");
            var renderer = look?.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null && material != null) renderer.SharedMaterial = material;
        }
        var handle = root.GameObject.GetComponentInChildren<GrabHandleFinder>(true);
        var handleRenderer = handle?.GetComponentInChildren<MeshRenderer>(true);
        if (handleRenderer != null && skin.BeltMaterial != null) handleRenderer.SharedMaterial = skin.BeltMaterial;

        var eyes = root.GameObject.GetComponentInChildren<EyesFinder>(true);
        eyes?.GameObject.SetActive(skin.Look.DefaultEyes);

        (root.GameObject.GetComponent<WornSkin>() ?? root.GameObject.AddComponent<WornSkin>()).Skin = skin;
        var mounts = skin.Look.Mounts;
        for (int i = 0; i < mounts.Count; i++) Mount(rig, mounts[i]);
    }

    /// <summary>Takes off every mounted part and shows the default eyes again.</summary>
    public static void Undress(Transform root)
    {
        var marks = root.GameObject.GetComponentsInChildren<SkinPartMarker>(true);
        for (int i = 0; i < marks.Count; i++) GameObject.Destroy(marks[i].GameObject);
        root.GameObject.GetComponentInChildren<EyesFinder>(true)?.GameObject.SetActive(true);
        var worn = root.GameObject.GetComponent<WornSkin>();
        if (worn != null) worn.Skin = null;
    }

    private static Material? MaterialFor(string part, CharactersSkin skin) => part switch
    {
        "Chest" or "LeftUpperArm" or "RightUpperArm" => skin.ClothMaterial,
        "Hips" or "LeftThigh" or "RightThigh" or "LeftCalf" or "RightCalf" => skin.LegMaterial,
        "Head" or "LeftHand" or "RightHand" => skin.ToneMaterial,
        _ => skin.CharacterSkin_MAT,
    };

    // the cel tuning changes skin materials, so each runtime shares its own
    private static readonly RuntimeLocal<Dictionary<Color4, Material>> Parts = new();

    private static Material PartMaterial(Color4 color)
    {
        var materials = Parts.Value ??= new Dictionary<Color4, Material>();
        if (!materials.TryGetValue(color, out var m))
        {
            m = new Material("SkinPart") { Color = color };
            materials[color] = m;
        }
        return m;
    }

    private static bool IsLeg(string bone) => bone is SkinBones.LeftThigh or SkinBones.LeftShin or SkinBones.LeftFoot
        or SkinBones.RightThigh or SkinBones.RightShin or SkinBones.RightFoot;

    private static void Mount(Transform rig, SkinMount mount)
    {
        var part = rig.Find(PartFor(mount.Bone));
        // a half body left by acid has no legs to wear the leg parts
        if (part == null && IsLeg(mount.Bone)) return;
        var bone = part ?? rig.Find(SkinBones.Head);
        if (bone == null) return;
        var type = mount.Shape switch
        {
            PartShape.Box => PrimitiveType.Cube,
            PartShape.Sphere => PrimitiveType.Sphere,
            PartShape.Capsule => PrimitiveType.Capsule,
            _ => PrimitiveType.Cylinder,
        };
        // parts are visual only: no collider, one shared material per colour
        var go = Primitives.Create(type, mount.Name, bone, PartMaterial(mount.Color));
        go.AddComponent<SkinPartMarker>();
        var scale = mount.Scale * CharacterBuilder.Scale;
        // capsule and cylinder primitives are 2 tall; the look data is unit sized
        if (type == PrimitiveType.Capsule || type == PrimitiveType.Cylinder) scale.Y *= 0.5f;
        if (mount.Shape == PartShape.Cone) scale.X *= 0.7f;
        go.Transform.LocalPosition = mount.Offset * CharacterBuilder.Scale;
        const float deg = MathF.PI / 180f;
        go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(mount.Rotation.Y * deg, mount.Rotation.X * deg, mount.Rotation.Z * deg);
        go.Transform.LocalScale = scale;
    }
}
