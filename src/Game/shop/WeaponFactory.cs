/*
 * Turns a catalogue item into a ready physics prop whose simple collider is independent of its
 * detailed look. Build clamps the catalogue numbers, sets up the body, collider and carrying
 * components on an inactive object, then has BuildLook assemble primitives through Part before
 * switching it on. Sizes share one local frame: the weapon runs along Y, centred on the origin,
 * with the grip at the lower end and the head at the upper. Materials come from a cache, so
 * weapons of the same colour share one and a change to it shows on all of them.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Shop;

/// <summary>Builds a weapon prop (rigid body, one box collider, low-poly look) from its catalogue look.</summary>
public static class WeaponFactory
{
    // materials can be changed by the scene that uses them, so each runtime shares its own
    private static readonly RuntimeLocal<Dictionary<Color4, Material>> Shared = new();

    /// <summary>
    /// Returns the cached material for a colour, creating it on first use. Glowing and plain
    /// versions of one colour need separate entries, so the glow key has its alpha scaled by 0.999:
    /// alpha 1 is looked up as 0.999, while the material itself keeps the full colour.
    /// </summary>
    private static Material Mat(Color4 color, bool glow)
    {
        var mats = Shared.Value ??= new Dictionary<Color4, Material>();
        var key = glow ? color with { A = color.A * 0.999f } : color;
        if (!mats.TryGetValue(key, out var m))
        {
            m = new Material(glow ? "WeaponGlow" : "Weapon") { Color = color };
            if (glow) m.EmissionColor = new Color4(color.R * 0.35f, color.G * 0.35f, color.B * 0.2f);
            mats[key] = m;
        }
        return m;
    }

    /// <summary>How a new weapon lies: on its side.</summary>
    public static readonly Quaternion LyingRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>A weapon at <paramref name="at"/>, lying on its side; its grip end is at local -Y.</summary>
    public static LightObjectPhysics Build(ShopItem template, Vector3 at, Transform? parent = null)
    {
        // An item without a weapon look still builds, using the defaults of WeaponLook. The clamps
        // below keep extreme catalogue values usable: a Length of 5 counts as 3 and becomes 1.5
        // times CharacterBuilder.Scale.
        var look = template.Weapon ?? new WeaponLook();
        float length = Math.Clamp(look.Length, 0.3f, 3f) * CharacterBuilder.Scale * 0.5f;
        float head = Math.Clamp(look.HeadSize, 0.03f, 1f) * CharacterBuilder.Scale * 0.5f;
        var go = new GameObject(template.DisplayName.Length > 0 ? template.DisplayName : "Weapon", parent) { Layer = GameLayers.Prop };
        // Stays inactive until the id, anchor and look are all in place, so the weapon is first
        // switched on complete.
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(at, LyingRotation);
        var rb = go.AddComponent<Rigidbody>();
        // The clamp comes before the factor, so the body's mass stays between 0.8 and 80.
        rb.Mass = Math.Clamp(look.Mass, 0.2f, 20f) * 4f;
        var box = go.AddComponent<BoxCollider>();
        // One box covers the whole length whatever the shape. Width and depth never drop below
        // 0.2, so thin weapons keep some thickness: a head of 0.3 gives a width of 0.3, but its
        // depth of 0.15 is raised to 0.2.
        box.Size = new Vector3(MathF.Max(head, 0.2f), length, MathF.Max(head * 0.5f, 0.2f));
        go.AddComponent<GrabbableObject>().Type = Grabbable.Light;
        go.AddComponent<CarryMount>().Warm();
        var weapon = go.AddComponent<LightObjectPhysics>();
        weapon.id = template.UNIQUE_ID;
        // The holding point lies 5% of the length above the lower end, inside the grip that
        // BuildLook draws over the lowest quarter. The look's own Anchor is added as an offset.
        weapon.weaponAnhcor = new Vector3(0f, -0.45f * length, 0f) + look.Anchor;
        BuildLook(go.Transform, look, length, head);
        go.SetActive(true);
        return weapon;
    }

    /// <summary>
    /// Adds one primitive as a child, placed in the weapon's local frame, with rollDeg turning it
    /// about Z. Callers pass full heights for every type; Y is halved for cylinders and capsules
    /// because those meshes are taken to be two units tall.
    /// </summary>
    private static void Part(Transform parent, PrimitiveType type, Material m, Vector3 pos, Vector3 scale, float rollDeg = 0f)
    {
        var p = Primitives.Create(type, "Look", parent, m);
        p.Transform.LocalPosition = pos;
        if (type == PrimitiveType.Cylinder || type == PrimitiveType.Capsule) scale.Y *= 0.5f;
        p.Transform.LocalScale = scale;
        if (rollDeg != 0f) p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDeg * MathF.PI / 180f);
    }

    private static void BuildLook(Transform t, WeaponLook look, float len, float head)
    {
        var body = Mat(look.Color, look.Glow);
        var grip = Mat(look.GripColor, false);
        float half = len * 0.5f;
        // The shaft is 30% of the head but at least 0.07 thick: a head of 0.5 gives 0.15, a head
        // of 0.2 gives 0.07. The grip is 1.15 times wider, so it stays visible around shapes whose
        // shaft runs the full length.
        float shaft = MathF.Max(0.07f, head * 0.3f);
        float gripLen = len * 0.25f;
        // the grip sits at the lower end along -Y
        Part(t, PrimitiveType.Cylinder, grip, new Vector3(0f, -half + gripLen * 0.5f, 0f), new Vector3(shaft * 1.15f, gripLen, shaft * 1.15f));
        switch (look.Shape)
        {
            case WeaponShape.Bat:
            case WeaponShape.Club:
            case WeaponShape.Baton:
                // Fills the part the grip leaves free. With a length of 1 the grip spans -0.5 to
                // -0.25, and this body, 0.75 long and centred at 0.125, spans -0.25 to 0.5. Fish
                // and the default case use the same split.
                Part(t, PrimitiveType.Cylinder, body, new Vector3(0f, gripLen * 0.5f, 0f), new Vector3(head, len - gripLen, head));
                break;
            case WeaponShape.Sword:
                // The blade is moved up by 0.05 to make room for the crossguard, which is centred
                // where the grip ends.
                Part(t, PrimitiveType.Cube, body, new Vector3(0f, gripLen * 0.5f + 0.05f, 0f), new Vector3(head, len - gripLen, head * 0.2f));
                Part(t, PrimitiveType.Cube, grip, new Vector3(0f, -half + gripLen, 0f), new Vector3(head * 2.6f, 0.06f, 0.1f));
                break;
            case WeaponShape.Hammer:
            case WeaponShape.Mallet:
            case WeaponShape.Axe:
            case WeaponShape.Wrench:
                Part(t, PrimitiveType.Cylinder, grip, new Vector3(0f, 0f, 0f), new Vector3(shaft, len, shaft));
                Part(t, look.Shape == WeaponShape.Mallet ? PrimitiveType.Cylinder : PrimitiveType.Cube, body,
                    new Vector3(look.Shape == WeaponShape.Axe ? head * 0.4f : 0f, half - head * 0.5f, 0f),
                    new Vector3(head * (look.Shape == WeaponShape.Axe ? 1.2f : 2f), head, head * (look.Shape == WeaponShape.Axe ? 0.2f : 1f)),
                    look.Shape == WeaponShape.Mallet ? 90f : 0f);
                break;
            case WeaponShape.FryingPan:
            case WeaponShape.Racket:
            case WeaponShape.Paddle:
            case WeaponShape.Shovel:
            case WeaponShape.RoadSign:
                // The shaft is shortened by the head and shifted down by half of it, so it ends
                // where a round head begins. Round heads are flat cylinders rolled 90 degrees to
                // stand on edge in line with the shaft; shovel and paddle blades are upright
                // boxes.
                Part(t, PrimitiveType.Cylinder, grip, new Vector3(0f, -head * 0.5f, 0f), new Vector3(shaft, len - head, shaft));
                Part(t, look.Shape == WeaponShape.Shovel || look.Shape == WeaponShape.Paddle ? PrimitiveType.Cube : PrimitiveType.Cylinder, body,
                    new Vector3(0f, half - head * 0.5f, 0f), new Vector3(head, look.Shape is WeaponShape.Shovel or WeaponShape.Paddle ? head * 1.4f : 0.06f, head),
                    look.Shape is WeaponShape.Shovel or WeaponShape.Paddle ? 0f : 90f);
                break;
            case WeaponShape.Guitar:
                Part(t, PrimitiveType.Cube, grip, new Vector3(0f, 0f, 0f), new Vector3(shaft, len, shaft * 0.5f));
                // Two overlapping spheres form the body, the smaller one nearer the grip.
                Part(t, PrimitiveType.Sphere, body, new Vector3(0f, half - head * 0.6f, 0f), new Vector3(head, head * 1.3f, head * 0.3f));
                Part(t, PrimitiveType.Sphere, body, new Vector3(0f, half - head * 1.3f, 0f), new Vector3(head * 0.8f, head, head * 0.3f));
                break;
            case WeaponShape.Trident:
                Part(t, PrimitiveType.Cylinder, body, Vector3.Zero, new Vector3(shaft, len, shaft));
                // Three prongs stand at -0.4, 0 and 0.4 of the head width. Each is 0.6 heads tall
                // and ends level with the shaft's top; the crossbar joins them at their feet.
                for (int i = -1; i <= 1; i++)
                    Part(t, PrimitiveType.Cube, body, new Vector3(i * head * 0.4f, half - head * 0.3f, 0f), new Vector3(0.05f, head * 0.6f, 0.05f));
                Part(t, PrimitiveType.Cube, body, new Vector3(0f, half - head * 0.6f, 0f), new Vector3(head, 0.05f, 0.05f));
                break;
            case WeaponShape.Fish:
                Part(t, PrimitiveType.Sphere, body, new Vector3(0f, gripLen * 0.5f, 0f), new Vector3(head, len - gripLen, head * 0.5f));
                break;
            case WeaponShape.Umbrella:
                Part(t, PrimitiveType.Cylinder, grip, Vector3.Zero, new Vector3(shaft * 0.6f, len, shaft * 0.6f));
                Part(t, PrimitiveType.Sphere, body, new Vector3(0f, half * 0.4f, 0f), new Vector3(head, len * 0.55f, head));
                break;
            case WeaponShape.Broom:
            case WeaponShape.HockeyStick:
            case WeaponShape.GolfClub:
                Part(t, PrimitiveType.Cylinder, grip, Vector3.Zero, new Vector3(shaft, len, shaft));
                // The foot is pushed sideways by 0.3 of the head, so it sticks out further on one
                // side of the shaft, and its upper face is level with the shaft's end.
                Part(t, PrimitiveType.Cube, body, new Vector3(head * 0.3f, half - head * 0.25f, 0f), new Vector3(head, head * 0.5f, head * 0.5f));
                break;
            // Shapes without a case of their own land here, so a new WeaponShape still gets a
            // visible body.
            default:
                // pipe, plank, crowbar: one long piece
                Part(t, look.Shape == WeaponShape.Plank ? PrimitiveType.Cube : PrimitiveType.Cylinder, body,
                    new Vector3(0f, gripLen * 0.5f, 0f), new Vector3(head, len - gripLen, look.Shape == WeaponShape.Plank ? head * 0.3f : head));
                break;
        }
    }
}
