using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.World;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again when their Version changes. Entries
/// not drawn for a while are released so meshes made and dropped at run time do not pile up.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Checked only every 300 frames, so an unused entry goes 601 to 900 frames after its last use:
    /// last used in frame 299 it goes in frame 900, last used in frame 300 it goes in frame 1200.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Engine.Rendering.Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<StaticBatch, MeshEntry> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> evictions = [];
    private readonly Stack<MeshEntry> spareMeshEntries = new();
    private readonly Stack<TextureEntry> spareTextureEntries = new();
    private readonly Dictionary<Texture, PiecewiseUpload> piecewise = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> abandoned = [];
    private byte[]? mipmapScratch;
    private int frame;

    /// <summary>
    /// Stands in for a missing texture, since white leaves a colour it is multiplied with
    /// unchanged. It is outside the textures dictionary, so Evict does not touch it and Dispose
    /// unloads it separately.
    /// </summary>
    public Texture2D White { get; }

    /// <summary>The per-frame cap on uploading loaded files.</summary>
    public UploadBudget Budget { get; } = new();

    public GpuResources()
    {
        // Uploading needs a graphics context, so the window must be open before this object is
        // constructed.
        White = Upload(Texture.Solid("White", Engine.Color.White));
    }

    public void BeginFrame()
    {
        frame++;
        Budget.BeginFrame();
        if (frame % 300 == 0)
        {
            Evict();
        }
    }

    /// <summary>The uploaded mesh, or false when it has nothing to draw or is too big for 16-bit indices.</summary>
    public bool TryGet(Engine.Rendering.Mesh mesh, out RlMesh gpu)
    {
        if (!meshes.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            // A loaded mesh met for the first time waits when this frame's upload time is spent (it draws next frame).
            bool budgeted = mesh.FromFile && !mesh.IsDynamic;
            // A vertex's position, normal, texture coordinate and colour; three 16-bit indices a triangle.
            long bytes = ((long)mesh.VertexCount * (12 + 12 + 8 + 4)) + ((long)mesh.TriangleCount * 6);
            if (budgeted && entry is null && !Budget.MayUpload(bytes))
            {
                gpu = default;
                return false;
            }
            long started = Budget.Now();
            if (entry is not null)
            {
                if (entry.Valid)
                {
                    RL.UnloadMesh(entry.Gpu);
                }
            }
            // A changed mesh keeps its entry and an evicted one's entry is reused, so uploads while the game runs
            // allocate nothing here.
            entry ??= spareMeshEntries.Count > 0 ? spareMeshEntries.Pop() : new MeshEntry();
            entry.Version = mesh.Version;
            entry.Valid = mesh.TriangleCount > 0 && mesh.VertexCount <= ushort.MaxValue;
            if (entry.Valid)
            {
                entry.Gpu = UploadMesh(mesh);
            }
            meshes[mesh] = entry;
            if (budgeted)
            {
                Budget.Spent(started, bytes);
            }
        }
        entry.LastUsed = frame;
        gpu = entry.Gpu;
        return entry.Valid;
    }

    /// <summary>The uploaded batch, or false while it is empty.</summary>
    public bool TryGet(StaticBatch batch, out RlMesh gpu)
    {
        if (!batches.TryGetValue(batch, out var entry) || entry.Version != batch.Version)
        {
            if (entry is not null && entry.Valid)
            {
                RL.UnloadMesh(entry.Gpu);
            }
            // A rebuilt batch reuses its entry, so a batch that changes does not allocate here.
            if (entry is null)
            {
                entry = new MeshEntry();
                batches[batch] = entry;
            }
            entry.Version = batch.Version;
            // No vertex limit is tested here as it is for meshes, because batch indices are copied
            // without narrowing.
            entry.Valid = batch.TriangleCount > 0;
            if (entry.Valid)
            {
                entry.Gpu = UploadBatch(batch);
            }
        }
        entry.LastUsed = frame;
        gpu = entry.Gpu;
        return entry.Valid;
    }

    public Texture2D Get(Texture? texture)
    {
        if (texture is null)
        {
            return White;
        }
        bool known = textures.TryGetValue(texture, out var entry);
        if (!known || entry!.Version != texture.Version)
        {
            // A loaded file's picture waits when this frame's upload time is spent: the last picture (or white) shows meanwhile.
            long bytes = UploadBytes(texture);
            if (texture.FromFile && PiecewiseUpload.Available && bytes > PiecewiseUpload.StripBytes)
            {
                return ContinuePiecewise(texture, known ? entry : null, bytes);
            }
            if (texture.FromFile && !Budget.MayUpload(bytes))
            {
                return known ? entry!.Gpu : White;
            }
            long started = Budget.Now();
            if (!known)
            {
                entry = spareTextureEntries.Count > 0 ? spareTextureEntries.Pop() : new TextureEntry();
                textures[texture] = entry;
            }
            else
            {
                // Uploaded afresh with its levels built beforehand rather than updated in place and mipmapped by the driver.
                RL.UnloadTexture(entry!.Gpu);
            }
            entry!.Gpu = Upload(texture);
            entry.Version = texture.Version;
            if (texture.FromFile)
            {
                Budget.Spent(started, bytes);
            }
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    private static bool WithLevels(Texture texture) => texture.Width > 1 && texture.Height > 1 && texture.Mipmaps;

    private static long UploadBytes(Texture texture) =>
        WithLevels(texture) ? MipmapChain.Length(texture.Width, texture.Height, 4) : (long)texture.Width * texture.Height * 4;

    /// <summary>
    /// Sends a big loaded texture a strip at a time while this frame's share lasts, so no frame is held by one large
    /// picture; what it replaces (or white) shows until the last strip is in.
    /// </summary>
    private Texture2D ContinuePiecewise(Texture texture, TextureEntry? entry, long bytes)
    {
        if (!piecewise.TryGetValue(texture, out var upload) || upload.Version != texture.Version)
        {
            // Making the storage is one call that cannot be split: it waits for a frame with nothing uploaded yet.
            if (!Budget.MayUpload(bytes))
            {
                return Shown(entry);
            }
            long started = Budget.Now();
            upload?.Dispose();
            bool levels = WithLevels(texture);
            byte[] chain = !levels ? texture.Pixels
                : texture.PrebuiltLevels is { } built && texture.PrebuiltLevelsVersion == texture.Version ? built
                : MipmapChain.Build(texture.Pixels, texture.Width, texture.Height, 4);
            upload = PiecewiseUpload.Start(texture, chain, levels ? MipmapChain.Levels(texture.Width, texture.Height) : 1);
            Settings(upload.Gpu, levels);
            piecewise[texture] = upload;
            Budget.Spent(started, 0);
        }
        upload.LastAsked = frame;
        while (!upload.Done && Budget.MayUpload(PiecewiseUpload.StripBytes))
        {
            long strip = Budget.Now();
            upload.SendStrip();
            Budget.Spent(strip, PiecewiseUpload.StripBytes);
        }
        if (!upload.Done)
        {
            return Shown(entry);
        }
        piecewise.Remove(texture);
        if (entry is null)
        {
            entry = spareTextureEntries.Count > 0 ? spareTextureEntries.Pop() : new TextureEntry();
            textures[texture] = entry;
        }
        else
        {
            RL.UnloadTexture(entry.Gpu);
        }
        entry.Gpu = upload.HandOver();
        entry.Version = upload.Version;
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>What shows while a texture's new picture is on its way: the last one, or white.</summary>
    private Texture2D Shown(TextureEntry? entry)
    {
        if (entry is null)
        {
            return White;
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    private static void Settings(Texture2D gpu, bool levels)
    {
        // Bilinear within the nearest mipmap level: half the texel reads of trilinear, and on these soft,
        // low-contrast textures the same picture.
        if (levels)
        {
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        }
        RL.SetTextureWrap(gpu, TextureWrap.Repeat);
    }

    private Texture2D Upload(Texture texture)
    {
        if (!WithLevels(texture))
        {
            return UploadPlain(texture);
        }
        // A loaded file's levels were built on the loading worker; only the upload happens here.
        var gpu = texture.PrebuiltLevels is { } levels && texture.PrebuiltLevelsVersion == texture.Version
            ? MipmapChain.Upload(levels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8)
            : MipmapChain.UploadRgba(texture.Pixels, texture.Width, texture.Height, ref mipmapScratch);
        Settings(gpu, levels: true);
        return gpu;
    }

    private static Texture2D UploadPlain(Texture texture)
    {
        Texture2D gpu;
        // The image only borrows the managed pixels, so they must stay pinned until the load
        // returns, and the image must not go to UnloadImage.
        fixed (byte* p = texture.Pixels)
        {
            gpu = RL.LoadTextureFromImage(new Image
            {
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
                Data = p,
            });
        }
        RL.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    /// <summary>
    /// Copies the mesh as it is (local, left-handed) with its triangles wound the other way: the model matrix mirrors
    /// Z, which flips winding, so the GPU still sees front faces counter-clockwise.
    /// </summary>
    private static RlMesh UploadMesh(Engine.Rendering.Mesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        if (colors.Length >= n)
        {
            m.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                m.Colors[(i * 4) + 0] = colors[i].R8;
                m.Colors[(i * 4) + 1] = colors[i].G8;
                m.Colors[(i * 4) + 2] = colors[i].B8;
                m.Colors[(i * 4) + 3] = colors[i].A8;
            }
        }
        for (int i = 0; i < n; i++)
        {
            m.Vertices[(i * 3) + 0] = v[i].X;
            m.Vertices[(i * 3) + 1] = v[i].Y;
            m.Vertices[(i * 3) + 2] = v[i].Z;
            var normal = i < normals.Length ? normals[i] : Vector3.UnitY;
            m.Normals[(i * 3) + 0] = normal.X;
            m.Normals[(i * 3) + 1] = normal.Y;
            m.Normals[(i * 3) + 2] = normal.Z;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            m.TexCoords[(i * 2) + 0] = t.X;
            m.TexCoords[(i * 2) + 1] = t.Y;
        }
        var tris = mesh.Triangles;
        m.Indices = (ushort*)RL.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            m.Indices[i] = (ushort)tris[i];
            m.Indices[i + 1] = (ushort)tris[i + 2];
            m.Indices[i + 2] = (ushort)tris[i + 1];
        }
        RL.UploadMesh(&m, mesh.IsDynamic);
        return m;
    }

    /// <summary>Copies a batch with its triangles wound the other way, as <see cref="UploadMesh"/> does.</summary>
    private static RlMesh UploadBatch(StaticBatch batch)
    {
        int n = batch.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = batch.TriangleCount };
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        // The copies are raw bytes, 12 per position and normal, 8 per texture coordinate and 4 per
        // colour. CopyTo throws if a source is longer than the room for n vertices.
        MemoryMarshal.AsBytes(batch.Positions).CopyTo(new Span<byte>(m.Vertices, n * 3 * sizeof(float)));
        MemoryMarshal.AsBytes(batch.Normals).CopyTo(new Span<byte>(m.Normals, n * 3 * sizeof(float)));
        MemoryMarshal.AsBytes(batch.Uv).CopyTo(new Span<byte>(m.TexCoords, n * 2 * sizeof(float)));
        batch.Colors.CopyTo(new Span<byte>(m.Colors, n * 4));
        var source = batch.Indices;
        m.Indices = (ushort*)RL.MemAlloc((uint)(source.Length * sizeof(ushort)));
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            m.Indices[i] = source[i];
            m.Indices[i + 1] = source[i + 2];
            m.Indices[i + 2] = source[i + 1];
        }
        RL.UploadMesh(&m, false);
        return m;
    }

    private void Evict()
    {
        evictions.Clear();
        foreach (var (key, entry) in meshes)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                evictions.Add(key);
            }
        }
        foreach (var (key, entry) in textures)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                evictions.Add(key);
            }
        }
        foreach (var (key, entry) in batches)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                evictions.Add(key);
            }
        }
        foreach (var (texture, upload) in piecewise)
        {
            if (frame - upload.LastAsked > EvictAfterFrames)
            {
                abandoned.Add(texture);
            }
        }
        foreach (var texture in abandoned)
        {
            piecewise.Remove(texture, out var upload);
            upload!.Dispose();
        }
        abandoned.Clear();
        foreach (var key in evictions)
        {
            if (key is StaticBatch batch && batches.Remove(batch, out var b) && b.Valid)
            {
                RL.UnloadMesh(b.Gpu);
                continue;
            }
            if (key is Engine.Rendering.Mesh mesh && meshes.Remove(mesh, out var m))
            {
                if (m.Valid)
                {
                    RL.UnloadMesh(m.Gpu);
                }
                spareMeshEntries.Push(m);
            }
            else if (key is Texture texture && textures.Remove(texture, out var t))
            {
                RL.UnloadTexture(t.Gpu);
                spareTextureEntries.Push(t);
            }
        }
        evictions.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            if (entry.Valid)
            {
                RL.UnloadMesh(entry.Gpu);
            }
        }
        foreach (var entry in batches.Values)
        {
            if (entry.Valid)
            {
                RL.UnloadMesh(entry.Gpu);
            }
        }
        foreach (var entry in textures.Values)
        {
            RL.UnloadTexture(entry.Gpu);
        }
        foreach (var upload in piecewise.Values)
        {
            upload.Dispose();
        }
        piecewise.Clear();
        RL.UnloadTexture(White);
        meshes.Clear();
        batches.Clear();
        textures.Clear();
    }

    /// <summary>
    /// A class, so changes made through a looked-up entry reach the dictionary without storing it
    /// again.
    /// </summary>
    private sealed class MeshEntry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsed;
        /// <summary>
        /// True only while Gpu holds an uploaded mesh; each unload of a mesh is conditional on it.
        /// </summary>
        public bool Valid;
    }

    /// <summary>
    /// Has no Valid flag, because a texture entry is stored only after its upload.
    /// </summary>
    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }
}
