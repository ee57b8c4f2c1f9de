using System.Numerics;

namespace RagBrawl.Engine.Navigation;

/// <summary>
/// The exact inputs of a navigation build, as bits: the settings and every collider that shapes the mesh (its
/// kind, whether it is walked on, its pose and its dimensions). Two builds with equal inputs make equal meshes,
/// so a level rebuilt the same way between rounds reuses the mesh it already has.
/// </summary>
internal sealed class NavMeshInputs
{
    private int[] bits = new int[256];
    private int count;

    public NavMeshBuildSettings? Settings { get; private set; }
    public ReadOnlySpan<int> Bits => bits.AsSpan(0, count);

    public void Begin(NavMeshBuildSettings settings)
    {
        Settings = settings;
        count = 0;
    }

    public void Add(Collider c, bool walkable)
    {
        Put(c switch { BoxCollider => 1, SphereCollider => 2, CapsuleCollider => 3, MeshCollider => 4, _ => 0 });
        Put(walkable ? 1 : 0);
        var m = c.Transform.LocalToWorld;
        Put(m.M11); Put(m.M12); Put(m.M13); Put(m.M21); Put(m.M22); Put(m.M23);
        Put(m.M31); Put(m.M32); Put(m.M33); Put(m.M41); Put(m.M42); Put(m.M43);
        switch (c)
        {
            case BoxCollider box:
                Put(box.Center); Put(box.Size);
                break;
            case SphereCollider sphere:
                Put(sphere.Center); Put(sphere.Radius);
                break;
            case CapsuleCollider capsule:
                Put(capsule.Center); Put(capsule.Radius); Put(capsule.Height); Put(capsule.Direction);
                break;
            case MeshCollider mesh:
                var v = mesh.Vertices;
                var t = mesh.Indices;
                Put(v.Length); Put(t.Length);
                for (int i = 0; i < v.Length; i++) Put(v[i]);
                for (int i = 0; i < t.Length; i++) Put(t[i]);
                break;
        }
    }

    public bool SameAs(NavMeshInputs other) =>
        Equals(Settings, other.Settings) && Bits.SequenceEqual(other.Bits);

    public void CopyFrom(NavMeshInputs other)
    {
        Settings = other.Settings;
        if (bits.Length < other.count) bits = new int[other.bits.Length];
        other.Bits.CopyTo(bits);
        count = other.count;
    }

    private void Put(Vector3 v) { Put(v.X); Put(v.Y); Put(v.Z); }
    private void Put(float f) => Put(BitConverter.SingleToInt32Bits(f));

    private void Put(int i)
    {
        if (count == bits.Length) Array.Resize(ref bits, bits.Length * 2);
        bits[count++] = i;
    }
}
