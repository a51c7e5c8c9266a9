/*
 * Turns one Scene into one frame each time Draw is called. Draw first derives the camera, eye and
 * frustum, lets the scene's draw list collect what they admit, and then runs the passes in a fixed
 * order, since each later pass blends over or tests against what earlier ones left. Meshes,
 * batches and shadows share a single material, whose albedo map and surface settings are
 * overwritten before each draw. Lines and particles go through Raylib's queued batch instead, so
 * those passes flush around every change of depth, culling or projection state and put that state
 * back before they return.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Raylib.World;

/// <summary>
/// Draws the scene's 3D content through its main camera: lit meshes and character looks, a sky gradient behind
/// them where nothing covers it, blob shadows, see-through meshes back to front, polylines as textured strips and
/// particles as billboards. The engine's world is left-handed and Raylib's right-handed, so everything is mirrored in
/// Z on the way in. Created once the window exists; gathering reuses its lists, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int Quads = 0x0007;
    /// <summary>
    /// These planes only shape the culling frustum and do not set Raylib's projection. If they
    /// enclosed less than Raylib's own planes do, objects still in view would vanish.
    /// </summary>
    private const float NearClip = 0.01f;
    private const float FarClip = 1000f;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    /// <summary>
    /// Transposed for Raylib's layout and used alone for batches and shadows, whose vertices must
    /// therefore already be in world coordinates.
    /// </summary>
    private static readonly Matrix4x4 MirrorForGpu = Matrix4x4.Transpose(Mirror);

    private readonly GpuResources gpu = new();
    private readonly RawCalls raw;
    private readonly LitShader lit;
    private readonly Texture softDot = TextureFactory.SoftDot(64);
    private readonly ShadowMesh shadowMesh = new();
    private RlMaterial material;
    private Camera3D camera;
    /// <summary>
    /// Kept in the engine's unmirrored coordinates, like the frustum; only the camera field holds
    /// mirrored vectors.
    /// </summary>
    private Vector3 eye;
    private Frustum frustum;

    public WorldRenderer(RawCalls raw)
    {
        this.raw = raw;
        lit = new LitShader(raw);
        material = RL.LoadMaterialDefault();
        // Swapping the default material's shader sends every mesh drawn with it through the lit
        // shader, so lit has to exist first.
        material.Shader = lit.Shader;
    }

    public static RlColor Sky => ToRl(RenderSettings.DefaultSky);

    /// <summary>Merge meshes that stopped changing into batches (on by default).</summary>
    public bool BatchStatics { get; set; } = true;

    /// <summary>What the last frame drew: renderers and batches that passed culling, their triangles and draw calls.</summary>
    public FrameDrawCounts LastCounts { get; private set; }

    public void Draw(Scene scene)
    {
        gpu.BeginFrame();
        // Must precede Collect, which culls with the frustum and eye set here, and SetUpLight,
        // which passes the eye to the shader.
        SetUpCamera(scene.Cameras.Main);
        var list = scene.DrawList;
        list.Collect(frustum, eye, BatchStatics);
        var settings = list.Settings;
        var sky = settings?.skyColor ?? RenderSettings.DefaultSky;
        raw.BeginMode3D(camera);
        SetUpLight(sky, list.Light, settings);
        var counts = default(FrameDrawCounts);
        DrawBatches(list.VisibleBatches, ref counts);
        foreach (ref readonly var item in list.Opaque)
        {
            DrawRenderer(item.Renderer, item.World, ref counts);
        }
        // Behind the opaque world, before anything is blended over it.
        DrawSky(sky);
        DrawShadows(list.Shadows, ref counts);
        foreach (ref readonly var item in list.Transparent)
        {
            DrawRenderer(item.Renderer, item.World, ref counts);
        }
        DrawPolylines(list.Polylines);
        DrawParticles(list.Particles);
        // Comes after all the world passes because these surfaces ignore the world's depth and
        // would otherwise be painted over by later blending.
        DrawOverWorld(list.OverWorld, ref counts);
        // Sky, polylines, particles and gizmos add nothing to these counts, while a surface over
        // the world is added once for each of its two passes.
        LastCounts = counts;
        if (scene.Gizmos.Active)
        {
            scene.Debug.Statistics.BeginOverlay();
            GizmoPainter.DrawShapes(scene.Gizmos.Primitives, eye);
            scene.Debug.Statistics.EndOverlay();
        }
        raw.EndMode3D();
        // Shapes are drawn inside 3D mode, but labels wait until it has ended and take the camera
        // as an argument to find their place.
        if (scene.Gizmos.Active)
        {
            scene.Debug.Statistics.BeginOverlay();
            GizmoPainter.DrawLabels(scene.Gizmos.Primitives, camera);
            scene.Debug.Statistics.EndOverlay();
        }
    }

    private void DrawSky(EngineColor sky)
    {
        var top = new EngineColor(sky.R * 0.78f, sky.G * 0.88f, MathF.Min(1f, sky.B * 1.02f));
        // The same 35% mix towards white as the fog colour in SetUpLight, so distant geometry
        // fades into the horizon; change both together. A channel of 0.4 becomes 0.4 + 0.6 * 0.35
        // = 0.61.
        var horizon = EngineColor.Lerp(sky, EngineColor.White, 0.35f);
        raw.SkyBehind(ToRl(top), ToRl(horizon));
    }

    private void SetUpCamera(Camera? main)
    {
        Vector3 position, forward, up;
        float fov;
        if (main is not null)
        {
            position = main.Transform.Position;
            forward = main.Transform.Forward;
            up = main.Transform.Up;
            fov = main.FieldOfView;
        }
        else
        {
            // Without a main camera the view looks at the origin from above and behind: forward is
            // about (0, -0.71, 0.71), and the double cross product gives up as (0, 0.5, 0.5),
            // square to it.
            position = new Vector3(0f, 12f, -12f);
            forward = Vector3.Normalize(-position);
            up = Vector3.Cross(forward, Vector3.Cross(Vector3.UnitY, forward));
            fov = 50f;
        }
        eye = position;
        // The float cast avoids integer division, and the floor of 1 avoids dividing by a height
        // of zero.
        float aspect = RL.GetScreenWidth() / (float)Math.Max(1, RL.GetScreenHeight());
        // Raylib's own clip planes, so nothing is culled that it would have drawn.
        frustum = Frustum.FromCamera(position, MathX.LookRotation(forward, up), fov, aspect, NearClip, FarClip);
        camera = new Camera3D
        {
            Position = ToRl(position),
            Target = ToRl(position + forward),
            Up = ToRl(up),
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
    }

    private void SetUpLight(EngineColor sky, DirectionalLight? light, RenderSettings? settings)
    {
        // Light and settings fall back separately, so a scene with a light but no settings keeps
        // its own light and gets default ambient and fog.
        var direction = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
        var color = light is null ? new Vector3(0.8f, 0.77f, 0.7f) : Rgb(light.color) * light.intensity;
        var ambientSky = settings is null ? new Vector3(0.47f, 0.52f, 0.6f) : Rgb(settings.ambientSky);
        var ambientGround = settings is null ? new Vector3(0.33f, 0.31f, 0.28f) : Rgb(settings.ambientGround);
        var fog = settings is null ? new Vector2(40f, 90f) : new Vector2(settings.fogStart, settings.fogEnd);
        var horizon = EngineColor.Lerp(sky, EngineColor.White, 0.35f);
        // Direction and eye are mirrored like the vertices, so the shader does its lighting in one
        // space.
        lit.SetFrame(ToRl(Vector3.Normalize(direction)), color, ambientSky, ambientGround, ToRl(eye), Rgb(horizon), fog);
    }

    private void DrawRenderer(MeshRenderer r, in Matrix4x4 world, ref FrameDrawCounts counts)
    {
        if (!gpu.TryGet(r.mesh!, out var mesh))
        {
            return;
        }
        // Only the first material is used, so a collected renderer needs a mesh and at least one
        // material.
        var m = r.materials[0];
        lit.SetSurface(m.MainTextureOffset, m.MainTextureScale, m.Unlit);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(m.MainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        // Row-vector order: place in the world first, then mirror. The transpose moves translation
        // from the last row to the last column, where Raylib reads it; an object at (1, 2, 3) ends
        // with 1, 2, -3 in M14, M24 and M34.
        var placed = Matrix4x4.Transpose(world * Mirror);
        raw.DrawMesh(mesh, material, placed);
        counts.Add(mesh.TriangleCount, renderers: 1);
    }

    private void DrawBatches(ReadOnlySpan<StaticBatch> batches, ref FrameDrawCounts counts)
    {
        foreach (var batch in batches)
        {
            if (!gpu.TryGet(batch, out var mesh))
            {
                continue;
            }
            // White tint and an identity texture transform leave the batch as built, so
            // differences between its members must already be in its mesh. One draw call then
            // counts as MemberCount renderers.
            lit.SetSurface(Vector2.Zero, Vector2.One, batch.Unlit);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(batch.Texture);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            raw.DrawMesh(mesh, material, MirrorForGpu);
            counts.Add(mesh.TriangleCount, renderers: batch.MemberCount);
        }
    }

    /// <summary>Every blob shadow in one draw: unlit, blended over the ground, leaving the depth buffer as it was.</summary>
    private void DrawShadows(BlobShadows shadows, ref FrameDrawCounts counts)
    {
        if (shadows.Count == 0)
        {
            return;
        }
        var mesh = shadowMesh.Upload(shadows);
        lit.SetSurface(Vector2.Zero, Vector2.One, isUnlit: true);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(softDot);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        // Queued geometry is drawn with the state in force when it is flushed, so it has to go out
        // before depth writing is turned off.
        raw.FlushBatch();
        raw.DepthMask(false);
        raw.DrawMesh(mesh, material, MirrorForGpu);
        raw.DepthMask(true);
        counts.Add(mesh.TriangleCount, renderers: shadows.Count);
    }

    private void DrawPolylines(ReadOnlySpan<PolylineRenderer> polylines)
    {
        if (polylines.Length == 0)
        {
            return;
        }
        raw.FlushBatch();
        raw.CullBackFaces(false);
        foreach (var line in polylines)
        {
            DrawPolyline(line);
        }
        // The queued strips must be drawn before culling returns, or those facing away from the
        // camera would disappear.
        raw.FlushBatch();
        raw.SetTexture(0);
        raw.CullBackFaces(true);
    }

    private void DrawPolyline(PolylineRenderer line)
    {
        int n = line.positionCount;
        // Four points make three segments when open and four when looped, the last running from
        // point 3 back to point 0. With fewer than two points the loop below does not run.
        int segments = line.loop && n > 2 ? n : n - 1;
        var mat = line.material;
        var tint = mat is null ? line.color : line.color * mat.Color;
        var offset = mat?.MainTextureOffset ?? Vector2.Zero;
        var scale = mat?.MainTextureScale ?? Vector2.One;
        // The minimum width keeps the tiled division below away from zero, as the minimum total
        // does for a stretched line of no length.
        float halfWidth = MathF.Max(0.001f, line.width) / 2f;
        float total = line.tileTexture ? 0f : MathF.Max(1e-4f, line.WorldLength);
        var texture = gpu.Get(mat?.MainTexture);
        raw.SetTexture(texture.Id);
        raw.Begin(Quads);
        raw.Color(ToByte(tint.R), ToByte(tint.G), ToByte(tint.B), ToByte(tint.A));
        float travelled = 0f;
        for (int s = 0; s < segments; s++)
        {
            var a = line.GetWorldPosition(s);
            var b = line.GetWorldPosition((s + 1) % n);
            float length = Vector3.Distance(a, b);
            var sideA = Side(line, s, a);
            var sideB = Side(line, (s + 1) % n, b);
            float u0 = line.tileTexture ? travelled / (halfWidth * 2f) : travelled / total;
            float u1 = line.tileTexture ? (travelled + length) / (halfWidth * 2f) : (travelled + length) / total;
            travelled += length;
            Corner(a - (sideA * halfWidth), u0, 0f, offset, scale);
            Corner(b - (sideB * halfWidth), u1, 0f, offset, scale);
            Corner(b + (sideB * halfWidth), u1, 1f, offset, scale);
            Corner(a + (sideA * halfWidth), u0, 1f, offset, scale);
        }
        raw.End();
    }

    /// <summary>Across-the-line direction at point <paramref name="i"/>: the average of its segments' sides, so joins meet.</summary>
    private Vector3 Side(PolylineRenderer line, int i, Vector3 at)
    {
        int n = line.positionCount;
        bool closed = line.loop && n > 2;
        // An open end has no neighbour and uses the point itself, leaving just its one segment's
        // direction. For a flat line through (0,0,0), (1,0,0), (1,0,1), the middle point gets
        // along (1,0,1) and side (0.71, 0, -0.71).
        var previous = i > 0 ? line.GetWorldPosition(i - 1) : closed ? line.GetWorldPosition(n - 1) : at;
        var next = i < n - 1 ? line.GetWorldPosition(i + 1) : closed ? line.GetWorldPosition(0) : at;
        var along = next - previous;
        if (along.LengthSquared() < 1e-12f)
        {
            along = Vector3.UnitZ;
        }
        var normal = line.alignment == LineAlignment.Flat ? Vector3.UnitY : eye - at;
        var side = Vector3.Cross(normal, along);
        // The cross product vanishes when the line runs along the normal, such as straight at the
        // eye or vertically when flat; normalizing that would give NaN.
        return side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
    }

    private void Corner(Vector3 world, float u, float v, Vector2 offset, Vector2 scale)
    {
        float tu = (u * scale.X) + offset.X;
        float tv = (v * scale.Y) + offset.Y;
        // The flip comes after scale and offset, and the coordinate is set before the vertex
        // because Raylib stores the current one with each vertex. Z is negated by hand, as no
        // mirror matrix is applied here.
        raw.TexCoord(tu, 1f - tv);
        raw.Vertex(world.X, world.Y, -world.Z);
    }

    private void DrawParticles(ReadOnlySpan<ParticleSystem> particles)
    {
        if (particles.Length == 0)
        {
            return;
        }
        raw.FlushBatch();
        // Particles are still hidden by nearer surfaces but write no depth, so overlapping ones
        // blend instead of cutting each other out.
        raw.DepthMask(false);
        foreach (var ps in particles)
        {
            var texture = gpu.Get(ps.texture ?? softDot);
            foreach (ref readonly var p in ps.Particles)
            {
                raw.Billboard(camera, texture, ToRl(p.Position), ps.SizeAt(p), ToRl(ps.ColorAt(p)));
            }
        }
        raw.FlushBatch();
        raw.DepthMask(true);
    }

    /// <summary>
    /// Surfaces drawn over the world: their depth is squeezed into the front half of the depth range, where nothing
    /// of the world lies (it would have to be within 2 cm of the eye), so they pass over everything yet still hide
    /// one another. A depth-only pass first, so a see-through colour is laid once, by the nearest surface alone.
    /// </summary>
    private void DrawOverWorld(ReadOnlySpan<DrawItem> overWorld, ref FrameDrawCounts counts)
    {
        if (overWorld.Length == 0)
        {
            return;
        }
        raw.FlushBatch();
        var projection = Rlgl.GetMatrixProjection();
        // Depth 0 stays 0 and depth 1 becomes 0.5. The flush before it keeps earlier queued
        // geometry on the normal projection.
        raw.Projection(InFrontHalf(projection));
        // Zero times the source plus one times the target leaves the picture unchanged, so the
        // first pass writes depth alone.
        raw.BlendFactors(GlZero, GlOne, GlFuncAdd);
        raw.BlendMode(BlendMode.Custom);
        foreach (ref readonly var item in overWorld)
        {
            DrawRenderer(item.Renderer, item.World, ref counts);
        }
        raw.BlendMode(BlendMode.Alpha);
        // Same matrices, same depths: under Raylib's less-or-equal test, only the nearest surface
        // at each pixel matches the stored depth and adds its colour.
        foreach (ref readonly var item in overWorld)
        {
            DrawRenderer(item.Renderer, item.World, ref counts);
        }
        raw.FlushBatch();
        raw.Projection(projection);
    }

    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    /// <summary>The same projection with window depth d mapped to d / 2 (clip z' = z/2 - w/2).</summary>
    private static Matrix4x4 InFrontHalf(Matrix4x4 p) => p with
    {
        M31 = (0.5f * p.M31) - (0.5f * p.M41),
        M32 = (0.5f * p.M32) - (0.5f * p.M42),
        M33 = (0.5f * p.M33) - (0.5f * p.M43),
        M34 = (0.5f * p.M34) - (0.5f * p.M44),
    };

    private static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Clamped before the cast so that bright tints saturate instead of wrapping: 1.2 gives 306,
    /// then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        shadowMesh.Dispose();
        lit.Dispose();
        gpu.Dispose();
    }
}
