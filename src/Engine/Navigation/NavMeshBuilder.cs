/*
 * Build collects static colliders, sizes a column grid from the walkable ones, and hands each
 * collider to the Cut method for its shape. Those methods append Span records to the list in a
 * Context created for that one build. Assemble runs after the cutting is done, because a surface
 * can only be accepted once its column's other spans are known. It groups the spans by column,
 * picks free surfaces, links them, erodes and compacts them, then links the survivors again. State
 * kept between builds lives in the NavigationSystem, which holds the last mesh and the inputs it
 * came from.
 */
using System.Numerics;

namespace RagBrawl.Engine.Navigation;

/// <summary>
/// Turns static colliders into a walkable grid. Each collider is cut by vertical lines through the cell
/// centres: the exact cut gives ground heights and what lies on them, a cut widened to the whole cell catches
/// thin walls. Upward faces of walkable colliders become surfaces unless something blocks the agent's
/// height above them; surfaces of neighbouring cells within a step are linked, and the result is eroded by the
/// agent radius so agents keep clear of walls and ledges.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>
    /// Flag bits for Span.Flags. WalkableTop is only ever added on top of ExactHit, so a walkable
    /// span has a valid Top.
    /// </summary>
    private const byte ExactHit = 1;
    private const byte WalkableTop = 2;
    /// <summary>
    /// Contact tolerance in world height: anything reaching no more than this above a surface
    /// counts as part of it, not as an obstacle on it.
    /// </summary>
    private const float Touch = 0.02f;

    /// <summary>
    /// What one collider, or one mesh triangle, occupies in one column. Bottom and Top mean
    /// something only when ExactHit is set, and the gradients only when WalkableTop is set;
    /// otherwise they stay zero. The wide values are filled in for each span that is added.
    /// </summary>
    private struct Span
    {
        /// <summary>
        /// Row-major index, z * Width + x, which Assemble uses for grouping.
        /// </summary>
        public int Column;
        public float Bottom, Top;       // exact cut at the cell centre
        public float WideBottom, WideTop; // cut over the whole cell
        /// <summary>
        /// Height change per world unit along X and Z, so 0.75 means the top rises 0.75 for each
        /// unit moved.
        /// </summary>
        public float GradX, GradZ;      // slope of the top face
        public byte Flags;
    }

    /// <summary>
    /// A collider that passed the filters, with its world bounds kept so the cutting loop can skip
    /// it by height without working them out again.
    /// </summary>
    private struct Source
    {
        public Collider Collider;
        public bool Walkable;
        public Vector3 Min, Max;
    }

    /// <summary>
    /// Grid layout and span list shared by the Cut methods during one build. The origin is the
    /// grid's minimum corner, not a cell centre: with origin 0 and cell 0.5, column x = 3 has its
    /// centre at (3 + 0.5) * 0.5 = 1.75.
    /// </summary>
    private sealed class Context
    {
        public float Cell, Half;
        public float OriginX, OriginZ;
        public int Width, Depth;
        public float CosSlope;
        public readonly List<Span> Spans = new(1024);
    }

    /// <summary>
    /// Returns the previous NavMesh instance itself when the gathered inputs match those of the
    /// last build, so callers can end up sharing one mesh. Throws for a non-positive cell size or a
    /// grid above MaxColumns, and returns an empty mesh when there is no area to cover.
    /// </summary>
    public static NavMesh Build(Runtime runtime, NavMeshBuildSettings settings)
    {
        // Works on a copy, so later changes to the caller's settings object do not reach the mesh
        // built from it.
        settings = settings with { };
        // Written as a negated comparison so that NaN is rejected too; a plain "<= 0" test would
        // let it through.
        if (!(settings.CellSize > 0f)) throw new ArgumentException("Cell size must be positive.", nameof(settings));
        var navigation = NavigationSystem.Of(runtime);
        var inputs = navigation.BuildInputs;
        // The input record belongs to the navigation system and is refilled on each build. It has
        // to receive all accepted colliders before the SameAs comparison below.
        inputs.Begin(settings);
        var colliders = runtime.Scenes.FindObjectsOfType<Collider>(false);
        var sources = new List<Source>(colliders.Count);
        bool any = false;
        // Starts inverted, so the first walkable collider replaces both corners.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || c.IsTrigger || c.IsDestroyed) continue;
            int layer = c.GameObject.Layer;
            if (!settings.IncludedLayers.Contains(layer) || IsMoving(c)) continue;
            if (!WorldBounds(c, out var bmin, out var bmax)) continue;
            bool walkable = settings.WalkableLayers.Contains(layer);
            sources.Add(new Source { Collider = c, Walkable = walkable, Min = bmin, Max = bmax });
            inputs.Add(c, walkable);
            // Non-walkable colliders stay in the source list as obstacles but do not enlarge the
            // grid, since they can never provide a surface.
            if (!walkable) continue;
            any = true;
            min = Vector3.Min(min, bmin);
            max = Vector3.Max(max, bmax);
        }
        // A volume trims the walkable bounds, or supplies the bounds when no walkable collider was
        // found. A trim that leaves no width or no depth counts as nothing to build.
        if (settings.Volume is { } volume)
        {
            min = any ? Vector3.Max(min, volume.Min) : volume.Min;
            max = any ? Vector3.Min(max, volume.Max) : volume.Max;
            any = min.X < max.X && min.Z < max.Z;
        }
        if (!any) return NavMesh.Empty(settings);
        // Reuse is decided before any cutting, which is the expensive part. The empty result above
        // returns earlier and leaves the remembered mesh untouched.
        if (navigation.LastBuilt != null && inputs.SameAs(navigation.LastBuiltInputs)) return navigation.LastBuilt;

        float cs = settings.CellSize;
        // Cell counts round up so the far edge is covered: a width of 10.2 with cells of 0.5 gives
        // 20.4, hence 21 columns. At least one cell is kept in each direction for bounds without
        // extent. The slope limit is stored as a cosine to compare directly with a unit normal's
        // Y; 45 degrees becomes about 0.707. Capping it at 89.9 keeps that cosine above zero,
        // which the gradient divisions rely on.
        var ctx = new Context
        {
            Cell = cs,
            Half = cs * 0.5f,
            OriginX = min.X,
            OriginZ = min.Z,
            Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs)),
            Depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs)),
            CosSlope = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 89.9f) * MathUtil.Deg2Rad),
        };
        // The product is taken as long because two large int dimensions could overflow and slip
        // under the limit.
        if ((long)ctx.Width * ctx.Depth > settings.MaxColumns)
            throw new InvalidOperationException($"A navigation grid of {ctx.Width} x {ctx.Depth} cells is too large; raise the cell size.");

        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            // Colliders more than an agent height outside the vertical range are skipped before
            // cutting.
            if (s.Max.Y < min.Y - settings.AgentHeight || s.Min.Y > max.Y + settings.AgentHeight) continue;
            switch (s.Collider)
            {
                case BoxCollider box:
                {
                    // A negative size would swap the minimum and maximum corners, so its absolute
                    // value is used.
                    var size = Collider.Abs(box.Size);
                    CutBox(ctx, box.Transform.LocalToWorld, box.Center - size * 0.5f, box.Center + size * 0.5f, s.Walkable);
                    break;
                }
                case SphereCollider sphere:
                    CutSphere(ctx, sphere, s.Walkable);
                    break;
                case CapsuleCollider capsule:
                {
                    // a box around the capsule: static capsules are pillars and posts, where that is close enough
                    float r = MathF.Abs(capsule.Radius);
                    // A capsule is never shorter than its two end caps: radius 0.5 with height 0.6
                    // is treated as height 1.
                    float h = MathF.Max(MathF.Abs(capsule.Height), 2f * r);
                    var size = capsule.Direction switch
                    {
                        0 => new Vector3(h, 2f * r, 2f * r),
                        2 => new Vector3(2f * r, 2f * r, h),
                        _ => new Vector3(2f * r, h, 2f * r),
                    };
                    CutBox(ctx, capsule.Transform.LocalToWorld, capsule.Center - size * 0.5f, capsule.Center + size * 0.5f, s.Walkable);
                    break;
                }
                case MeshCollider mesh:
                    CutMesh(ctx, mesh, s.Walkable);
                    break;
            }
        }
        var built = Assemble(ctx, settings);
        // Mesh and inputs are stored together, and only after Assemble has succeeded. An exception
        // earlier on leaves the previous pair in place and still matching.
        navigation.LastBuilt = built;
        navigation.LastBuiltInputs.CopyFrom(inputs);
        return built;
    }

    /// <summary>Colliders that move with a simulated body are not level geometry.</summary>
    private static bool IsMoving(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return !rb.IsKinematic;
        }
        return false;
    }

    /// <summary>
    /// Computes the world axis-aligned bounds by transforming corners or vertices. Returns false
    /// for a mesh without vertices or indices and for collider types not handled here, which keeps
    /// them out of the source list, so the cutting switch needs no default case.
    /// </summary>
    private static bool WorldBounds(Collider c, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var m = c.Transform.LocalToWorld;
        switch (c)
        {
            case BoxCollider box:
            {
                var size = Collider.Abs(box.Size);
                Corners(m, box.Center - size * 0.5f, box.Center + size * 0.5f, ref min, ref max);
                return true;
            }
            case SphereCollider sphere:
            {
                var centre = Vector3.Transform(sphere.Center, m);
                float r = SphereRadius(sphere);
                min = centre - new Vector3(r);
                max = centre + new Vector3(r);
                return true;
            }
            case CapsuleCollider capsule:
            {
                float r = MathF.Abs(capsule.Radius);
                float h = MathF.Max(MathF.Abs(capsule.Height), 2f * r);
                var half = capsule.Direction switch { 0 => new Vector3(h, 2f * r, 2f * r), 2 => new Vector3(2f * r, 2f * r, h), _ => new Vector3(2f * r, h, 2f * r) } * 0.5f;
                Corners(m, capsule.Center - half, capsule.Center + half, ref min, ref max);
                return true;
            }
            case MeshCollider mesh:
            {
                var v = mesh.Vertices;
                if (v.Length == 0 || mesh.Indices.Length == 0) return false;
                for (int i = 0; i < v.Length; i++)
                {
                    var p = Vector3.Transform(v[i], m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A sphere stays a sphere under uneven scale by taking the largest axis: radius 0.5 at scale
    /// (1, 3, 2) becomes 1.5. Bounds and cutting share this method so that they agree.
    /// </summary>
    private static float SphereRadius(SphereCollider sphere) =>
        MathF.Abs(sphere.Radius) * Collider.MaxComponent(Collider.Abs(sphere.Transform.LossyScale));

    /// <summary>
    /// Grows min and max by the eight transformed corners without resetting them, so the caller
    /// must pass inverted starting values. Each bit of i picks one axis: i = 5 (binary 101) is
    /// maximum X, minimum Y, maximum Z.
    /// </summary>
    private static void Corners(Matrix4x4 m, Vector3 lmin, Vector3 lmax, ref Vector3 min, ref Vector3 max)
    {
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? lmin.X : lmax.X, (i & 2) == 0 ? lmin.Y : lmax.Y, (i & 4) == 0 ? lmin.Z : lmax.Z);
            p = Vector3.Transform(p, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>
    /// Inclusive range of cells overlapped by a world rectangle, clipped to the grid. A rectangle
    /// wholly outside gives a first index above the last, so the callers' loops do not run. With
    /// origin 0 and cell 0.5, X from 1.2 to 2.6 gives cells 2 to 5.
    /// </summary>
    private static void ColumnRange(Context ctx, float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((minX - ctx.OriginX) / ctx.Cell));
        x1 = Math.Min(ctx.Width - 1, (int)MathF.Floor((maxX - ctx.OriginX) / ctx.Cell));
        z0 = Math.Max(0, (int)MathF.Floor((minZ - ctx.OriginZ) / ctx.Cell));
        z1 = Math.Min(ctx.Depth - 1, (int)MathF.Floor((maxZ - ctx.OriginZ) / ctx.Cell));
    }

    // ---- boxes (any affine placement: the vertical line is taken into the box's own frame) ----

    private static void CutBox(Context ctx, Matrix4x4 m, Vector3 lmin, Vector3 lmax, bool walkable)
    {
        // A matrix that cannot be inverted, such as one with a zero scale, has no box frame to cut
        // in, so the collider adds no spans.
        if (!Matrix4x4.Invert(m, out var inv)) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Corners(m, lmin, lmax, ref min, ref max);
        ColumnRange(ctx, min.X, max.X, min.Z, max.Z, out int x0, out int x1, out int z0, out int z1);
        // Must not be normalised: its length carries the box's scale, and that is what keeps the
        // slab distances in world units.
        var dir = Vector3.TransformNormal(Vector3.UnitY, inv);
        // Half a cell along world X and Z, expressed in box space and summed per axis, so the
        // grown box covers the whole cell square under rotation. An unrotated box at scale 2 with
        // a half cell of 0.25 grows by 0.125 in local X and Z and not at all in Y.
        var grow = Collider.Abs(Vector3.TransformNormal(new Vector3(ctx.Half, 0f, 0f), inv)) +
                   Collider.Abs(Vector3.TransformNormal(new Vector3(0f, 0f, ctx.Half), inv));
        // Normals need the inverse transpose; under uneven scale the plain matrix would tilt them
        // away from the true face direction.
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float cx = ctx.OriginX + (x + 0.5f) * ctx.Cell;
                float cz = ctx.OriginZ + (z + 0.5f) * ctx.Cell;
                // The line starts at world height 0, so the distance along it equals world height.
                var origin = Vector3.Transform(new Vector3(cx, 0f, cz), inv);
                // The grown box contains the real one, so missing it rules out an exact hit as
                // well.
                if (!Slab(origin, dir, lmin - grow, lmax + grow, out float wb, out float wt, out _)) continue;
                var span = new Span { Column = z * ctx.Width + x, WideBottom = wb, WideTop = wt };
                if (Slab(origin, dir, lmin, lmax, out float b, out float t, out var exitNormal))
                {
                    span.Bottom = b;
                    span.Top = t;
                    span.Flags = ExactHit;
                    var n = Vector3.Normalize(Vector3.TransformNormal(exitNormal, normalMatrix));
                    if (walkable && n.Y >= ctx.CosSlope)
                    {
                        span.Flags |= WalkableTop;
                        // Slope of a plane from its normal: n = (-0.6, 0.8, 0) gives 0.6 / 0.8 =
                        // 0.75 upward per unit of X.
                        span.GradX = -n.X / n.Y;
                        span.GradZ = -n.Z / n.Y;
                    }
                }
                ctx.Spans.Add(span);
            }
        }
    }

    /// <summary>Line origin + t·dir against a box; t is world height because dir is world up in box space.</summary>
    private static bool Slab(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float enter, out float exit, out Vector3 exitNormal)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        exitNormal = Vector3.UnitY;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A line parallel to this pair of faces never crosses them. It either runs between
            // them, and the axis sets no limit, or misses the box.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / d, tb = (hi - o) / d;
            if (ta > tb) (ta, tb) = (tb, ta);
            // leaving through the far face: the upper face when the line runs along the axis
            float sign = d > 0f ? 1f : -1f;
            if (ta > enter) enter = ta;
            if (tb < exit)
            {
                exit = tb;
                exitNormal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
            }
            if (enter > exit) return false;
        }
        return float.IsFinite(enter) && float.IsFinite(exit);
    }

    // ---- spheres ----

    private static void CutSphere(Context ctx, SphereCollider sphere, bool walkable)
    {
        var c = Vector3.Transform(sphere.Center, sphere.Transform.LocalToWorld);
        float r = SphereRadius(sphere);
        ColumnRange(ctx, c.X - r - ctx.Half, c.X + r + ctx.Half, c.Z - r - ctx.Half, c.Z + r + ctx.Half, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float cx = ctx.OriginX + (x + 0.5f) * ctx.Cell;
                float cz = ctx.OriginZ + (z + 0.5f) * ctx.Cell;
                // Offset from the sphere centre to the nearest point of the cell square, zero on
                // an axis where the centre lies within the cell. The widest chord over the cell is
                // found there.
                float nx = Math.Clamp(c.X, cx - ctx.Half, cx + ctx.Half) - c.X;
                float nz = Math.Clamp(c.Z, cz - ctx.Half, cz + ctx.Half) - c.Z;
                float near = nx * nx + nz * nz;
                if (near >= r * r) continue;
                float wide = MathF.Sqrt(r * r - near);
                var span = new Span { Column = z * ctx.Width + x, WideBottom = c.Y - wide, WideTop = c.Y + wide };
                float dx = cx - c.X, dz = cz - c.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 < r * r)
                {
                    // Half the vertical chord by Pythagoras. With r = 1 and the cell centre 0.6
                    // away, h = 0.8, and the surface lies 0.8 above the sphere centre.
                    float h = MathF.Sqrt(r * r - d2);
                    span.Bottom = c.Y - h;
                    span.Top = c.Y + h;
                    span.Flags = ExactHit;
                    // The normal at the top point is (dx, h, dz) / r, so h / r is its Y. The lower
                    // limit on h keeps the gradient divisions away from zero near the rim.
                    if (walkable && h / r >= ctx.CosSlope && h > 1e-5f)
                    {
                        span.Flags |= WalkableTop;
                        span.GradX = -dx / h;
                        span.GradZ = -dz / h;
                    }
                }
                ctx.Spans.Add(span);
            }
        }
    }

    // ---- triangle meshes: each triangle is a thin sheet ----

    private static void CutMesh(Context ctx, MeshCollider mesh, bool walkable)
    {
        var m = mesh.Transform.LocalToWorld;
        var local = mesh.Vertices;
        var indices = mesh.Indices;
        var v = new Vector3[local.Length];
        // Vertices are moved to world space once, since triangles usually share them.
        for (int i = 0; i < local.Length; i++) v[i] = Vector3.Transform(local[i], m);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = v[indices[t]];
            var b = v[indices[t + 1]];
            var c = v[indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            // Triangles without measurable area have no usable normal.
            if (len < 1e-10f) continue;
            n /= len;
            // Winding is ignored: the normal is turned upward, so a triangle can be walked on
            // whichever way it faces.
            if (n.Y < 0f) n = -n;
            bool up = walkable && n.Y >= ctx.CosSlope;
            float yMin = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
            float yMax = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            ColumnRange(ctx, MathF.Min(a.X, MathF.Min(b.X, c.X)) - ctx.Half, MathF.Max(a.X, MathF.Max(b.X, c.X)) + ctx.Half,
                MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - ctx.Half, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + ctx.Half,
                out int x0, out int x1, out int z0, out int z1);
            // Near-vertical triangles would divide by a tiny n.Y in PlaneHeight. They get no exact
            // hit and keep their full height range as a wide span, acting only as walls.
            bool flat = n.Y > 0.05f;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    float cx = ctx.OriginX + (x + 0.5f) * ctx.Cell;
                    float cz = ctx.OriginZ + (z + 0.5f) * ctx.Cell;
                    if (!TriangleTouchesSquare(a, b, c, cx, cz, ctx.Half)) continue;
                    var span = new Span { Column = z * ctx.Width + x, WideBottom = yMin, WideTop = yMax };
                    if (flat)
                    {
                        float lo = float.MaxValue, hi = float.MinValue;
                        // Samples the plane at the four cell corners and the centre. The results
                        // are clamped because the plane continues past the triangle, which would
                        // otherwise seem to reach higher or lower than it does.
                        for (int k = 0; k < 5; k++)
                        {
                            float px = k == 4 ? cx : cx + ((k & 1) == 0 ? -ctx.Half : ctx.Half);
                            float pz = k == 4 ? cz : cz + ((k & 2) == 0 ? -ctx.Half : ctx.Half);
                            float h = Math.Clamp(PlaneHeight(a, n, px, pz), yMin, yMax);
                            lo = MathF.Min(lo, h);
                            hi = MathF.Max(hi, h);
                        }
                        span.WideBottom = lo;
                        span.WideTop = hi;
                        if (PointInTriangle(a, b, c, cx, cz))
                        {
                            float h = PlaneHeight(a, n, cx, cz);
                            // A sheet has no thickness, so bottom and top coincide.
                            span.Bottom = span.Top = h;
                            span.Flags = ExactHit;
                            if (up)
                            {
                                span.Flags |= WalkableTop;
                                span.GradX = -n.X / n.Y;
                                span.GradZ = -n.Z / n.Y;
                            }
                        }
                    }
                    ctx.Spans.Add(span);
                }
            }
        }
    }

    /// <summary>
    /// Solves the plane through a for Y; n.Y must not be zero. With a = (0, 1, 0) and n = (-0.6,
    /// 0.8, 0), x = 2 gives 1 + 1.2 / 0.8 = 2.5.
    /// </summary>
    private static float PlaneHeight(Vector3 a, Vector3 n, float x, float z) => a.Y - (n.X * (x - a.X) + n.Z * (z - a.Z)) / n.Y;

    /// <summary>
    /// Inside when the point is not on opposite sides of two edges, which works for both windings.
    /// Points on an edge count as inside, so a cell centre on a shared edge hits both triangles
    /// instead of falling between them; Assemble merges the two heights.
    /// </summary>
    private static bool PointInTriangle(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        float d1 = Edge(a, b, x, z), d2 = Edge(b, c, x, z), d3 = Edge(c, a, x, z);
        const float e = 1e-6f;
        bool neg = d1 < -e || d2 < -e || d3 < -e;
        bool pos = d1 > e || d2 > e || d3 > e;
        return !(neg && pos);
    }

    /// <summary>
    /// Ground-plane cross product; its sign tells on which side of p-q the point lies.
    /// </summary>
    private static float Edge(Vector3 p, Vector3 q, float x, float z) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);

    /// <summary>Separating-axis test of a triangle's ground projection against a cell square.</summary>
    private static bool TriangleTouchesSquare(Vector3 a, Vector3 b, Vector3 c, float cx, float cz, float half)
    {
        if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < cx - half || MathF.Min(a.X, MathF.Min(b.X, c.X)) > cx + half) return false;
        if (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < cz - half || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > cz + half) return false;
        return EdgeSeparates(a, b, c, cx, cz, half) && EdgeSeparates(b, c, a, cx, cz, half) && EdgeSeparates(c, a, b, cx, cz, half);
    }

    /// <summary>False when the line through p-q has the square entirely on the side away from <paramref name="other"/>.</summary>
    private static bool EdgeSeparates(Vector3 p, Vector3 q, Vector3 other, float cx, float cz, float half)
    {
        float nx = -(q.Z - p.Z), nz = q.X - p.X;
        float side = nx * (other.X - p.X) + nz * (other.Z - p.Z);
        // The third corner lies on the edge's line, so there is no inner side to compare with and
        // this edge rejects nothing.
        if (MathF.Abs(side) < 1e-12f) return true;
        float centre = nx * (cx - p.X) + nz * (cz - p.Z);
        // Half the extent of the square projected on the edge normal, so the test uses the corner
        // that reaches furthest toward the triangle.
        float reach = half * (MathF.Abs(nx) + MathF.Abs(nz));
        return side > 0f ? centre + reach >= 0f : centre - reach <= 0f;
    }

    // ---- from spans to linked, eroded cells ----

    private static NavMesh Assemble(Context ctx, NavMeshBuildSettings settings)
    {
        int columns = ctx.Width * ctx.Depth;
        var spans = ctx.Spans;
        // Counting sort by column. Counts go one slot ahead so the running sum turns them into
        // start offsets: 2, 0 and 1 spans give 0, 2, 2, 3. The fill copy advances while spanStart
        // stays intact for the lookups below.
        var spanStart = new int[columns + 1];
        for (int i = 0; i < spans.Count; i++) spanStart[spans[i].Column + 1]++;
        for (int i = 0; i < columns; i++) spanStart[i + 1] += spanStart[i];
        var order = new Span[spans.Count];
        var fill = (int[])spanStart.Clone();
        for (int i = 0; i < spans.Count; i++) order[fill[spans[i].Column]++] = spans[i];

        float step = MathF.Max(0f, settings.StepHeight);
        // Kept above Touch so the clearance tests still have a height range to check when the
        // agent height is tiny or zero.
        float height = MathF.Max(Touch * 2f, settings.AgentHeight);
        var ys = new List<float>(columns);
        var gx = new List<float>(columns);
        var gz = new List<float>(columns);
        var columnStart = new int[columns + 1];
        var candidates = new List<(float y, float gx, float gz)>(8);
        for (int col = 0; col < columns; col++)
        {
            columnStart[col] = ys.Count;
            int s0 = spanStart[col], s1 = spanStart[col + 1];
            candidates.Clear();
            for (int i = s0; i < s1; i++)
            {
                ref var s = ref order[i];
                if ((s.Flags & WalkableTop) == 0) continue;
                float y = s.Top;
                bool free = true;
                for (int j = s0; j < s1 && free; j++)
                {
                    ref var o = ref order[j];
                    // something lying on the surface or hanging into the agent's height
                    if ((o.Flags & ExactHit) != 0 && o.Top > y + Touch && o.Bottom < y + height) free = false;
                    // a wall beside the cell centre, taller than a step
                    else if (o.WideTop > y + step + Touch && o.WideBottom < y + height) free = false;
                }
                if (free) candidates.Add((y, s.GradX, s.GradZ));
            }
            if (candidates.Count == 0) continue;
            // Merging needs neighbouring heights side by side, and cells stay in ascending height
            // within each column from here on.
            candidates.Sort(static (p, q) => p.y.CompareTo(q.y));
            for (int i = 0; i < candidates.Count; i++)
            {
                // coplanar faces of touching colliders make one surface
                if (i + 1 < candidates.Count && candidates[i + 1].y - candidates[i].y < 0.05f) continue;
                ys.Add(candidates[i].y);
                gx.Add(candidates[i].gx);
                gz.Add(candidates[i].gz);
            }
        }
        columnStart[columns] = ys.Count;

        int count = ys.Count;
        var y0 = ys.ToArray();
        // These links serve the erosion only; their indices no longer apply once cells are
        // removed.
        var links = BuildLinks(ctx.Width, ctx.Depth, columnStart, y0, step, null);

        // erosion: chamfer distance to the nearest edge (2 per cell, 3 per diagonal)
        var keep = new bool[count];
        float radius = MathF.Max(0f, settings.AgentRadius);
        if (radius <= 1e-4f) Array.Fill(keep, true);
        else
        {
            var dist = new int[count];
            for (int i = 0; i < count; i++)
            {
                bool edge = false;
                for (int d = 0; d < 4; d++) if (links[i * 4 + d] < 0) edge = true;
                // Cells missing any of the four links are edges at distance 0. The others start at
                // a large value that still has room for the additions in Relax without
                // overflowing.
                dist[i] = edge ? 0 : int.MaxValue / 4;
            }
            // The forward sweep carries distances in from lower X and Z, the backward sweep from
            // higher X and Z. Each must visit cells in its own order, since it builds on
            // neighbours already updated in the same sweep.
            for (int z = 0; z < ctx.Depth; z++)
                for (int x = 0; x < ctx.Width; x++)
                {
                    int col = z * ctx.Width + x;
                    for (int s = columnStart[col]; s < columnStart[col + 1]; s++)
                    {
                        Relax(dist, links, s, NavMesh.MinusX, NavMesh.MinusZ);
                        Relax(dist, links, s, NavMesh.MinusZ, NavMesh.PlusX);
                    }
                }
            for (int z = ctx.Depth - 1; z >= 0; z--)
                for (int x = ctx.Width - 1; x >= 0; x--)
                {
                    int col = z * ctx.Width + x;
                    for (int s = columnStart[col + 1] - 1; s >= columnStart[col]; s--)
                    {
                        Relax(dist, links, s, NavMesh.PlusX, NavMesh.PlusZ);
                        Relax(dist, links, s, NavMesh.PlusZ, NavMesh.MinusX);
                    }
                }
            // Two units make a cell, and an edge cell's centre is half a cell from the border.
            // With cell 0.25 and radius 0.4, distances 0, 2 and 3 give 0.125, 0.375 and 0.5, so
            // only cells at 3 or more remain.
            for (int i = 0; i < count; i++) keep[i] = (dist[i] * 0.5f + 0.5f) * ctx.Cell >= radius - 1e-4f;
        }

        // compact the kept cells
        var remap = new int[count];
        int kept = 0;
        // New indices rise in the old order, so each column's cells stay contiguous and sorted by
        // height.
        for (int i = 0; i < count; i++) remap[i] = keep[i] ? kept++ : -1;
        var finalY = new float[kept];
        var finalGx = new float[kept];
        var finalGz = new float[kept];
        var cellColumn = new int[kept];
        var finalStart = new int[columns + 1];
        for (int col = 0; col < columns; col++)
        {
            finalStart[col] = -1;
            for (int s = columnStart[col]; s < columnStart[col + 1]; s++)
            {
                int r = remap[s];
                if (r < 0) continue;
                if (finalStart[col] < 0) finalStart[col] = r;
                finalY[r] = y0[s];
                finalGx[r] = Math.Clamp(gx[s], -4f, 4f);
                finalGz[r] = Math.Clamp(gz[s], -4f, 4f);
                cellColumn[r] = col;
            }
        }
        // columns without cells start where the next one does
        int next = kept;
        finalStart[columns] = kept;
        for (int col = columns - 1; col >= 0; col--)
        {
            if (finalStart[col] < 0) finalStart[col] = next;
            else next = finalStart[col];
        }
        // Linked afresh because indices have changed and removed cells must not be reachable.
        var finalLinks = BuildLinks(ctx.Width, ctx.Depth, finalStart, finalY, step, null);
        return new NavMesh(settings, ctx.OriginX, ctx.OriginZ, ctx.Width, ctx.Depth, finalStart, cellColumn, finalY, finalGx, finalGz, finalLinks);
    }

    /// <summary>
    /// Lowers the distance of s through its straight neighbour, and through the diagonal one
    /// reached by going first, then second. A diagonal therefore counts only where the surface
    /// connects through that straight neighbour.
    /// </summary>
    private static void Relax(int[] dist, int[] links, int s, int first, int second)
    {
        int a = links[s * 4 + first];
        if (a < 0) return;
        if (dist[a] + 2 < dist[s]) dist[s] = dist[a] + 2;
        int b = links[a * 4 + second];
        if (b >= 0 && dist[b] + 3 < dist[s]) dist[s] = dist[b] + 3;
    }

    /// <summary>
    /// Gives each cell four slots at s * 4 + d, holding the neighbouring cell closest in height
    /// within the step, or -1. At height 0 with step 0.3, neighbours at 0.2 and -0.1 lead to the
    /// one at -0.1. Links need not be mutual when a column has several surfaces in range. A reused
    /// array needs at least four slots per cell; its old contents do not matter because the slots
    /// of all cells in the columns are overwritten.
    /// </summary>
    internal static int[] BuildLinks(int width, int depth, int[] columnStart, float[] y, float step, int[]? reuse)
    {
        int count = y.Length;
        var links = reuse ?? new int[count * 4];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int col = z * width + x;
                for (int s = columnStart[col]; s < columnStart[col + 1]; s++)
                {
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + NavMesh.DirX[d], nz = z + NavMesh.DirZ[d];
                        int best = -1;
                        if (nx >= 0 && nz >= 0 && nx < width && nz < depth)
                        {
                            int ncol = nz * width + nx;
                            float bestDh = float.MaxValue;
                            for (int t = columnStart[ncol]; t < columnStart[ncol + 1]; t++)
                            {
                                float dh = MathF.Abs(y[t] - y[s]);
                                // The small margin keeps a rise of exactly one step linked despite
                                // rounding; on a tie the earlier cell wins.
                                if (dh <= step + 1e-4f && dh < bestDh) { bestDh = dh; best = t; }
                            }
                        }
                        links[s * 4 + d] = best;
                    }
                }
            }
        }
        return links;
    }
}
