using System.Collections.Concurrent;
using System.Security.Cryptography;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>How a load runs.</summary>
public enum AssetLoad
{
    /// <summary>Read and decoded before the call returns (a scene's build, tests, replays).</summary>
    Now,

    /// <summary>Read and decoded on a worker; the handle shows its stand-in until a later frame completes it.</summary>
    InBackground,
}

/// <summary>
/// One scene's loaded files from its content folder (by default <c>Content</c> beside the program). Each path is
/// read once and its typed handle shared; a bad file gives one clear error naming it and a visible stand-in, never a
/// crash. Background loads run on workers and complete at the start of a frame, with <see cref="Progress"/> for a
/// loading screen. With <see cref="WatchForChanges"/> on, a file changed on disk is loaded again in place. Everything
/// is freed with the scene.
/// </summary>
public sealed class AssetStore : IDisposable
{
    private const double WatchIntervalSeconds = 0.5;

    private readonly Scene scene;
    private readonly Dictionary<string, Asset> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<Asset, Job> jobs = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentQueue<Finished> finished = new();
    private readonly Dictionary<Asset, (long Length, DateTime Written)> stamps = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Asset, BesideFile[]> besideFiles = new(ReferenceEqualityComparer.Instance);
    private readonly List<Asset> changedScratch = [];
    private string contentRoot;
    private int begun;
    private int done;
    private double nextWatch;
    private bool disposed;

    internal AssetStore(Scene scene)
    {
        this.scene = scene;
        contentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
    }

    /// <summary>The folder paths are relative to. Set it before loading; by default <c>Content</c> beside the program.</summary>
    public string ContentRoot
    {
        get => contentRoot;
        set => contentRoot = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>What the loaders accept; files past a limit fail with a clear error (default <see cref="AssetLimits.Default"/>).</summary>
    public AssetLimits Limits { get; set; } = AssetLimits.Default;

    /// <summary>Loads finished out of those begun since the store was last idle: 1 when nothing is loading.</summary>
    public float Progress => begun == 0 ? 1f : done / (float)begun;

    /// <summary>Background loads not yet completed.</summary>
    public int Pending => jobs.Count;

    /// <summary>Checks the loaded files twice a second and loads again any that changed (the window turns this on).</summary>
    public bool WatchForChanges { get; set; }

    /// <summary>Every handle this store has given out, in the order first asked for.</summary>
    public IReadOnlyCollection<Asset> Loaded => loaded.Values;

    /// <summary>A PNG or JPEG texture; <paramref name="colorSpace"/> says whether its numbers are colours or data.</summary>
    public Asset<Texture> LoadTexture(string path, AssetLoad mode = AssetLoad.Now, ColorSpace colorSpace = ColorSpace.Srgb, bool mipmaps = true) =>
        Load<Texture>(path, "texture", $"{colorSpace}/{mipmaps}", mode, () => TextureDecoder.Checker(path),
            (read, bytes) => MakeTexture(path, bytes!, colorSpace, mipmaps, read.Limits));

    /// <summary>A glTF 2.0 or GLB model, with its buffers and images (beside it, or inside a GLB).</summary>
    public Asset<Model> LoadModel(string path, AssetLoad mode = AssetLoad.Now) =>
        Load<Model>(path, "model", "", mode, () => Model.Empty(path), (read, bytes) =>
        {
            var warnings = new List<string>();
            var model = ModelDecoder.Decode(path, Path.GetFileNameWithoutExtension(path), bytes!, uri => ReadBeside(path, uri, read), read.Limits, warnings);
            return (model, warnings);
        });

    /// <summary>A WAV or Ogg Vorbis sound decoded whole (effects, jingles).</summary>
    public Asset<AudioClip> LoadSound(string path, AssetLoad mode = AssetLoad.Now) =>
        Load<AudioClip>(path, "sound", "", mode, () => SoundDecoder.Silence(path),
            (read, bytes) => (SoundDecoder.Decode(path, Path.GetFileNameWithoutExtension(path), bytes!, read.Limits), []));

    /// <summary>Music: an Ogg Vorbis file streamed from disk while it plays, never decoded whole (a WAV is held whole).</summary>
    public Asset<AudioClip> LoadMusic(string path, AssetLoad mode = AssetLoad.Now) =>
        Load<AudioClip>(path, "music", "", mode, () => SoundDecoder.Silence(path),
            (read, _) => (SoundDecoder.OpenMusic(path, Path.GetFileNameWithoutExtension(path), read.Full, read.Limits), []), readWhole: false);

    /// <summary>A TrueType or OpenType font, for UI text; a failed one draws in the shipped font.</summary>
    public Asset<FontFile> LoadFont(string path, AssetLoad mode = AssetLoad.Now) =>
        Load<FontFile>(path, "font", "", mode, () => FontFile.BuiltIn(path),
            (read, bytes) => (FontFile.Read(path, Path.GetFileNameWithoutExtension(path), bytes!), []));

    /// <summary>
    /// A short hash of every file loaded (path and bytes, in path order): with the scene's own content hash, it ties a
    /// recording to the art it ran on.
    /// </summary>
    public string ContentHash()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (path, hex) in Files())
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(path + "\n" + hex + "\n"));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 8));
    }

    /// <summary>
    /// Each loaded file's path and SHA-256 (hex), in path order, with the buffers and images a model read from beside
    /// it; files that could not be read are left out.
    /// </summary>
    public IReadOnlyList<(string Path, string Hash)> Files()
    {
        var list = new List<(string, string)>();
        foreach (var asset in loaded.Values)
        {
            if (asset.FileHash.Length > 0 && !list.Exists(f => f.Item1 == asset.Path))
            {
                list.Add((asset.Path, asset.FileHash));
            }
            foreach (var (path, hash) in asset.BesideHashes)
            {
                if (!list.Exists(f => f.Item1 == path))
                {
                    list.Add((path, hash));
                }
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>Completes finished background loads and, when watching, reloads changed files. The scene calls it at the start of each frame.</summary>
    public void Update()
    {
        if (disposed)
        {
            return;
        }
        while (finished.TryDequeue(out var f))
        {
            if (!jobs.TryGetValue(f.Asset, out var job) || job.Id != f.Id)
            {
                continue;
            }
            jobs.Remove(f.Asset);
            Finish(f.Asset, f.Result, job.Reload);
        }
        if (jobs.Count == 0)
        {
            begun = 0;
            done = 0;
        }
        if (WatchForChanges && scene.Clock.UnscaledTime >= nextWatch)
        {
            nextWatch = scene.Clock.UnscaledTime + WatchIntervalSeconds;
            CheckForChanges();
        }
    }

    /// <summary>
    /// Looks at every loaded file now (a model's buffers and images beside it too) and loads again, in the background,
    /// those whose size or time changed.
    /// </summary>
    public int CheckForChanges()
    {
        changedScratch.Clear();
        foreach (var asset in loaded.Values)
        {
            if (asset.State == AssetState.Freed || jobs.ContainsKey(asset) || !stamps.TryGetValue(asset, out var stamp))
            {
                continue;
            }
            if (Stamp(FullPathOrEmpty(asset.Path)) != stamp || BesideChanged(asset))
            {
                changedScratch.Add(asset);
            }
        }
        foreach (var asset in changedScratch)
        {
            scene.Log.Info($"Reloading {asset.Kind} \"{QuotedText.Escape(asset.Path)}\": the file changed.");
            Start(asset, AssetLoad.InBackground, reload: true);
        }
        return changedScratch.Count;
    }

    /// <summary>Frees every handle (they report <see cref="AssetState.Freed"/>) and stops completing loads. The scene does this when disposed.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var asset in loaded.Values)
        {
            asset.Free();
        }
        loaded.Clear();
        jobs.Clear();
        stamps.Clear();
        besideFiles.Clear();
        finished.Clear();
    }

    private Asset<T> Load<T>(string path, string kind, string variant, AssetLoad mode, Func<T> fallback, Decode decode, bool readWhole = true)
        where T : class
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(path);
        string key = $"{kind}:{variant}:{path}";
        if (loaded.TryGetValue(key, out var known))
        {
            var handle = (Asset<T>)known;
            if (mode == AssetLoad.Now && jobs.ContainsKey(handle))
            {
                // Wanted now while a worker reads it: read it here too; the worker's result is dropped.
                jobs.Remove(handle);
                done++;
                Finish(handle, Run(handle, decode, readWhole), reload: false);
            }
            return handle;
        }
        var asset = new Asset<T>(path, kind, fallback());
        loaded[key] = asset;
        decoders[asset] = decode;
        wholeFile[asset] = readWhole;
        Start(asset, mode, reload: false);
        return asset;
    }

    private readonly Dictionary<Asset, Decode> decoders = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Asset, bool> wholeFile = new(ReferenceEqualityComparer.Instance);

    private void Start(Asset asset, AssetLoad mode, bool reload)
    {
        var decode = decoders[asset];
        bool readWhole = wholeFile[asset];
        if (mode == AssetLoad.Now)
        {
            Finish(asset, Run(asset, decode, readWhole), reload);
            return;
        }
        var job = new Job(jobs.TryGetValue(asset, out var old) ? old.Id + 1 : 1, reload);
        jobs[asset] = job;
        begun++;
        var limitsNow = Limits;
        _ = Task.Run(() => finished.Enqueue(new Finished(asset, job.Id, Run(asset, decode, readWhole, limitsNow))));
    }

    private Result Run(Asset asset, Decode decode, bool readWhole, AssetLimits? limits = null)
    {
        limits ??= Limits;
        string full = "";
        var beside = new List<BesideFile>();
        try
        {
            full = FullPath(asset.Path);
            var stamp = Stamp(full);
            byte[]? bytes = null;
            string hash;
            if (readWhole)
            {
                bytes = SoundDecoder.ReadCapped(asset.Path, full, limits);
                hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
            }
            else
            {
                if (!File.Exists(full))
                {
                    throw new AssetLoadException(asset.Path, "file not found");
                }
                using var stream = File.OpenRead(full);
                hash = Convert.ToHexStringLower(SHA256.HashData(stream));
            }
            var (value, warnings) = decode(new Reading(full, limits, beside), bytes);
            return new Result(value, null, warnings, hash, stamp, [.. beside]);
        }
        catch (AssetLoadException e)
        {
            return new Result(null, e, [], "", Stamp(full), [.. beside]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Result(null, new AssetLoadException(asset.Path, $"could not be read ({e.Message})", e), [], "", Stamp(full), [.. beside]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a decoder missed still names the file and never reaches the game as a crash.
            return new Result(null, new AssetLoadException(asset.Path, $"could not be decoded ({e.GetType().Name}: {e.Message})", e), [], "", Stamp(full), [.. beside]);
        }
    }

    private void Finish(Asset asset, Result result, bool reload)
    {
        if (asset.State == AssetState.Freed)
        {
            return;
        }
        done++;
        stamps[asset] = result.Stamp;
        KeepBeside(asset, result);
        if (result.Error is { } error)
        {
            scene.Log.Error(reload ? $"{error.Message} (still showing the last good version)" : $"{error.Message} (showing a stand-in)");
            asset.Complete(asset switch
            {
                Asset<Texture> t => t.Value,
                Asset<Model> m => m.Value,
                Asset<AudioClip> a => a.Value,
                Asset<FontFile> f => f.Value,
                _ => throw new InvalidOperationException(),
            }, error, [], reload);
        }
        else
        {
            asset.FileHash = result.Hash;
            asset.BesideHashes = [.. result.Beside.Where(b => b.Hash.Length > 0).Select(b => (b.Path, b.Hash))];
            foreach (string warning in result.Warnings)
            {
                scene.Log.Warning(warning);
            }
            var value = result.Value!;
            if (reload || asset.State == AssetState.Loading)
            {
                value = AssetReload.Merge(scene, asset, value);
            }
            asset.Complete(value, null, result.Warnings, reload);
        }
        Raise(asset);
    }

    private void Raise(Asset asset)
    {
        try
        {
            switch (asset)
            {
                case Asset<Texture> t:
                    t.RaiseChanged();
                    break;
                case Asset<Model> m:
                    m.RaiseChanged();
                    break;
                case Asset<AudioClip> a:
                    a.RaiseChanged();
                    break;
                case Asset<FontFile> f:
                    f.RaiseChanged();
                    break;
                default:
                    break;
            }
        }
        catch (Exception e) when (scene.Faults.Absorb(e, asset, $"the change of {asset}"))
        {
        }
    }

    private static (object, IReadOnlyList<string>) MakeTexture(string path, byte[] bytes, ColorSpace colorSpace, bool mipmaps, AssetLimits limits)
    {
        var d = TextureDecoder.Decode(path, bytes, mipmaps, limits);
        return (new Texture(path, d.Width, d.Height, d.Pixels, d.Levels) { ColorSpace = colorSpace, Mipmaps = mipmaps }, []);
    }

    /// <summary>The file on disk for a content path; refuses paths that are absolute or lead out of the content folder.</summary>
    private string FullPath(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\0'))
        {
            throw new AssetLoadException(path, "must be a path inside the content folder, such as \"textures/crate.png\"");
        }
        string root = contentRoot.EndsWith(Path.DirectorySeparatorChar) ? contentRoot : contentRoot + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new AssetLoadException(path, "leads outside the content folder");
        }
        return full;
    }

    /// <summary>
    /// A file a model names (a buffer or image beside it), kept inside the content folder and under the size cap; it
    /// is noted in <paramref name="read"/> (even when missing) so that the watch and the content hash cover it.
    /// </summary>
    private byte[] ReadBeside(string modelPath, string uri, Reading read)
    {
        string name = Uri.UnescapeDataString(uri);
        string folder = Path.GetDirectoryName(modelPath.Replace('\\', '/'))?.Replace('\\', '/') ?? "";
        string relative = folder.Length == 0 ? name : folder + "/" + name;
        string full;
        try
        {
            full = FullPath(relative);
        }
        catch (AssetLoadException)
        {
            throw new AssetLoadException(modelPath, $"names \"{name}\", which is outside the content folder");
        }
        int at = read.Beside.Count;
        read.Beside.Add(new BesideFile(relative, full, Stamp(full), ""));
        if (!File.Exists(full))
        {
            throw new AssetLoadException(modelPath, $"names \"{name}\", which is missing");
        }
        byte[] bytes = SoundDecoder.ReadCapped(relative, full, read.Limits);
        read.Beside[at] = read.Beside[at] with { Hash = Convert.ToHexStringLower(SHA256.HashData(bytes)) };
        return bytes;
    }

    /// <summary>
    /// Remembers the files a load read from beside its own. After a failure those it never reached stay watched, so a
    /// model whose buffer was still being written reloads once it is.
    /// </summary>
    private void KeepBeside(Asset asset, Result result)
    {
        if (result.Error is not null && besideFiles.TryGetValue(asset, out var before))
        {
            besideFiles[asset] = [.. result.Beside, .. before.Where(b => !result.Beside.Any(r => r.Path == b.Path))];
            return;
        }
        besideFiles[asset] = result.Beside;
    }

    private bool BesideChanged(Asset asset)
    {
        if (besideFiles.TryGetValue(asset, out var files))
        {
            foreach (var file in files)
            {
                if (Stamp(file.Full) != file.Stamp)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The full path, or "" for a path the store refuses (its stamp then reads as missing).</summary>
    private string FullPathOrEmpty(string path)
    {
        try
        {
            return FullPath(path);
        }
        catch (AssetLoadException)
        {
            return "";
        }
    }

    private static (long, DateTime) Stamp(string full)
    {
        try
        {
            var info = new FileInfo(full);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (-1, default);
        }
    }

    /// <summary>Decodes one file: from its bytes (when read whole) or from <see cref="Reading.Full"/>.</summary>
    private delegate (object Value, IReadOnlyList<string> Warnings) Decode(Reading read, byte[]? bytes);

    /// <summary>One load's file on disk, the limits it runs under, and the files it read beside it.</summary>
    private sealed record Reading(string Full, AssetLimits Limits, List<BesideFile> Beside);

    /// <summary>A model's buffer or image: its content path, file, stamp when read, and SHA-256 ("" when it could not be read).</summary>
    private readonly record struct BesideFile(string Path, string Full, (long, DateTime) Stamp, string Hash);

    private readonly record struct Job(int Id, bool Reload);

    private readonly record struct Result(object? Value, AssetLoadException? Error, IReadOnlyList<string> Warnings, string Hash, (long, DateTime) Stamp, BesideFile[] Beside);

    private readonly record struct Finished(Asset Asset, int Id, Result Result);
}
