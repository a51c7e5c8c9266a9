/*
 * Builds a complete GLB file in memory from boxes, joints and clips. Write makes a fresh writer
 * for each call, and Build runs once on it. Each block of data goes through Accessor and View,
 * which append to one shared binary buffer and return list indices that the JSON refers to. Only
 * when all data is in are the buffer's length fixed, the JSON serialised and the two chunks joined
 * behind the header.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace ContentMaker;

/// <summary>A box of the sample art: centre, size, colour and the bone it follows.</summary>
public readonly record struct Box(Vector3 Center, Vector3 Size, Vector4 Color, int Joint);

/// <summary>Key frames of one node property: "translation" or "rotation".</summary>
public sealed record Track(int Node, string Path, float[] Times, Vector4[] Values);

/// <summary>
/// Each track becomes one sampler and one channel of the animation.
/// </summary>
public sealed record Clip(string Name, Track[] Tracks);

/// <summary>A skeleton node: name, parent (-1 for the root), offset from the parent at rest.</summary>
public readonly record struct Joint(string Name, int Parent, Vector3 Offset);

/// <summary>
/// Writes GLB files by hand (JSON chunk plus one binary chunk): boxes in one mesh with normals, texture coordinates
/// and vertex colours, optionally skinned to a joint hierarchy with clips, optionally with an embedded PNG.
/// </summary>
public sealed class GlbWriter
{
    /// <summary>
    /// These three grow together: a view records an offset into bin, and an accessor records an
    /// index into views. Entries must never be removed or reordered, since indices already handed
    /// out would then point at the wrong data.
    /// </summary>
    private readonly MemoryStream bin = new();
    private readonly List<object> views = [];
    private readonly List<object> accessors = [];

    public static byte[] Write(string meshName, Box[] boxes, Joint[]? joints, Clip[] clips, byte[]? png, int uvRepeat = 1)
    {
        var w = new GlbWriter();
        return w.Build(meshName, boxes, joints, clips, png, uvRepeat);
    }

    private byte[] Build(string meshName, Box[] boxes, Joint[]? joints, Clip[] clips, byte[]? png, int uvRepeat)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Vector4>();
        var jointIds = new List<ushort>();
        var weights = new List<Vector4>();
        var indices = new List<int>();
        foreach (var box in boxes)
        {
            AddBox(box, positions, normals, uvs, colors, jointIds, weights, indices, uvRepeat);
        }
        var attributes = new Dictionary<string, int>
        {
            ["POSITION"] = Accessor(Floats(positions.SelectMany(p => new[] { p.X, p.Y, p.Z })), 5126, positions.Count, "VEC3", 34962,
                MinMax(positions)),
            ["NORMAL"] = Accessor(Floats(normals.SelectMany(p => new[] { p.X, p.Y, p.Z })), 5126, normals.Count, "VEC3", 34962),
            ["TEXCOORD_0"] = Accessor(Floats(uvs.SelectMany(p => new[] { p.X, p.Y })), 5126, uvs.Count, "VEC2", 34962),
            ["COLOR_0"] = Accessor(Floats(colors.SelectMany(p => new[] { p.X, p.Y, p.Z, p.W })), 5126, colors.Count, "VEC4", 34962),
        };
        if (joints is not null)
        {
            // The count is the number of vertices, not jointIds.Count, because jointIds holds four
            // entries for each vertex.
            attributes["JOINTS_0"] = Accessor(Shorts(jointIds), 5123, positions.Count, "VEC4", 34962);
            attributes["WEIGHTS_0"] = Accessor(Floats(weights.SelectMany(p => new[] { p.X, p.Y, p.Z, p.W })), 5126, weights.Count, "VEC4", 34962);
        }
        // 16-bit indices while they fit; past 65,535 vertices 32-bit ones (65,535 itself is the restart value).
        int indexAccessor = positions.Count < ushort.MaxValue
            ? Accessor(Shorts(indices.Select(i => (ushort)i)), 5123, indices.Count, "SCALAR", 34963)
            : Accessor(indices.SelectMany(i => BitConverter.GetBytes((uint)i)).ToArray(), 5125, indices.Count, "SCALAR", 34963);
        int? image = null;
        if (png is not null)
        {
            // The PNG goes in as raw bytes with a view but no accessor, so image is a buffer view
            // index.
            image = View(png, null);
        }

        var nodes = new List<Dictionary<string, object>>();
        var sceneRoots = new List<int>();
        int meshNode;
        int? skinIndex = null;
        int? inverseBinds = null;
        if (joints is not null)
        {
            var world = new Vector3[joints.Length];
            for (int i = 0; i < joints.Length; i++)
            {
                // One pass is enough only if parents come before their children in the array,
                // because the parent's world position is read here. For Keeper's head it adds 0.9,
                // 0.1 and 0.55 to reach 1.55.
                world[i] = joints[i].Offset + (joints[i].Parent >= 0 ? world[joints[i].Parent] : Vector3.Zero);
                var node = new Dictionary<string, object> { ["name"] = joints[i].Name, ["translation"] = V(joints[i].Offset) };
                var children = Enumerable.Range(0, joints.Length).Where(c => joints[c].Parent == i).ToArray();
                // glTF does not allow an empty children array, so leaf joints leave the property
                // out.
                if (children.Length > 0)
                {
                    node["children"] = children;
                }
                nodes.Add(node);
                if (joints[i].Parent < 0)
                {
                    sceneRoots.Add(i);
                }
            }
            // Each bone is only moved at rest, so its inverse bind is the move back (column-major, as glTF stores it).
            var binds = new List<float>();
            foreach (var p in world)
            {
                binds.AddRange([1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -p.X, -p.Y, -p.Z, 1]);
            }
            inverseBinds = Accessor(Floats(binds), 5126, joints.Length, "MAT4", null);
            skinIndex = 0;
        }
        // The joints were added first, so a joint's index is also its node index. Track.Node and
        // the skin's joint list rely on that; putting the mesh node first would shift them all by
        // one.
        meshNode = nodes.Count;
        var meshNodeJson = new Dictionary<string, object> { ["name"] = meshName, ["mesh"] = 0 };
        if (skinIndex is not null)
        {
            meshNodeJson["skin"] = 0;
        }
        nodes.Add(meshNodeJson);
        sceneRoots.Add(meshNode);

        var animations = new List<object>();
        foreach (var clip in clips)
        {
            var samplers = new List<object>();
            var channels = new List<object>();
            foreach (var track in clip.Tracks)
            {
                // glTF requires min and max on key times. A track with no times throws here,
                // because Min and Max have no value for an empty array.
                int input = Accessor(Floats(track.Times), 5126, track.Times.Length, "SCALAR", null,
                    (new[] { track.Times.Min() }, new[] { track.Times.Max() }));
                // Rotations keep all four quaternion components; for other paths W is dropped and
                // three floats are written.
                bool rotation = track.Path == "rotation";
                var values = track.Values.SelectMany(v => rotation ? new[] { v.X, v.Y, v.Z, v.W } : new[] { v.X, v.Y, v.Z });
                int output = Accessor(Floats(values), 5126, track.Values.Length, rotation ? "VEC4" : "VEC3", null);
                // The channel is added before its sampler, so samplers.Count is still the index
                // the sampler is about to take. Swapping the two lines would make each channel
                // point one too far.
                channels.Add(new { sampler = samplers.Count, target = new { node = track.Node, path = track.Path } });
                samplers.Add(new { input, output, interpolation = "LINEAR" });
            }
            animations.Add(new { name = clip.Name, samplers, channels });
        }

        // The white base colour leaves the vertex colours and the texture unchanged, as glTF
        // multiplies all three together.
        var material = new Dictionary<string, object>
        {
            ["name"] = meshName,
            ["pbrMetallicRoughness"] = image is null
                ? new Dictionary<string, object> { ["baseColorFactor"] = new[] { 1f, 1f, 1f, 1f }, ["metallicFactor"] = 0f }
                : new Dictionary<string, object> { ["baseColorFactor"] = new[] { 1f, 1f, 1f, 1f }, ["metallicFactor"] = 0f, ["baseColorTexture"] = new { index = 0 } },
        };
        var primitive = new Dictionary<string, object> { ["attributes"] = attributes, ["indices"] = indexAccessor, ["material"] = 0 };
        var root = new Dictionary<string, object>
        {
            ["asset"] = new { version = "2.0", generator = "Quorvel content maker" },
            ["scene"] = 0,
            ["scenes"] = new[] { new { nodes = sceneRoots } },
            ["nodes"] = nodes,
            ["meshes"] = new[] { new { name = meshName, primitives = new[] { primitive } } },
            ["materials"] = new[] { material },
            ["accessors"] = accessors,
            ["bufferViews"] = views,
        };
        // Images, samplers and textures are written only with a PNG, and the material's texture
        // index 0 refers to the one entry here. The wrap mode is repeat, so a uvRepeat above 1
        // tiles the image.
        if (image is not null)
        {
            root["images"] = new[] { new { bufferView = image.Value, mimeType = "image/png" } };
            root["samplers"] = new[] { new { magFilter = 9729, minFilter = 9987, wrapS = 10497, wrapT = 10497 } };
            root["textures"] = new[] { new { sampler = 0, source = 0 } };
        }
        if (skinIndex is not null)
        {
            // Joint 0 is named as the skeleton's root, so callers must list the root joint first.
            root["skins"] = new[] { new { inverseBindMatrices = inverseBinds!.Value, joints = Enumerable.Range(0, joints!.Length).ToArray(), skeleton = 0 } };
        }
        if (animations.Count > 0)
        {
            root["animations"] = animations;
        }
        // Must come after the last Accessor or View call and before bin.Length is read: the same
        // length goes into the JSON, the file header and the chunk header, and GLB chunks must end
        // on a 4-byte boundary.
        Pad(bin, 0);
        root["buffers"] = new[] { new { byteLength = bin.Length } };
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(root);
        var jsonChunk = new MemoryStream();
        jsonChunk.Write(json);
        // JSON is padded with spaces because trailing zeros would not be valid JSON text.
        Pad(jsonChunk, (byte)' ');

        var glb = new MemoryStream();
        using var writer = new BinaryWriter(glb);
        writer.Write(Encoding.ASCII.GetBytes("glTF"));
        writer.Write(2u);
        // The total counts the 12-byte file header and an 8-byte header for each chunk. With 1000
        // bytes of JSON and 2000 of binary data it is 3028.
        writer.Write((uint)(12 + 8 + jsonChunk.Length + 8 + bin.Length));
        writer.Write((uint)jsonChunk.Length);
        writer.Write(Encoding.ASCII.GetBytes("JSON"));
        writer.Write(jsonChunk.ToArray());
        writer.Write((uint)bin.Length);
        writer.Write(new byte[] { (byte)'B', (byte)'I', (byte)'N', 0 });
        writer.Write(bin.ToArray());
        writer.Flush();
        return glb.ToArray();
    }

    /// <summary>
    /// Appends 24 vertices and 36 indices for a box. Corners are not shared between faces, since
    /// each face needs its own normal and texture coordinates. The vertex lists must grow in step,
    /// with j taking four entries where the others take one.
    /// </summary>
    private static void AddBox(Box box, List<Vector3> p, List<Vector3> n, List<Vector2> t, List<Vector4> c, List<ushort> j, List<Vector4> w, List<int> idx, int repeat)
    {
        var h = box.Size / 2f;
        // Each face: its normal and two axes whose cross product is the normal, so the corners wind counter-clockwise seen from outside.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (normal, u, v) in faces)
        {
            // Taken before the face's corners are added, so its indices count from its own first
            // vertex, whatever boxes came before.
            int start = p.Count;
            var centre = box.Center + (normal * Vector3.Abs(Vector3.Dot(normal, h) * Vector3.One));
            // Each axis has a single non-zero component, so the dot product picks one half size
            // and Abs removes the axis's sign. A box of 1 by 0.08 by 1 gives hu 0.5 and hv 0.04 on
            // its +X face.
            float hu = MathF.Abs(Vector3.Dot(u, h));
            float hv = MathF.Abs(Vector3.Dot(v, h));
            (float su, float sv)[] corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
            foreach (var (su, sv) in corners)
            {
                p.Add(box.Center + (normal * MathF.Abs(Vector3.Dot(normal, h))) + (u * su * hu) + (v * sv * hv));
                n.Add(normal);
                // glTF texture coordinates start at the image's top-left.
                t.Add(new Vector2((su + 1) / 2f * repeat, (1 - sv) / 2f * repeat));
                c.Add(box.Color);
                // Only the first of the four slots is used, with full weight, so each box moves
                // rigidly with one joint. A negative joint falls back to 0.
                j.AddRange([(ushort)Math.Max(0, box.Joint), 0, 0, 0]);
                w.Add(new Vector4(1, 0, 0, 0));
            }
            _ = centre;
            // Two triangles share the diagonal from the first corner to the third: a face starting
            // at 4 gives 4, 5, 6 and 4, 6, 7.
            idx.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
    }

    /// <summary>
    /// Here count means whole elements (vectors, matrices or scalars), not floats or bytes. The
    /// returned index is what the JSON uses to refer to the data.
    /// </summary>
    private int Accessor(byte[] data, int componentType, int count, string type, int? target, (float[] Min, float[] Max)? bounds = null)
    {
        int view = View(data, target);
        var a = new Dictionary<string, object> { ["bufferView"] = view, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
        if (bounds is { } b)
        {
            a["min"] = b.Min;
            a["max"] = b.Max;
        }
        accessors.Add(a);
        return accessors.Count - 1;
    }

    private int View(byte[] data, int? target)
    {
        // Padding comes before the offset is read, so each view starts on a multiple of 4, as its
        // floats need. After 6 bytes at offset 0 the next view starts at 8, and the first one's
        // byteLength stays 6.
        Pad(bin, 0);
        var v = new Dictionary<string, object> { ["buffer"] = 0, ["byteOffset"] = bin.Length, ["byteLength"] = data.Length };
        if (target is { } t)
        {
            v["target"] = t;
        }
        bin.Write(data);
        views.Add(v);
        return views.Count - 1;
    }

    /// <summary>
    /// glTF requires these bounds for positions. An empty list throws, so a mesh needs at least one
    /// box.
    /// </summary>
    private static (float[], float[]) MinMax(List<Vector3> p) =>
        ([p.Min(v => v.X), p.Min(v => v.Y), p.Min(v => v.Z)], [p.Max(v => v.X), p.Max(v => v.Y), p.Max(v => v.Z)]);

    private static float[] V(Vector3 v) => [v.X, v.Y, v.Z];

    private static byte[] Floats(IEnumerable<float> values) => values.SelectMany(BitConverter.GetBytes).ToArray();

    private static byte[] Shorts(IEnumerable<ushort> values) => values.SelectMany(BitConverter.GetBytes).ToArray();

    private static void Pad(Stream s, byte with)
    {
        while (s.Length % 4 != 0)
        {
            s.WriteByte(with);
        }
    }
}
