/*
 * Lists what can be seen in one runtime and turns it into a picture. LateFrame poses the main
 * camera and steps the particles; Render draws the cameras in depth order. For each one,
 * DrawCamera sets the matrices, Collect sorts visible renderers into the opaque and transparent
 * scratch arrays, and the passes read these until ClearItems empties them. The passes share GL
 * state such as cull face, depth mask and blend mode, so each must leave it as the next expects.
 * RestoreState ends the 3D part, also after an exception.
 */
using System.Numerics;
using Raylib_cs;
using RagBrawl.Engine.Hosting;

namespace RagBrawl.Engine.Rendering;

/// <summary>
/// The rendering system of one runtime: it knows every enabled camera, virtual camera, light, renderer,
/// particle system and label. After LateUpdate it lets the live virtual camera drive the main camera and
/// advances particles; in the window it draws each camera (outline hulls, cel pass, glow, transparent
/// objects, particles, then labels). Without a window it draws nothing and needs no GL context.
/// </summary>
public sealed class RenderWorld : ILateFrameSystem, IRenderSystem, IDisposable
{
    private readonly Runtime runtime;
    /// <summary>
    /// Order matters for cameras and lights, since MainCamera falls back on the first camera and
    /// the first light lights the scene. They therefore use plain list removal, not Registry's
    /// swap-remove, which reorders.
    /// </summary>
    private readonly List<Camera> cameras = new();
    private readonly List<VirtualCamera> virtualCameras = new();
    private readonly List<Light> lights = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<TextLabel3D> labels = new();
    private readonly List<BlobShadow> shadows = new();

    // per-frame scratch, reused
    private readonly List<Camera> drawOrder = new();
    /// <summary>
    /// Only the first opaqueCount entries are valid during a camera's drawing, and likewise for
    /// transparent. Push doubles an array when it is full, and the larger one is kept for later
    /// frames.
    /// </summary>
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] transparent = new DrawItem[64];
    private int opaqueCount, transparentCount;
    /// <summary>
    /// Frustum planes of the camera being drawn, with the inward normal in XYZ and the offset in W.
    /// ExtractPlanes refills them for each camera.
    /// </summary>
    private readonly Vector4[] planes = new Vector4[6];

    internal static long NextStamp() => Runtime.Current.Ids.NextCameraStamp();

    /// <summary>
    /// One entry per material of a visible renderer. Depth is measured at the centre of the
    /// bounding sphere, so the materials of one renderer share it.
    /// </summary>
    private struct DrawItem
    {
        public Renderer Renderer;
        public GpuMesh Mesh;
        public int Material;
        public float Depth;
    }

    // Insertion sort: few transparent items, nearly sorted frame to frame, and Array.Sort with a comparer allocates.
    private static void SortBackToFront(DrawItem[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            // The strict comparison keeps equal depths in the order they were collected, so one
            // renderer's materials draw in index order. Depths 3, 9, 5 become 9, 5, 3.
            while (j >= 0 && items[j].Depth < item.Depth) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    // Insertion sort again: the order barely changes from one frame to the next.
    private static void SortFrontToBack(DrawItem[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Depth > item.Depth) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }
    /// <summary>
    /// Private, so that instances come from Of, which looks for the runtime's existing render world
    /// before it makes one.
    /// </summary>
    private RenderWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime's render world, made on first use.</summary>
    public static RenderWorld Of(Runtime runtime) => runtime.GetSystem<RenderWorld>() ?? runtime.AddSystem(new RenderWorld(runtime));

    /// <summary>
    /// Returns null where Of would create the system, which suits callers that only want to leave
    /// it.
    /// </summary>
    internal static RenderWorld? Find(Runtime runtime) => runtime.GetSystem<RenderWorld>();

    public int RenderOrder => 0;

    // ---- settings ----
    public Color4 AmbientColor { get; set; } = new(0.3f, 0.3f, 0.33f);
    /// <summary>
    /// Points from the surface towards the light, not along its rays. It is used only while no
    /// Light is enabled.
    /// </summary>
    public Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));
    public Color4 DefaultLightColor { get; set; } = Color4.White;
    public bool Bloom { get; set; }
    public float BloomIntensity { get; set; } = 1f;
    public float BloomScatter { get; set; } = 1f;
    public float OutlinePixelsPerUnit { get; set; } = 0.25f;
    /// <summary>
    /// Seconds of real time for a switch between virtual cameras; zero makes the switch a cut.
    /// </summary>
    public float BlendTime { get; set; }
    public bool FrustumCulling { get; set; } = true;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;
    /// <summary>
    /// Counts material entries summed over the cameras, so a renderer with two materials seen by
    /// two cameras adds four. Hulls, glow, shadows, particles and labels are not counted.
    /// </summary>
    public int DrawnLastFrame { get; private set; }

    // ---- registration ----
    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(VirtualCamera c) { if (!virtualCameras.Contains(c)) virtualCameras.Add(c); }
    internal void Remove(VirtualCamera c) => virtualCameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);

    /// <summary>
    /// Registry finds the slot through the item's own RegistryIndex, which makes both calls
    /// constant time. Adding a listed item or removing an unlisted one does nothing.
    /// </summary>
    internal void Add(Renderer r) => Registry.Add(renderers, r);
    internal void Remove(Renderer r) => Registry.Remove(renderers, r);
    internal void Add(ParticleSystem p) => Registry.Add(particles, p);
    internal void Remove(ParticleSystem p) => Registry.Remove(particles, p);
    internal void Add(TextLabel3D l) => Registry.Add(labels, l);
    internal void Remove(TextLabel3D l) => Registry.Remove(labels, l);
    internal void Add(BlobShadow s) => Registry.Add(shadows, s);
    internal void Remove(BlobShadow s) => Registry.Remove(shadows, s);

    // ---- cameras ----

    /// <summary>The enabled camera tagged "MainCamera", or else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public VirtualCamera? LiveVirtualCamera { get; private set; }

    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation;
    private CameraLens blendFromLens;
    /// <summary>
    /// The largest float means that no blend is running, since it can never be below BlendTime.
    /// </summary>
    private float blendElapsed = float.MaxValue;

    /// <summary>The enabled virtual camera with the highest priority (the latest raised or enabled on a tie).</summary>
    public VirtualCamera? HighestPriority()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < virtualCameras.Count; i++)
        {
            var v = virtualCameras[i];
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp)) best = v;
        }
        return best;
    }

    public void LateFrame()
    {
        UpdateVirtualCameras();
        float scaled = runtime.Time.FrameDeltaTime, real = runtime.Time.UnscaledDeltaTime;
        // Runs backwards because a collision handler may disable its own system during the step.
        // The swap-remove then fills slot i with the last system, which has already been stepped.
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            // Caught per system, so one that throws does not stop the others from moving.
            try { particles[i].Simulate(scaled, real); }
            catch (Exception e) { runtime.ReportException(e, "particles of " + particles[i]); }
        }
        var main = MainCamera;
        if (main != null && main.ClearFlags == CameraClearFlags.SolidColor) WindowedHost.ClearColor = main.BackgroundColor;
    }

    private void UpdateVirtualCameras()
    {
        var live = HighestPriority();
        var camera = MainCamera;
        // With no camera to drive, the live one is still recorded, so a main camera that appears
        // later does not set off a blend.
        if (camera == null) { LiveVirtualCamera = live; return; }
        var ct = camera.Transform;
        // Only a change from one virtual camera to another blends. The first to become live, or
        // any change with BlendTime at zero, takes the new pose at once.
        if (live != LiveVirtualCamera)
        {
            // Blend from wherever the camera is now, so a switch in the middle of a blend stays smooth.
            if (LiveVirtualCamera != null && live != null && BlendTime > 0f)
            {
                blendFromPosition = ct.Position;
                blendFromRotation = ct.Rotation;
                blendFromLens = LensOf(camera);
                blendElapsed = 0f;
            }
            else blendElapsed = float.MaxValue;
            LiveVirtualCamera = live;
        }
        // With no live virtual camera the main camera keeps its pose and lens, and other code is
        // free to move it.
        if (live == null) return;
        live.GetPose(out var position, out var rotation);
        var lens = live.Lens;
        // The target pose is read anew each frame, so a blend follows a moving virtual camera. The
        // test also fails for a BlendTime of zero, which keeps the division below from being
        // reached.
        if (blendElapsed < BlendTime)
        {
            // Real time, so the blend goes on while the world is slowed or frozen.
            blendElapsed += runtime.Time.UnscaledDeltaTime;
            float t = MathUtil.Clamp01(blendElapsed / BlendTime);
            // Smoothstep eases both ends: a quarter of the way through, t goes from 0.25 to about
            // 0.156, and at the half it stays 0.5.
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(blendFromPosition, position, t);
            rotation = Quaternion.Slerp(blendFromRotation, rotation, t);
            lens = CameraLens.Lerp(blendFromLens, lens, t);
        }
        ct.SetPositionAndRotation(position, rotation);
        // The lens is written every frame while a virtual camera is live, so values set directly
        // on the main camera do not last.
        camera.FieldOfView = lens.FieldOfView;
        camera.OrthographicSize = lens.OrthographicSize;
        camera.NearClipPlane = lens.NearClipPlane;
        camera.FarClipPlane = lens.FarClipPlane;
    }

    private static CameraLens LensOf(Camera c) => new()
    {
        FieldOfView = c.FieldOfView,
        OrthographicSize = c.OrthographicSize,
        NearClipPlane = c.NearClipPlane,
        FarClipPlane = c.FarClipPlane,
    };

    // ---- drawing ----

    public void Render()
    {
        if (!WindowedHost.IsWindowOpen || !GpuResources.Ensure()) return;
        int width = Screen.Width, height = Screen.Height;
        drawOrder.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            // Inserts by ascending Depth, so a higher camera draws later and over the others.
            // Equal depths keep their list order: 0, -1, 0 draws as -1, then the two zeros as
            // listed.
            int at = drawOrder.Count;
            while (at > 0 && drawOrder[at - 1].Depth > c.Depth) at--;
            drawOrder.Insert(at, c);
        }
        int drawn = 0;
        for (int i = 0; i < drawOrder.Count; i++)
        {
            // A camera that throws is reported and its GL state put back, so that the next one
            // starts from the usual state.
            try { drawn += DrawCamera(drawOrder[i], width, height); }
            catch (Exception e) { runtime.ReportException(e, "drawing camera " + drawOrder[i]); RestoreState(); }
        }
        DrawnLastFrame = drawn;
    }

    private int DrawCamera(Camera camera, int width, int height)
    {
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var bg = camera.BackgroundColor;
            Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), ToByte(bg.A));
            Rlgl.ClearScreenBuffers();
        }
        else if (camera.ClearFlags == CameraClearFlags.DepthOnly)
        {
            // Flushes what earlier cameras queued, so that it is drawn before the depth buffer is
            // wiped. Masking the colour channels then keeps their picture while the clear resets
            // depth alone.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        // Max avoids a division by zero when the window has no height.
        float ratio = (float)width / Math.Max(1, height);
        var view = camera.ViewMatrix;
        var projection = camera.Projection(ratio);
        ExtractPlanes(view * projection);
        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;

        // Vertices still queued belong to the previous matrices and must be drawn before these
        // change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the projection that RestoreState pops, so each push here needs exactly one call of
        // it.
        Rlgl.PushMatrix();
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transposes here and for the view.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        Collect(camera, camPos, camForward);
        // Runs for each camera, since the view position differs and the cached uniform values have
        // to be forgotten.
        SetFrameUniforms(camPos, width, height);
        // Scales outlines with the window so they keep the same share of the picture. At 0.25
        // pixels per unit, a height of 960 gives 0.25 and a height of 1920 gives 0.5.
        float pxPerUnit = OutlinePixelsPerUnit * height / 960f;

        // Near to far, so the depth test turns away most hidden pixels before the cel shader runs on them.
        // The hulls go after the solids: the depth test gives the same picture in either order, and most hull
        // pixels then fail it cheaply behind the solid they wrap.
        SortFrontToBack(opaque, opaqueCount);
        // In rlgl 0 culls front faces and 1 culls back faces. The mirrored view swaps the two, so
        // culling GL's front leaves the outer sides visible.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < opaqueCount; i++) DrawSolid(ref opaque[i]);
        // Outline hulls: only their back faces (seen through the mirror of our left-handed view, GL's front).
        Rlgl.SetCullFace(1);
        DrawHulls(pxPerUnit);
        Rlgl.SetCullFace(0);

        // Shadows follow the solids so that the depth buffer can already hide them, and precede
        // the transparent objects that blend over them.
        DrawShadows(camera);
        if (Bloom) DrawGlow(pxPerUnit);

        if (transparentCount > 0)
        {
            SortBackToFront(transparent, transparentCount);
            // Transparent surfaces are tested against the solids' depth but do not write their
            // own, so they cannot block one another; the sort alone settles their order.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++)
            {
                ref var item = ref transparent[i];
                ref var p = ref item.Renderer.Resolve(item.Material);
                // Set for each item, because the back-to-front order can alternate between
                // additive and alpha materials.
                Raylib.BeginBlendMode(p.Additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawSolid(ref item);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }

        DrawParticles(camera);
        // Must be taken before ClearItems, which sets both counts to zero.
        int drawn = opaqueCount + transparentCount;
        ClearItems();
        RestoreState();

        // Labels come after RestoreState, so they start with the depth test off and the camera's
        // 3D matrices gone.
        for (int i = 0; i < labels.Count; i++) labels[i].Draw(camera, height);
        return drawn;
    }

    private static void RestoreState()
    {
        // The flush has to come first, since queued vertices still need the matrices and depth
        // state they were issued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void Collect(Camera camera, Vector3 camPos, Vector3 camForward)
    {
        opaqueCount = transparentCount = 0;
        int mask = camera.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Tests the layer's bit in the mask: layer 3 tests the value 8. The & 31 keeps the
            // shift within the 32 bits of an int.
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var mesh = r.CurrentMesh;
            if (mesh == null) continue;
            r.WorldSphere(mesh, out var centre, out float radius);
            // Culling precedes the upload, so a mesh is not sent to the GPU while out of view.
            if (FrustumCulling && !SphereVisible(centre, radius)) continue;
            var gpu = GpuResources.Upload(mesh);
            if (gpu == null) continue;
            // Distance along the view direction, not straight-line distance, so objects side by
            // side on a plane facing the camera get equal depth.
            float depth = Vector3.Dot(centre - camPos, camForward);
            int materials = r.MaterialCount;
            for (int m = 0; m < materials; m++)
            {
                ref var p = ref r.Resolve(m);
                var item = new DrawItem { Renderer = r, Mesh = gpu, Material = m, Depth = depth };
                if (p.Transparent) Push(ref transparent, ref transparentCount, item);
                else Push(ref opaque, ref opaqueCount, item);
            }
        }
    }

    private static void Push(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        // The array is passed by ref because Resize puts a new one in the caller's field.
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    private void ClearItems()
    {
        // Drop references so destroyed renderers are not kept alive by the scratch arrays.
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
        opaqueCount = transparentCount = 0;
    }

    private void ExtractPlanes(Matrix4x4 m)
    {
        // Row-vector clip = v * M; each plane is column 4 plus or minus another column.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        // Adding and subtracting the third column gives near and far for a clip depth that runs
        // from -w to w.
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            // Dividing by the normal's length turns the plane equation into a true distance, which
            // SphereVisible can compare with a radius. A degenerate plane is left as it is, to
            // avoid dividing by almost zero.
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 1e-12f) planes[i] /= len;
        }
    }

    private bool SphereVisible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            // Drops the sphere only when it lies wholly behind one plane: with radius 2, a centre
            // 1.5 behind is kept and one 2.5 behind is not. A sphere outside near a corner may
            // still pass, which costs a draw but hides nothing visible.
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    // ---- uniforms (only re-sent when they change) ----

    private Vector4 lastColor, lastST, lastCelA, lastCelB, lastShine, lastEmission, lastOutlineColor;
    /// <summary>
    /// These mirror what the shaders last received, so code that sets one of these uniforms
    /// elsewhere must update the copy too.
    /// </summary>
    private float lastOutlinePx;
    private Texture? lastTexture;
    /// <summary>
    /// Needed beside lastTexture because null is a valid texture value and could not also mean that
    /// nothing has been bound yet.
    /// </summary>
    private bool textureBound;

    private void SetFrameUniforms(Vector3 camPos, int width, int height)
    {
        var shader = GpuResources.Cel;
        Vector3 toLight = DefaultLightDirection;
        var lightColor = DefaultLightColor;
        float intensity = 1f;
        if (lights.Count > 0)
        {
            // Only the first light in the list counts; further ones have no effect on the shading.
            toLight = lights[0].DirectionToLight;
            lightColor = lights[0].Color;
            intensity = lights[0].Intensity;
        }
        var lc = new Vector3(lightColor.R, lightColor.G, lightColor.B) * (0.7f * intensity);
        var amb = new Vector3(AmbientColor.R, AmbientColor.G, AmbientColor.B);
        Raylib.SetShaderValue(shader, GpuResources.LocLightDir, toLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, GpuResources.LocLightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, GpuResources.LocAmbient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, GpuResources.LocViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(GpuResources.Outline, GpuResources.LocViewport, new Vector2(width, height), ShaderUniformDataType.Vec2);
        // Force every per-draw value to be sent once this frame.
        lastColor = lastST = lastCelA = lastCelB = lastShine = lastEmission = lastOutlineColor = new Vector4(float.NaN);
        lastOutlinePx = float.NaN;
        textureBound = false;
    }

    private void SetOutline(Vector4 color, float px)
    {
        var shader = GpuResources.Outline;
        // Colour and width are cached apart, so the second glow shell of an object, which differs
        // only in width, sends a single value.
        if (color != lastOutlineColor) { lastOutlineColor = color; Raylib.SetShaderValue(shader, GpuResources.LocOutlineColor, color, ShaderUniformDataType.Vec4); }
        if (px != lastOutlinePx) { lastOutlinePx = px; Raylib.SetShaderValue(shader, GpuResources.LocOutlinePx, px, ShaderUniformDataType.Float); }
    }

    private void DrawSolid(ref DrawItem item)
    {
        ref var p = ref item.Renderer.Resolve(item.Material);
        var shader = GpuResources.Cel;
        if (p.Color != lastColor) { lastColor = p.Color; Raylib.SetShaderValue(shader, GpuResources.LocBaseColor, p.Color, ShaderUniformDataType.Vec4); }
        if (p.MainTexST != lastST) { lastST = p.MainTexST; Raylib.SetShaderValue(shader, GpuResources.LocMainTexST, p.MainTexST, ShaderUniformDataType.Vec4); }
        if (p.CelA != lastCelA) { lastCelA = p.CelA; Raylib.SetShaderValue(shader, GpuResources.LocCelA, p.CelA, ShaderUniformDataType.Vec4); }
        if (p.CelB != lastCelB) { lastCelB = p.CelB; Raylib.SetShaderValue(shader, GpuResources.LocCelB, p.CelB, ShaderUniformDataType.Vec4); }
        if (p.ShineColor != lastShine) { lastShine = p.ShineColor; Raylib.SetShaderValue(shader, GpuResources.LocShineColor, p.ShineColor, ShaderUniformDataType.Vec4); }
        // Bloom brightens the emission itself as well as adding shells: intensity 1 multiplies it
        // by 1.5 and intensity 3 by 2.5, with alpha unchanged. The scaled value is the one cached.
        var emission = Bloom ? p.Emission * new Vector4(1f + 0.5f * BloomIntensity, 1f + 0.5f * BloomIntensity, 1f + 0.5f * BloomIntensity, 1f) : p.Emission;
        if (emission != lastEmission) { lastEmission = emission; Raylib.SetShaderValue(shader, GpuResources.LocEmission, emission, ShaderUniformDataType.Vec4); }
        if (!textureBound || !ReferenceEquals(p.Texture, lastTexture))
        {
            GpuResources.SetTexture(p.Texture);
            lastTexture = p.Texture;
            textureBound = true;
        }
        Raylib.DrawMesh(item.Mesh.Solid, GpuResources.CelMaterial, item.Renderer.RaylibMatrix);
    }

    /// <summary>
    /// Relies on the caller to have set the cull face for hulls and to set it back. Only opaque
    /// items get an outline.
    /// </summary>
    private void DrawHulls(float pxPerUnit)
    {
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var item = ref opaque[i];
            ref var p = ref item.Renderer.Resolve(item.Material);
            if (!p.Outline) continue;
            SetOutline(p.OutlineColor, p.OutlineWidth * pxPerUnit);
            Raylib.DrawMesh(item.Mesh.Hull, GpuResources.OutlineMaterial, item.Renderer.RaylibMatrix);
        }
    }

    private void DrawGlow(float pxPerUnit)
    {
        bool any = false;
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var item = ref opaque[i];
            ref var p = ref item.Renderer.Resolve(item.Material);
            if (!p.Glows) continue;
            // The state changes wait for the first glowing item, so a view without any makes none.
            // With the depth mask off, the shells do not hide what is drawn later.
            if (!any)
            {
                any = true;
                Raylib.BeginBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                Rlgl.SetCullFace(1);
            }
            // Two soft shells around the object stand in for a blur pass.
            // Both grow gently with the settings, so strong scene values (scatter 4, intensity 3) stay a glow, not a blot.
            float spread = 10f * MathF.Sqrt(MathF.Max(0.25f, BloomScatter)) * pxPerUnit / 0.25f;
            var e = p.Emission;
            float k = 0.22f * MathF.Sqrt(MathF.Max(0.1f, BloomIntensity));
            // With scatter 1 and pxPerUnit 0.25 the outer shell is 10 pixels wide, and scatter 4
            // doubles it to 20. The factor k is 0.22 at intensity 1 and about 0.38 at 3.
            SetOutline(new Vector4(e.X * k, e.Y * k, e.Z * k, 1f), spread);
            Raylib.DrawMesh(item.Mesh.Hull, GpuResources.OutlineMaterial, item.Renderer.RaylibMatrix);
            // The inner shell at 45% of the width adds to the outer one, so the glow is brighter
            // near the object and falls off in two steps.
            SetOutline(new Vector4(e.X * k, e.Y * k, e.Z * k, 1f), spread * 0.45f);
            Raylib.DrawMesh(item.Mesh.Hull, GpuResources.OutlineMaterial, item.Renderer.RaylibMatrix);
        }
        // Undoes the changes only if they were made, leaving the cull face that the transparent
        // pass needs.
        if (any)
        {
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
            Rlgl.SetCullFace(0);
        }
    }

    private void DrawShadows(Camera camera)
    {
        if (shadows.Count == 0) return;
        int mask = camera.CullingMask;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < shadows.Count; i++)
            if ((mask & (1 << (shadows[i].GameObject.Layer & 31))) != 0) shadows[i].Draw();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The glow and transparent passes that follow draw with this cull face.
        Rlgl.SetCullFace(0);
    }

    private void DrawParticles(Camera camera)
    {
        if (particles.Count == 0) return;
        int mask = camera.CullingMask;
        // Every billboard shares the camera's axes, so they are read once here and not per
        // particle.
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Alpha systems go first and additive ones second, so the blend mode is begun at most
        // twice. Within a pass, systems draw in list order, not by depth.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool begun = false;
            for (int i = 0; i < particles.Count; i++)
            {
                var ps = particles[i];
                if (ps.Additive != additive || ps.ParticleCount == 0 || (mask & (1 << (ps.GameObject.Layer & 31))) == 0) continue;
                // Begun only when a system really draws, so an empty pass does not touch the blend
                // mode.
                if (!begun) { Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha); begun = true; }
                ps.Draw(right, up);
            }
            if (begun) Raylib.EndBlendMode();
        }
        // The quads are only queued until a flush, so this must come before the depth mask is
        // enabled, or they would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Clamping after rounding brings out-of-range channels to the nearest end: 1.2 gives 306 and
    /// becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Empties the lists without touching the components. One that is disabled afterwards can still
    /// call Remove, which finds nothing and returns.
    /// </summary>
    public void Dispose()
    {
        cameras.Clear();
        virtualCameras.Clear();
        renderers.Clear();
        particles.Clear();
        labels.Clear();
        lights.Clear();
        shadows.Clear();
    }
}
