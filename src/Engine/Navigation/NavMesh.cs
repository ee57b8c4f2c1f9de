using System.Numerics;

namespace RagBrawl.Engine.Navigation;

/// <summary>
/// The walkable surface of a level as a grid of cells, several per column where floors stack. Neighbouring
/// cells within a step height are linked; paths are searched over the links (A*, eight directions) and pulled
/// straight along lines of sight, so they are short and hug corners. Queries reuse the mesh's own buffers:
/// they allocate nothing and are for the main thread only.
/// </summary>
public sealed class NavMesh
{
    internal const int PlusX = 0, PlusZ = 1, MinusX = 2, MinusZ = 3;
    internal static readonly int[] DirX = [1, 0, -1, 0];
    internal static readonly int[] DirZ = [0, 1, 0, -1];
    private static readonly int[] DiagonalFirst = [PlusX, PlusZ, MinusX, MinusZ];
    private static readonly int[] DiagonalSecond = [PlusZ, MinusX, MinusZ, PlusX];
    private const float Inset = 1e-3f;

    private readonly float originX, originZ, cell, half;
    private readonly int width, depth;
    private readonly int[] columnStart;
    private readonly int[] cellColumn;
    private readonly float[] height, gradX, gradZ;
    private readonly int[] links;
    private readonly int[] component;
    private readonly int[] componentStart;
    private readonly int[] componentCells;

    // search scratch, kept between queries
    private readonly float[] g;
    private readonly float[] f;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly int[] heap;
    private readonly int[] heapPos;
    private int heapCount;
    private int searchId;
    private int[] chain = new int[64];

    internal NavMesh(NavMeshBuildSettings settings, float originX, float originZ, int width, int depth,
        int[] columnStart, int[] cellColumn, float[] height, float[] gradX, float[] gradZ, int[] links)
    {
        Settings = settings;
        this.originX = originX;
        this.originZ = originZ;
        this.width = width;
        this.depth = depth;
        cell = settings.CellSize;
        half = cell * 0.5f;
        this.columnStart = columnStart;
        this.cellColumn = cellColumn;
        this.height = height;
        this.gradX = gradX;
        this.gradZ = gradZ;
        this.links = links;
        int n = height.Length;
        component = new int[n];
        ComponentCount = LabelComponents();
        componentStart = new int[ComponentCount + 1];
        for (int i = 0; i < n; i++) componentStart[component[i] + 1]++;
        for (int i = 0; i < ComponentCount; i++) componentStart[i + 1] += componentStart[i];
        componentCells = new int[n];
        var fill = (int[])componentStart.Clone();
        for (int i = 0; i < n; i++) componentCells[fill[component[i]]++] = i;
        g = new float[n];
        f = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heap = new int[n];
        heapPos = new int[n];
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++) { minY = MathF.Min(minY, height[i]); maxY = MathF.Max(maxY, height[i]); }
        if (n == 0) minY = maxY = 0f;
        Bounds = Bounds.FromMinMax(new Vector3(originX, minY, originZ), new Vector3(originX + width * cell, maxY, originZ + depth * cell));
    }

    internal static NavMesh Empty(NavMeshBuildSettings settings) =>
        new(settings, 0f, 0f, 1, 1, new int[2], [], [], [], [], []);

    /// <summary>Builds a mesh from the static colliders of the loaded scenes and makes it the runtime's active mesh.</summary>
    public static NavMesh Build(Runtime runtime, NavMeshBuildSettings? settings = null, bool makeActive = true)
    {
        var mesh = NavMeshBuilder.Build(runtime, settings ?? new NavMeshBuildSettings());
        if (makeActive) NavigationSystem.Of(runtime).ActiveMesh = mesh;
        return mesh;
    }

    /// <summary>The current runtime's active mesh, or null before one is built.</summary>
    public static NavMesh? Active => Runtime.HasCurrent ? Runtime.Current.GetSystem<NavigationSystem>()?.ActiveMesh : null;

    public NavMeshBuildSettings Settings { get; }
    public float CellSize => cell;
    public int CellCount => height.Length;

    /// <summary>Number of separate walkable islands.</summary>
    public int ComponentCount { get; }

    /// <summary>The area the grid covers, from the lowest to the highest cell.</summary>
    public Bounds Bounds { get; }

    /// <summary>Centre of cell <paramref name="index"/> on its surface (for debug drawing).</summary>
    public Vector3 GetCellCenter(int index) => CellCenter(index);

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !FindNearest(point, maxDistance, maxDistance, maxDistance, out int c, out var onMesh)) return false;
        float distance = Vector3.Distance(point, onMesh);
        if (distance > maxDistance) return false;
        hit = new NavMeshHit { Position = onMesh, Normal = CellNormal(c), Distance = distance, Hit = true, Cell = c };
        return true;
    }

    /// <summary>
    /// Computes a path between the walkable points nearest to <paramref name="from"/> and <paramref name="to"/>
    /// (each searched within <paramref name="sampleDistance"/>, the agent height when negative). Returns false
    /// when the path is invalid; a destination on another island gives a partial path to the nearest reachable point.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path, float sampleDistance = -1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Count = 0;
        path.Mesh = this;
        path.Status = NavMeshPathStatus.Invalid;
        float range = sampleDistance < 0f ? Settings.AgentHeight : sampleDistance;
        if (!SamplePosition(from, range, out var start) || !SamplePosition(to, range, out var end)) return false;
        Plan(start.Position, start.Cell, end.Position, end.Cell, path);
        return path.Status != NavMeshPathStatus.Invalid;
    }

    /// <summary>
    /// Traces a straight line over the surface from <paramref name="source"/> towards <paramref name="target"/>.
    /// True when an edge stops it; <paramref name="hit"/> then holds where.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit)
    {
        hit = default;
        if (!SamplePosition(source, Settings.AgentHeight, out var start))
        {
            hit.Position = source;
            hit.Hit = true;
            return true;
        }
        var from = start.Position;
        bool clear = Walk(start.Cell, from.X, from.Z, target.X, target.Z, -1, out int end, out float t);
        float x = from.X + (target.X - from.X) * t, z = from.Z + (target.Z - from.Z) * t;
        var at = new Vector3(x, HeightAt(end, x, z), z);
        hit = new NavMeshHit { Position = at, Normal = CellNormal(end), Distance = Vector3.Distance(from, at), Hit = !clear, Cell = end };
        return !clear;
    }

    /// <summary>Whether two walkable points lie on the same island.</summary>
    public bool AreConnected(Vector3 a, Vector3 b, float sampleDistance = -1f)
    {
        float range = sampleDistance < 0f ? Settings.AgentHeight : sampleDistance;
        return SamplePosition(a, range, out var ha) && SamplePosition(b, range, out var hb) && component[ha.Cell] == component[hb.Cell];
    }

    // ---- cells ----

    internal int ComponentOf(int c) => component[c];

    internal Vector3 CellCenter(int c)
    {
        int col = cellColumn[c];
        return new Vector3(originX + (col % width + 0.5f) * cell, height[c], originZ + (col / width + 0.5f) * cell);
    }

    internal float HeightAt(int c, float x, float z)
    {
        int col = cellColumn[c];
        float cx = originX + (col % width + 0.5f) * cell, cz = originZ + (col / width + 0.5f) * cell;
        return height[c] + gradX[c] * (x - cx) + gradZ[c] * (z - cz);
    }

    /// <summary>How much the surface of cell <paramref name="c"/> rises per unit of ground distance along a velocity.</summary>
    internal float Rise(int c, Vector3 v) => gradX[c] * v.X + gradZ[c] * v.Z;

    private Vector3 CellNormal(int c) => Vector3.Normalize(new Vector3(-gradX[c], 1f, -gradZ[c]));

    /// <summary>The point of cell <paramref name="c"/>'s square nearest to <paramref name="p"/>, on the surface.</summary>
    internal Vector3 ClampToCell(int c, Vector3 p)
    {
        int col = cellColumn[c];
        float cx = originX + (col % width + 0.5f) * cell, cz = originZ + (col / width + 0.5f) * cell;
        float inset = half - cell * Inset;
        float x = Math.Clamp(p.X, cx - inset, cx + inset), z = Math.Clamp(p.Z, cz - inset, cz + inset);
        return new Vector3(x, height[c] + gradX[c] * (x - cx) + gradZ[c] * (z - cz), z);
    }

    /// <summary>
    /// The cell nearest to <paramref name="p"/> whose surface lies at most <paramref name="below"/> under and
    /// <paramref name="above"/> over it, searching <paramref name="horizontal"/> around it.
    /// </summary>
    internal bool FindNearest(Vector3 p, float horizontal, float below, float above, out int best, out Vector3 onMesh)
    {
        best = -1;
        onMesh = p;
        if (height.Length == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        float gx = (p.X - originX) / cell, gz = (p.Z - originZ) / cell;
        float reach = horizontal / cell;
        int x0 = Math.Max(0, (int)MathF.Floor(gx - reach)), x1 = Math.Min(width - 1, (int)MathF.Floor(gx + reach));
        int z0 = Math.Max(0, (int)MathF.Floor(gz - reach)), z1 = Math.Min(depth - 1, (int)MathF.Floor(gz + reach));
        if (x0 > x1 || z0 > z1) return false;
        // columns in rings round the point's own: a ring whose nearest edge is farther than the best so far cannot
        // hold a nearer cell, so a search usually ends after a few rings. The lowest cell index wins a tie, as a scan
        // in index order would have it. A point off the grid is searched from the column next to the searched box.
        int cx = (int)Math.Clamp(MathF.Floor(gx), x0 - 1, x1 + 1), cz = (int)Math.Clamp(MathF.Floor(gz), z0 - 1, z1 + 1);
        int rings = Math.Max(Math.Max(cx - x0, x1 - cx), Math.Max(cz - z0, z1 - cz));
        float bestSq = float.MaxValue;
        for (int r = 0; r <= rings; r++)
        {
            // every column of ring r is at least r - 1 columns away from the point's
            float gap = MathF.Max(0f, (r - 1) * cell - 1e-3f);
            if (best >= 0 && gap * gap > bestSq) break;
            int xa = Math.Max(x0, cx - r), xb = Math.Min(x1, cx + r);
            for (int z = Math.Max(z0, cz - r), zb = Math.Min(z1, cz + r); z <= zb; z++)
            {
                if (z == cz - r || z == cz + r)
                {
                    for (int x = xa; x <= xb; x++) NearestInColumn(z * width + x, p, horizontal, below, above, ref best, ref bestSq, ref onMesh);
                    continue;
                }
                if (cx - r >= x0) NearestInColumn(z * width + cx - r, p, horizontal, below, above, ref best, ref bestSq, ref onMesh);
                if (cx + r <= x1) NearestInColumn(z * width + cx + r, p, horizontal, below, above, ref best, ref bestSq, ref onMesh);
            }
        }
        return best >= 0;
    }

    private void NearestInColumn(int col, Vector3 p, float horizontal, float below, float above, ref int best, ref float bestSq, ref Vector3 onMesh)
    {
        int s1 = columnStart[col + 1];
        for (int c = columnStart[col]; c < s1; c++)
        {
            var q = ClampToCell(c, p);
            float dy = q.Y - p.Y;
            if (dy < -below || dy > above) continue;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz > horizontal * horizontal + 1e-6f) continue;
            float sq = dx * dx + dy * dy + dz * dz;
            if (sq < bestSq || (sq == bestSq && c < best)) { bestSq = sq; best = c; onMesh = q; }
        }
    }

    /// <summary>
    /// Follows the straight ground line from (x0, z0) in <paramref name="start"/> to (x1, z1) across linked cells.
    /// With <paramref name="goal"/> set, it must end in that very cell. On a stop, <paramref name="t"/> is the
    /// fraction of the line covered and <paramref name="end"/> the last cell reached.
    /// </summary>
    internal bool Walk(int start, float x0, float z0, float x1, float z1, int goal, out int end, out float t)
    {
        t = 1f;
        end = start;
        int c = start;
        int col = cellColumn[c];
        int ix = col % width, iz = col / width;
        float gx0 = (x0 - originX) / cell, gz0 = (z0 - originZ) / cell;
        float gx1 = (x1 - originX) / cell, gz1 = (z1 - originZ) / cell;
        int ex, ez;
        if (goal >= 0) { int gc = cellColumn[goal]; ex = gc % width; ez = gc / width; }
        else
        {
            if (!float.IsFinite(gx1) || !float.IsFinite(gz1)) return false;
            ex = (int)MathF.Floor(Math.Clamp(gx1, -1f, width));
            ez = (int)MathF.Floor(Math.Clamp(gz1, -1f, depth));
        }
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 0f ? 1 : -1, sz = dz > 0f ? 1 : -1;
        int dirX = sx > 0 ? PlusX : MinusX, dirZ = sz > 0 ? PlusZ : MinusZ;
        float tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0f ? MathF.Max(0f, ((sx > 0 ? ix + 1 : ix) - gx0) / dx) : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? MathF.Max(0f, ((sz > 0 ? iz + 1 : iz) - gz0) / dz) : float.PositiveInfinity;
        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 4;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            float tx = tMaxX, tz = tMaxZ;
            float next = MathF.Min(tx, tz);
            if (next > 1f) break;
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // through a corner: both ways round must be open and meet
                int ax = links[c * 4 + dirX];
                int az = links[c * 4 + dirZ];
                int a = ax >= 0 ? links[ax * 4 + dirZ] : -1;
                int b = az >= 0 ? links[az * 4 + dirX] : -1;
                if (a < 0 || a != b) { t = next; end = c; return false; }
                c = a;
                ix += sx; iz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tx < tz)
            {
                int n = links[c * 4 + dirX];
                if (n < 0) { t = tx; end = c; return false; }
                c = n; ix += sx; tMaxX += tDeltaX;
            }
            else
            {
                int n = links[c * 4 + dirZ];
                if (n < 0) { t = tz; end = c; return false; }
                c = n; iz += sz; tMaxZ += tDeltaZ;
            }
        }
        end = c;
        if (guard < 0) { t = 0f; return false; }
        return goal < 0 || c == goal;
    }

    // ---- paths ----

    /// <summary>Fills <paramref name="path"/> from one walkable point to another.</summary>
    internal void Plan(Vector3 start, int startCell, Vector3 end, int endCell, NavMeshPath path)
    {
        path.Count = 0;
        path.Mesh = this;
        var status = NavMeshPathStatus.Complete;
        if (component[startCell] != component[endCell])
        {
            endCell = NearestInComponent(component[startCell], end, out end);
            status = NavMeshPathStatus.Partial;
        }
        path.Add(start, startCell);
        if (startCell != endCell && !Walk(startCell, start.X, start.Z, end.X, end.Z, endCell, out _, out _))
        {
            int length = Search(startCell, endCell);
            if (length < 0)
            {
                path.Count = 0;
                path.Status = NavMeshPathStatus.Invalid;
                return;
            }
            Pull(start, end, length, path);
        }
        path.Add(end, endCell);
        path.Status = status;
    }

    /// <summary>String-pulls the cell chain: a corner wherever the straight line from the last corner breaks.</summary>
    private void Pull(Vector3 start, Vector3 end, int length, NavMeshPath path)
    {
        var anchor = start;
        int anchorIndex = 0;
        int lastVisible = 0;
        for (int k = 1; k < length; k++)
        {
            int target = chain[k];
            var p = k == length - 1 ? end : CellCenter(target);
            if (Walk(chain[anchorIndex], anchor.X, anchor.Z, p.X, p.Z, target, out _, out _))
            {
                lastVisible = k;
                continue;
            }
            if (lastVisible == anchorIndex)
            {
                // nothing seen past the anchor: step onto the next cell
                anchorIndex = k;
                lastVisible = k;
                anchor = CellCenter(target);
                path.Add(anchor, target);
                continue;
            }
            anchorIndex = lastVisible;
            anchor = CellCenter(chain[anchorIndex]);
            path.Add(anchor, chain[anchorIndex]);
            k = lastVisible;
        }
    }

    private int NearestInComponent(int comp, Vector3 point, out Vector3 nearest)
    {
        int best = -1;
        float bestSq = float.MaxValue;
        nearest = point;
        int first = componentStart[comp], count = componentStart[comp + 1] - first;
        if (count <= 4096)
        {
            // a small island: look at its own cells
            for (int i = first; i < first + count; i++)
            {
                int c = componentCells[i];
                var q = ClampToCell(c, point);
                float sq = Vector3.DistanceSquared(q, point);
                if (sq < bestSq) { bestSq = sq; best = c; nearest = q; }
            }
            return best;
        }
        // a large one: square rings of columns outwards from the point, until no nearer cell can follow
        int px = Math.Clamp((int)MathF.Floor((point.X - originX) / cell), 0, width - 1);
        int pz = Math.Clamp((int)MathF.Floor((point.Z - originZ) / cell), 0, depth - 1);
        float outside = MathF.Max(MathF.Max(originX - point.X, point.X - (originX + width * cell)),
                                  MathF.Max(originZ - point.Z, point.Z - (originZ + depth * cell)));
        outside = MathF.Max(0f, outside);
        int maxRing = Math.Max(width, depth);
        for (int r = 0; r <= maxRing; r++)
        {
            float ringDistance = MathF.Max(0f, (r - 1) * cell) + outside;
            if (best >= 0 && ringDistance * ringDistance > bestSq) break;
            int x0 = px - r, x1 = px + r, z0 = pz - r, z1 = pz + r;
            for (int z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int stride = edgeRow ? 1 : Math.Max(1, x1 - x0);
                for (int x = x0; x <= x1; x += stride)
                {
                    if (x < 0 || x >= width) continue;
                    int col = z * width + x;
                    for (int c = columnStart[col]; c < columnStart[col + 1]; c++)
                    {
                        if (component[c] != comp) continue;
                        var q = ClampToCell(c, point);
                        float sq = Vector3.DistanceSquared(q, point);
                        if (sq < bestSq) { bestSq = sq; best = c; nearest = q; }
                    }
                }
            }
        }
        return best;
    }

    /// <summary>A* from cell to cell; leaves the chain start-first in <see cref="chain"/> and returns its length, or -1.</summary>
    private int Search(int start, int goal)
    {
        if (++searchId == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            searchId = 1;
        }
        int id = searchId;
        heapCount = 0;
        int goalCol = cellColumn[goal];
        int gxg = goalCol % width, gzg = goalCol / width;
        float diagonal = cell * MathF.Sqrt(2f);

        g[start] = 0f;
        seen[start] = id;
        parent[start] = -1;
        f[start] = Heuristic(start, gxg, gzg);
        Push(start);
        while (heapCount > 0)
        {
            int n = Pop();
            if (n == goal) return Unwind(goal);
            closed[n] = id;
            float gn = g[n];
            int baseN = n * 4;
            for (int d = 0; d < 4; d++)
            {
                int m = links[baseN + d];
                if (m >= 0) Relax(n, m, gn, cell, id, gxg, gzg);
            }
            for (int d = 0; d < 4; d++)
            {
                int a = links[baseN + DiagonalFirst[d]];
                int b = links[baseN + DiagonalSecond[d]];
                if (a < 0 || b < 0) continue;
                int m1 = links[a * 4 + DiagonalSecond[d]];
                int m2 = links[b * 4 + DiagonalFirst[d]];
                if (m1 >= 0 && m1 == m2) Relax(n, m1, gn, diagonal, id, gxg, gzg);
            }
        }
        return -1;
    }

    private void Relax(int n, int m, float gn, float run, int id, int gxg, int gzg)
    {
        if (closed[m] == id) return;
        float dy = height[m] - height[n];
        float cost = gn + (dy == 0f ? run : MathF.Sqrt(run * run + dy * dy));
        if (seen[m] != id)
        {
            seen[m] = id;
            g[m] = cost;
            parent[m] = n;
            f[m] = cost + Heuristic(m, gxg, gzg);
            Push(m);
        }
        else if (cost < g[m] - 1e-6f)
        {
            float h = f[m] - g[m];
            g[m] = cost;
            parent[m] = n;
            f[m] = cost + h;
            SiftUp(heapPos[m]);
        }
    }

    /// <summary>
    /// Octile distance over the ground, inflated by a tenth: far fewer cells are opened, and the found route is
    /// at most that much longer before the pulling straightens it.
    /// </summary>
    private float Heuristic(int c, int gxg, int gzg)
    {
        int col = cellColumn[c];
        int dx = Math.Abs(col % width - gxg), dz = Math.Abs(col / width - gzg);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + 0.41421356f * lo) * cell * 1.1f;
    }

    private int Unwind(int goal)
    {
        int length = 0;
        for (int c = goal; c >= 0; c = parent[c]) length++;
        if (chain.Length < length) chain = new int[Math.Max(length, chain.Length * 2)];
        int i = length;
        for (int c = goal; c >= 0; c = parent[c]) chain[--i] = c;
        return length;
    }

    private void Push(int n)
    {
        int i = heapCount++;
        heap[i] = n;
        heapPos[n] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = heap[0];
        int last = heap[--heapCount];
        if (heapCount > 0)
        {
            heap[0] = last;
            heapPos[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int n = heap[i];
        float fn = f[n];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pn = heap[p];
            if (f[pn] <= fn) break;
            heap[i] = pn;
            heapPos[pn] = i;
            i = p;
        }
        heap[i] = n;
        heapPos[n] = i;
    }

    private void SiftDown(int i)
    {
        int n = heap[i];
        float fn = f[n];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int child = r < heapCount && f[heap[r]] < f[heap[l]] ? r : l;
            if (f[heap[child]] >= fn) break;
            heap[i] = heap[child];
            heapPos[heap[i]] = i;
            i = child;
        }
        heap[i] = n;
        heapPos[n] = i;
    }

    private int LabelComponents()
    {
        int n = height.Length;
        Array.Fill(component, -1);
        var queue = new int[Math.Max(1, n)];
        int label = 0;
        for (int s = 0; s < n; s++)
        {
            if (component[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            component[s] = label;
            while (head < tail)
            {
                int c = queue[head++];
                for (int d = 0; d < 4; d++)
                {
                    int m = links[c * 4 + d];
                    if (m < 0 || component[m] >= 0) continue;
                    component[m] = label;
                    queue[tail++] = m;
                }
            }
            label++;
        }
        return label;
    }
}
