using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>Primitive a mounted part is made of; the character layer turns it into a mesh.</summary>
public enum PartShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
}

/// <summary>The bones of the rag-doll that parts can be mounted on, by the names the rig uses.</summary>
public static class SkinBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftForearm = "LeftForearm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightForearm = "RightForearm";
    public const string RightHand = "RightHand";
    public const string LeftThigh = "LeftThigh";
    public const string LeftShin = "LeftShin";
    public const string LeftFoot = "LeftFoot";
    public const string RightThigh = "RightThigh";
    public const string RightShin = "RightShin";
    public const string RightFoot = "RightFoot";

    public static readonly IReadOnlyList<string> All =
    [
        Hips, Spine, Chest, Neck, Head,
        LeftUpperArm, LeftForearm, LeftHand, RightUpperArm, RightForearm, RightHand,
        LeftThigh, LeftShin, LeftFoot, RightThigh, RightShin, RightFoot,
    ];
}

/// <summary>
/// How a skin looks: body colours and the parts it mounts on named bones (hats, hair, helmets, backpacks,
/// a giant's head). <see cref="Model"/> names the parts holder, the way the skin appliers find a skin's parts;
/// for giants it is also the head model's name, which picks its pose slot ("pig", "rabbit", "pan", "MG_robo").
/// </summary>
public sealed class SkinLook
{
    public string Model = "";

    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 BodyColor = Color4.White;

    /// <summary>Second body colour: shirt or suit over the torso and upper arms (people and heroes).</summary>
    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 ClothColor = Color4.White;

    /// <summary>Trousers, shorts or leg colour.</summary>
    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 LegColor = Color4.White;

    /// <summary>Face and hands.</summary>
    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 SkinTone = Color4.White;

    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 BeltColor = Color4.Black;

    /// <summary>False when the skin brings its own eyes (giants) and the default eyes are hidden.</summary>
    public bool DefaultEyes = true;

    public List<SkinMount> Mounts = new();
}

/// <summary>
/// One part mounted on a bone, posed in the bone's local space: metres, +Y up the bone, +Z the way the
/// face looks. The primitive is unit sized (a unit cube, a sphere of diameter 1) before <see cref="Scale"/>.
/// </summary>
public sealed class SkinMount
{
    /// <summary>Object name of the part; outline rules test it (a "beard" keeps its outline).</summary>
    public string Name = "";
    public string Bone = SkinBones.Head;
    public PartShape Shape;
    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 Color = Color4.White;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Offset;
    /// <summary>Euler angles in degrees.</summary>
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Rotation;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Scale = Vector3.One;
}

/// <summary>The shape family a weapon model is built from.</summary>
public enum WeaponShape
{
    Bat,
    Pipe,
    Sword,
    Hammer,
    FryingPan,
    Guitar,
    Axe,
    Plank,
    Shovel,
    Broom,
    Club,
    Wrench,
    Umbrella,
    RoadSign,
    Paddle,
    Crowbar,
    Mallet,
    HockeyStick,
    GolfClub,
    Racket,
    Trident,
    Fish,
    Baton,
}

/// <summary>
/// A weapon's model and physics: shape, size, colours, the grip point the hand joint attaches to
/// (in the weapon's local space, along +Y from the grip end) and the rigid body's mass.
/// </summary>
public sealed class WeaponLook
{
    public WeaponShape Shape;
    /// <summary>Overall length in metres.</summary>
    public float Length = 1f;
    /// <summary>Width of the striking end in metres (blade, head, pan).</summary>
    public float HeadSize = 0.1f;
    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 Color = Color4.Gray;
    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 GripColor = Color4.Black;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Anchor;
    public float Mass = 1f;
    /// <summary>Golden weapons shine.</summary>
    public bool Glow;
}

/// <summary>Colours as "#RRGGBB" or "#RRGGBBAA" in the data files.</summary>
public sealed class HexColorJsonConverter : JsonConverter<Color4>
{
    public override Color4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString();
        var fallback = new Color4(-1, -1, -1, -1);
        var color = Color4.FromHex(text, fallback);
        if (color == fallback) throw new JsonException($"'{text}' is not a #RRGGBB colour.");
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color4 value, JsonSerializerOptions options)
    {
        static int B(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        var hex = $"#{B(value.R):X2}{B(value.G):X2}{B(value.B):X2}";
        if (B(value.A) != 255) hex += $"{B(value.A):X2}";
        writer.WriteStringValue(hex);
    }
}

/// <summary>3-vectors as [x, y, z] in the data files.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A vector is written [x, y, z].");
        Span<float> v = stackalloc float[3];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n == 3) throw new JsonException("A vector has three numbers.");
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException("A vector has three numbers.");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
