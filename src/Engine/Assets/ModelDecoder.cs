/*
 * Turns the bytes of a glTF or GLB file into a Model in two stages: Decode has SharpGLTF parse
 * them, then Build converts the parsed tree. Build first makes materials, then numbers the nodes
 * parent first, makes skins and mesh parts against those numbers, joins names into paths and ends
 * with the clips, which look those paths up. The node-to-number dictionary ties skins and
 * animations to nodes, so it must be complete before either is read. Positions, normals,
 * transforms, bind matrices and animation keys go through matching Mirror overloads; changing one
 * alone would pull mesh, bones and motion apart.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfNode = SharpGLTF.Schema2.Node;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using Texture = Engine.Rendering.Texture;

namespace Engine.Assets;

/// <summary>
/// glTF 2.0 (text with its buffers and images beside it) and GLB files into a <see cref="Model"/>, on any thread. The
/// right-handed file is mirrored in X into the engine's left-handed frame (so +Y stays up and a model's +Z front stays
/// its forward), which also turns its counter-clockwise front faces into the engine's clockwise ones; texture rows are
/// flipped to the engine's lower-left origin.
/// </summary>
internal static class ModelDecoder
{
    // Vertices one drawn mesh may have: the window draws with 16-bit indices, so larger primitives are split.
    private const int MaxMeshVertices = ushort.MaxValue;

    /// <summary>
    /// Compares the four-byte mark at the start of a GLB; input shorter than that counts as text
    /// glTF. Decode uses the answer to pick the reader and to word its error.
    /// </summary>
    public static bool IsGlb(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("glTF"u8);

    /// <summary>
    /// Decodes <paramref name="bytes"/> (the file <paramref name="file"/>); external buffers and images are read
    /// through <paramref name="readBeside"/>, which refuses names outside the content folder. Problems with a
    /// material's image do not fail the model: its texture becomes a checker and the reason joins <paramref name="warnings"/>.
    /// </summary>
    public static Model Decode(string file, string name, byte[] bytes, Func<string, byte[]> readBeside, AssetLimits limits, List<string> warnings)
    {
        // Parsing and building have separate try blocks so that the error tells an unreadable
        // container from bad contents.
        ModelRoot root;
        try
        {
            // The library asks for each external buffer or image by its URI, and the callback
            // answers with bytes from readBeside.
            var context = ReadContext.Create(uri => new ArraySegment<byte>(readBeside(uri)));
            // TryFix lets the library repair what it can during validation, so some slightly
            // invalid files still load.
            context = context.WithSettingsFrom(new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
            using var stream = new MemoryStream(bytes, writable: false);
            root = IsGlb(bytes) ? context.ReadBinarySchema2(stream) : context.ReadTextSchema2(stream);
        }
        catch (AssetLoadException)
        {
            // An AssetLoadException, such as one from readBeside, already names its cause; the
            // general handler below would relabel it as a corrupt file.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library's exceptions become the one type that callers handle, with the first
            // keeping its place as inner exception. Running out of memory passes through, since it
            // says nothing about the file.
            throw new AssetLoadException(file, $"corrupt {(IsGlb(bytes) ? "GLB" : "glTF")} ({FirstLine(e.Message)})", e);
        }
        try
        {
            // Vertex, index and animation data are read out of their buffers here, so damaged data
            // can still throw after a successful parse.
            return Build(file, name, root, limits, warnings);
        }
        catch (AssetLoadException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetLoadException(file, $"corrupt model data ({FirstLine(e.Message)})", e);
        }
    }

    private static Model Build(string file, string name, ModelRoot root, AssetLimits limits, List<string> warnings)
    {
        // Counts the nodes in the whole file, including those the walk below never reaches, and
        // stops before any of them is converted.
        if (root.LogicalNodes.Count > limits.MaxNodes)
        {
            throw new AssetLoadException(file, $"{root.LogicalNodes.Count} nodes is over the {limits.MaxNodes}-node cap");
        }
        // Images first: a material refers to them by index.
        var textures = new Dictionary<int, Texture>();
        // Keeps the file's material order, so a material's LogicalIndex serves directly as its
        // index in Model.Materials.
        var materials = new Material[root.LogicalMaterials.Count];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = MakeMaterial(file, root.LogicalMaterials[i], i, textures, limits, warnings);
        }

        // Parent before child, from the scene's roots (or every parentless node when there is no scene).
        var order = new List<GltfNode>();
        // Maps a library node to its place in order, comparing by reference. Skins and clips use
        // it to turn node references into indices.
        var index = new Dictionary<GltfNode, int>(ReferenceEqualityComparer.Instance);
        var parents = new List<int>();
        var stack = new Stack<(GltfNode Node, int Parent)>();
        IEnumerable<GltfNode> roots = root.DefaultScene?.VisualChildren ?? root.LogicalNodes.Where(n => n.VisualParent is null);
        // The stack hands back the last item pushed, so pushing in reverse keeps file order: roots
        // A, B are pushed as B, A and A is popped first. Parent -1 marks a root.
        foreach (var r in roots.Reverse())
        {
            stack.Push((r, -1));
        }
        // Depth first with an explicit stack, so a deep hierarchy can't overflow the call stack. A
        // child is pushed only after its parent has an index, which gives the parent-before-child
        // order that the path loop and Model.Instantiate depend on.
        while (stack.Count > 0)
        {
            var (node, parent) = stack.Pop();
            // A second visit means a loop or a node with two parents. Without this check a loop
            // would keep the walk going forever.
            if (index.ContainsKey(node))
            {
                throw new AssetLoadException(file, $"node {node.LogicalIndex} is reached twice (a loop in the hierarchy)");
            }
            // Must run before the Add: the count at this moment is the index the node is about to
            // get.
            index[node] = order.Count;
            order.Add(node);
            parents.Add(parent);
            int me = order.Count - 1;
            foreach (var child in node.VisualChildren.Reverse())
            {
                stack.Push((child, me));
            }
        }

        var skins = new List<ModelSkin>();
        var skinIndex = new Dictionary<Skin, int>(ReferenceEqualityComparer.Instance);
        // One budget for the whole model, lowered by MakeParts. A mesh used by two nodes is
        // converted and charged twice: under a cap of 100, a 60-vertex mesh leaves 40, and its
        // second use fails the load.
        int vertexBudget = limits.MaxVertices;
        var nodes = new ModelNode[order.Count];
        var names = new string[order.Count];
        // Keyed by parent index and name, so equal names clash only under the same parent; roots
        // share the key -1.
        var siblingNames = new Dictionary<(int, string), int>();
        for (int i = 0; i < order.Count; i++)
        {
            var node = order[i];
            names[i] = UniqueName(node, i, parents[i], siblingNames);
            int skin = -1;
            // A skin on a node without a mesh has nothing to bend, so it is dropped and the node
            // keeps -1.
            if (node.Skin is { } s && node.Mesh is not null)
            {
                // Nodes that share a skin get the same index, and MakeSkin runs once for it. On a
                // miss TryGetValue sets skin to 0, which the next assignment replaces.
                if (!skinIndex.TryGetValue(s, out skin))
                {
                    skin = skins.Count;
                    skinIndex[s] = skin;
                    skins.Add(MakeSkin(file, s, index, limits));
                }
            }
            var parts = node.Mesh is { } mesh ? MakeParts(file, mesh, names[i], skin >= 0, materials.Length, ref vertexBudget, limits) : [];
            var (position, rotation, scale) = Decompose(node.LocalMatrix);
            nodes[i] = new ModelNode(names[i], parents[i], position, rotation, scale, parts, skin);
        }
        // One forward pass is enough because a parent's path is already set when its child is
        // reached. Names Body, Arm and Hand in a chain give "Body/Arm/Hand". The clips below copy
        // these paths, so they must come after.
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].Path = parents[i] < 0 ? names[i] : nodes[parents[i]].Path + "/" + names[i];
        }

        var clips = new List<TransformClip>();
        var animations = root.LogicalAnimations;
        // Merges only when there are several animations and none has a name; one name among them
        // keeps them as separate clips. A single unnamed animation takes the other branch and is
        // also called "Clip0".
        if (animations.Count > 1 && animations.All(a => string.IsNullOrEmpty(a.Name)))
        {
            // Some exporters write each bone's keys as an unnamed animation of its own: they are one motion, played together.
            var all = animations.SelectMany(a => MakeClip(a, 0, index, nodes).Channels).ToList();
            clips.Add(new TransformClip("Clip0", all));
        }
        else
        {
            foreach (var animation in animations)
            {
                // The count before the Add is the clip's index, so an unnamed third animation
                // becomes "Clip2".
                clips.Add(MakeClip(animation, clips.Count, index, nodes));
            }
        }
        // Holds only images that a base colour used, sorted by image index. Positions are
        // therefore not image indices: images 0 and 3 end up at 0 and 1.
        var usedTextures = textures.OrderBy(t => t.Key).Select(t => t.Value).ToArray();
        return new Model(name, nodes, materials, usedTextures, [.. skins], [.. clips]);
    }

    /// <summary>
    /// Takes the base colour and its texture from the source material and stores newly decoded
    /// textures in the shared dictionary for later materials.
    /// </summary>
    private static Material MakeMaterial(string file, GltfMaterial source, int i, Dictionary<int, Texture> textures, AssetLimits limits, List<string> warnings)
    {
        var material = new Material(string.IsNullOrEmpty(source.Name) ? $"Material{i}" : source.Name);
        // Without a base colour channel the material keeps the colour and texture it was
        // constructed with.
        if (source.FindChannel("BaseColor") is not { } channel)
        {
            return material;
        }
        var c = channel.Color;
        material.Color = new Color(c.X, c.Y, c.Z, c.W);
        if (channel.Texture?.PrimaryImage is { } image)
        {
            // Materials that use the same image share one Texture. A failed image is cached as
            // well, so it is decoded, and warned about, only once.
            if (!textures.TryGetValue(image.LogicalIndex, out var texture))
            {
                string label = $"{file}#image{image.LogicalIndex}";
                try
                {
                    var bytes = image.Content.Content.ToArray();
                    var decoded = TextureDecoder.Decode(label, bytes, mipmaps: true, limits);
                    texture = new Texture(string.IsNullOrEmpty(image.Name) ? label : image.Name, decoded.Width, decoded.Height, decoded.Pixels, decoded.Levels);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The wrapping exception is built only for its message, never thrown, so that
                    // both kinds of failure read alike in the warnings.
                    warnings.Add(e is AssetLoadException a ? a.Message : new AssetLoadException(label, FirstLine(e.Message)).Message);
                    texture = TextureDecoder.Checker(label);
                }
                textures[image.LogicalIndex] = texture;
            }
            material.MainTexture = texture;
        }
        return material;
    }

    /// <summary>
    /// Turns a library skin into node indices and mirrored bind matrices. The joint order is kept,
    /// because the vertices' bone numbers are positions in this list.
    /// </summary>
    private static ModelSkin MakeSkin(string file, Skin skin, Dictionary<GltfNode, int> index, AssetLimits limits)
    {
        if (skin.JointsCount > limits.MaxBones)
        {
            throw new AssetLoadException(file, $"a skin with {skin.JointsCount} bones is over the {limits.MaxBones}-bone cap");
        }
        var joints = new int[skin.JointsCount];
        var binds = new Matrix4x4[skin.JointsCount];
        for (int j = 0; j < joints.Length; j++)
        {
            var (joint, inverseBind) = skin.GetJoint(j);
            // A bone outside the walked hierarchy fails the load, since Model.Instantiate would
            // have no transform to bind it to.
            if (!index.TryGetValue(joint, out joints[j]))
            {
                throw new AssetLoadException(file, $"skin bone {j} is a node outside the scene");
            }
            // The nodes' transforms are mirrored too; an unmirrored inverse would no longer cancel
            // the rest pose and the skin would distort.
            binds[j] = Mirror(inverseBind);
        }
        return new ModelSkin(joints, binds);
    }

    /// <summary>
    /// Converts one mesh's triangle primitives to parts, usually one each and more when Split
    /// divides one. Skin data is read only when the node has a skin, and the caller's vertex budget
    /// goes down through the ref.
    /// </summary>
    private static ModelPart[] MakeParts(string file, SharpGLTF.Schema2.Mesh mesh, string nodeName, bool skinned, int materialCount, ref int vertexBudget, AssetLimits limits)
    {
        var parts = new List<ModelPart>();
        foreach (var primitive in mesh.Primitives)
        {
            // Points and lines are skipped, as are primitives without positions below; neither
            // costs any vertex budget.
            if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                continue;
            }
            var positionAccessor = primitive.GetVertexAccessor("POSITION");
            if (positionAccessor is null)
            {
                continue;
            }
            int count = positionAccessor.Count;
            // Charged before the arrays are allocated, so an oversized primitive is refused
            // without first taking its memory.
            vertexBudget -= count;
            if (vertexBudget < 0)
            {
                throw new AssetLoadException(file, $"over the {limits.MaxVertices}-vertex cap");
            }
            var positions = positionAccessor.AsVector3Array();
            var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uvs = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            var colors = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
            var joints = skinned ? primitive.GetVertexAccessor("JOINTS_0")?.AsVector4Array() : null;
            var weights = skinned ? primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array() : null;
            var v = new Vector3[count];
            // Normals that are missing or differ in count from the positions are ignored as a
            // whole; null makes MakeMesh compute them.
            var n = normals is not null && normals.Count == count ? new Vector3[count] : null;
            // Allocated even when the file has no texture coordinates; vertices without one stay
            // at (0, 0).
            var t = new Vector2[count];
            var c = colors is not null && colors.Count == count ? new Color[count] : null;
            // Both skin streams must be present with one entry per vertex, or the primitive
            // becomes a rigid part.
            bool hasSkin = joints is not null && weights is not null && joints.Count == count && weights.Count == count;
            var jointIds = hasSkin ? new ushort[count * 4] : null;
            var amounts = hasSkin ? new float[count * 4] : null;
            for (int i = 0; i < count; i++)
            {
                v[i] = Finite(Mirror(positions[i]));
                if (n is not null)
                {
                    n[i] = Finite(Mirror(normals![i]));
                }
                if (uvs is not null && i < uvs.Count)
                {
                    var uv = uvs[i];
                    // The file counts V from the top row and the engine from the bottom, so V 0.25
                    // becomes 0.75. This pairs with the flipped texture rows: changing only one
                    // turns images upside down.
                    t[i] = Finite(new Vector2(uv.X, 1f - uv.Y));
                }
                if (c is not null)
                {
                    var k = colors![i];
                    c[i] = new Color(Math.Clamp(k.X, 0f, 1f), Math.Clamp(k.Y, 0f, 1f), Math.Clamp(k.Z, 0f, 1f), Math.Clamp(k.W, 0f, 1f));
                }
                if (hasSkin)
                {
                    var j = joints![i];
                    var w = weights![i];
                    Span<float> js = [j.X, j.Y, j.Z, j.W];
                    Span<float> ws = [w.X, w.Y, w.Z, w.W];
                    for (int k = 0; k < 4; k++)
                    {
                        // Four slots per vertex in one flat array: vertex 2 fills entries 8 to 11.
                        // Split relies on the same layout.
                        jointIds![(i * 4) + k] = (ushort)Math.Clamp(js[k], 0f, ushort.MaxValue);
                        // Negative and non-finite weights become 0, so that slot has no pull on
                        // the vertex.
                        amounts![(i * 4) + k] = float.IsFinite(ws[k]) ? Math.Max(0f, ws[k]) : 0f;
                    }
                }
            }
            var triangles = new List<int>(count);
            foreach (var (a, b, d) in primitive.GetTriangleIndices())
            {
                // The cast to uint turns a negative index into a huge number, so one comparison
                // covers both ends of the range.
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)d >= (uint)count)
                {
                    throw new AssetLoadException(file, $"mesh '{mesh.Name}' has a triangle index outside its {count} vertices");
                }
                // Mirrored, the file's counter-clockwise fronts come out clockwise, as the engine winds them.
                triangles.Add(a);
                // Corners (0, 1, 2) are stored as (0, 2, 1). Mirroring X reverses the cross
                // product of a triangle's edges: (0,0,0), (1,0,0), (0,1,0) faces +Z before it and
                // -Z after. The swap brings it back to +Z, in step with the mirrored normals.
                triangles.Add(d);
                triangles.Add(b);
            }
            // -1 stands for no material; Model.Instantiate then gives the renderer an empty list.
            int material = primitive.Material is { } m && m.LogicalIndex < materialCount ? m.LogicalIndex : -1;
            string meshName = string.IsNullOrEmpty(mesh.Name) ? nodeName : mesh.Name;
            var skin = hasSkin ? new SkinWeights(jointIds!, amounts!) : null;
            foreach (var (piece, pieceSkin) in Split(meshName, v, n, t, c, skin, triangles))
            {
                parts.Add(new ModelPart(piece, material, pieceSkin));
            }
        }
        return [.. parts];
    }

    /// <summary>The primitive as one mesh, or as several when it has more vertices than one drawn mesh may.</summary>
    private static IEnumerable<(Mesh, SkinWeights?)> Split(string name, Vector3[] v, Vector3[]? n, Vector2[] t, Color[]? c, SkinWeights? skin, List<int> triangles)
    {
        // The common case: the arrays go into the mesh as they are, and the name gets no piece
        // number.
        if (v.Length <= MaxMeshVertices)
        {
            yield return (MakeMesh(name, v, n, t, c, [.. triangles]), skin);
            yield break;
        }
        // Maps a vertex number in the whole primitive to its number in the current piece.
        // Triangles in one piece share vertices through it, while a vertex used by two pieces is
        // copied into both.
        var map = new Dictionary<int, int>();
        var pv = new List<Vector3>();
        var pn = new List<Vector3>();
        var pt = new List<Vector2>();
        var pc = new List<Color>();
        var pj = new List<ushort>();
        var pw = new List<float>();
        var tri = new List<int>();
        int piece = 0;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            // Room is checked for three new vertices, the most a triangle can add, so no triangle
            // is cut in two. With the limit of 65535, a piece holding 65532 takes one more
            // triangle and one holding 65533 is flushed first.
            if (pv.Count + 3 > MaxMeshVertices)
            {
                yield return Flush();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = triangles[i + k];
                if (!map.TryGetValue(source, out int at))
                {
                    // The new vertex's number is the list's length before the Add. Its other
                    // attributes are added in the same step, so the lists stay parallel.
                    at = pv.Count;
                    map[source] = at;
                    pv.Add(v[source]);
                    pt.Add(t[source]);
                    if (n is not null)
                    {
                        pn.Add(n[source]);
                    }
                    if (c is not null)
                    {
                        pc.Add(c[source]);
                    }
                    if (skin is not null)
                    {
                        for (int w = 0; w < 4; w++)
                        {
                            pj.Add(skin.Joints[(source * 4) + w]);
                            pw.Add(skin.Weights[(source * 4) + w]);
                        }
                    }
                }
                tri.Add(at);
            }
        }
        // Yields the last, partly filled piece. A large primitive without triangles yields
        // nothing.
        if (tri.Count > 0)
        {
            yield return Flush();
        }

        (Mesh, SkinWeights?) Flush()
        {
            // Builds a piece from the lists, then empties them for the next. The spreads copy into
            // new arrays, so clearing leaves the finished mesh untouched. Pieces of "Body" are
            // named "Body.0", "Body.1" and so on.
            var mesh = MakeMesh($"{name}.{piece++}", [.. pv], n is null ? null : [.. pn], [.. pt], c is null ? null : [.. pc], [.. tri]);
            var weights = skin is null ? null : new SkinWeights([.. pj], [.. pw]);
            map.Clear();
            pv.Clear();
            pn.Clear();
            pt.Clear();
            pc.Clear();
            pj.Clear();
            pw.Clear();
            tri.Clear();
            return (mesh, weights);
        }
    }

    /// <summary>
    /// Both the whole and the split path build their meshes here, so the two treat missing normals
    /// and colours alike.
    /// </summary>
    private static Mesh MakeMesh(string name, Vector3[] v, Vector3[]? n, Vector2[] t, Color[]? c, int[] triangles)
    {
        var mesh = new Mesh(name) { FromFile = true };
        mesh.SetAll(v, n ?? [], t, triangles);
        if (n is null)
        {
            // Has to follow SetAll, because normals are worked out from the positions and
            // triangles it stores.
            mesh.RecalculateNormals();
        }
        if (c is not null)
        {
            mesh.Colors = c;
        }
        return mesh;
    }

    /// <summary>
    /// Converts one animation into channels that address nodes by path. The paths in nodes must be
    /// filled in before the call.
    /// </summary>
    private static TransformClip MakeClip(SharpGLTF.Schema2.Animation animation, int i, Dictionary<GltfNode, int> index, ModelNode[] nodes)
    {
        var channels = new List<TransformChannel>();
        foreach (var channel in animation.Channels)
        {
            // A channel without a target, or aimed at a node outside the built hierarchy, is
            // dropped and the rest of the clip still plays. MakeSkin is stricter, as a skin can't
            // do without a bone.
            if (channel.TargetNode is not { } target || !index.TryGetValue(target, out int node))
            {
                continue;
            }
            string path = nodes[node].Path;
            // Each case also needs its sampler; when that is null, or the path is another kind
            // such as morph weights, the channel falls to default and is skipped.
            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation when channel.GetTranslationSampler() is { } s:
                    AddChannel(channels, path, TransformProperty.Position, s, p => { var m = Mirror(p); return new Vector4(m, 0f); });
                    break;
                case PropertyPath.rotation when channel.GetRotationSampler() is { } s:
                    AddChannel(channels, path, TransformProperty.Rotation, s, q => { var m = Mirror(q); return new Vector4(m.X, m.Y, m.Z, m.W); });
                    break;
                case PropertyPath.scale when channel.GetScaleSampler() is { } s:
                    // Scale is not mirrored: factors along the axes are the same in both frames,
                    // and flipping X would turn the part inside out.
                    AddChannel(channels, path, TransformProperty.Scale, s, p => new Vector4(p, 0f));
                    break;
                default:
                    break;
            }
        }
        return new TransformClip(string.IsNullOrEmpty(animation.Name) ? $"Clip{i}" : animation.Name, channels);
    }

    /// <summary>
    /// Samples of either type are brought to Vector4 by convert, so one routine serves position,
    /// rotation and scale.
    /// </summary>
    private static void AddChannel<T>(List<TransformChannel> into, string path, TransformProperty property, IAnimationSampler<T> sampler, Func<T, Vector4> convert)
    {
        // Cubic curves keep their key values and play them linearly: close at the key rates exporters use.
        var keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? sampler.GetCubicKeys().Select(k => (k.Key, k.Value.Value)).ToList()
            : sampler.GetLinearKeys().Select(k => (k.Key, k.Value)).ToList();
        // A sampler without keys adds no channel, so the node keeps its rest value for that
        // property.
        if (keys.Count == 0)
        {
            return;
        }
        var times = new float[keys.Count];
        var values = new Vector4[keys.Count];
        float last = float.NegativeInfinity;
        for (int k = 0; k < keys.Count; k++)
        {
            // Times out of order or not finite are clamped to rise, so a damaged clip still plays.
            float at = float.IsFinite(keys[k].Key) ? Math.Max(keys[k].Key, last) : Math.Max(0f, last);
            // Key times 0, 2, 1, NaN come out as 0, 2, 2, 2. A non-finite first key becomes 0,
            // because last starts at negative infinity.
            times[k] = at;
            last = at;
            values[k] = Finite(convert(keys[k].Item2));
        }
        into.Add(new TransformChannel(path, property, times, values, sampler.InterpolationMode == AnimationInterpolationMode.STEP));
    }

    /// <summary>
    /// Gives repeated names under one parent a number: three siblings called "Bone" become "Bone",
    /// "Bone.1" and "Bone.2". Slashes are replaced before the lookup, since '/' separates names in
    /// a path, and blank names become "Node" plus the index.
    /// </summary>
    private static string UniqueName(GltfNode node, int i, int parent, Dictionary<(int, string), int> taken)
    {
        string name = string.IsNullOrWhiteSpace(node.Name) ? $"Node{i}" : node.Name.Replace('/', '_');
        if (taken.TryGetValue((parent, name), out int seen))
        {
            taken[(parent, name)] = seen + 1;
            name = $"{name}.{seen}";
        }
        else
        {
            taken[(parent, name)] = 1;
        }
        return name;
    }

    /// <summary>
    /// Splits a node's local matrix into move, rotation and scale after mirroring it, so the
    /// results are already in the engine's frame.
    /// </summary>
    private static (Vector3, Quaternion, Vector3) Decompose(Matrix4x4 local)
    {
        var m = Mirror(local);
        // One NaN or infinity among the terms makes the whole sum non-finite, so a single test
        // covers ten numbers.
        if (Matrix4x4.Decompose(m, out var scale, out var rotation, out var translation)
            && float.IsFinite(scale.X + scale.Y + scale.Z + rotation.X + rotation.Y + rotation.Z + rotation.W + translation.X + translation.Y + translation.Z))
        {
            return (translation, Quaternion.Normalize(rotation), scale);
        }
        // A matrix that is no rotation, scale and move (sheared, or not finite) keeps only its move.
        return (Finite(m.Translation), Quaternion.Identity, Vector3.One);
    }

    internal static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Mirroring X reverses turns about Y and Z but not about X, so only those two parts change
    /// sign. A quarter turn about Y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707).
    /// </summary>
    internal static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>S·M·S with S mirroring X: the same transform seen in the mirrored frame.</summary>
    internal static Matrix4x4 Mirror(Matrix4x4 m)
    {
        // Only entries with exactly one index equal to 1 change sign. M11 would be negated by both
        // factors and so stays. M41 holds the X translation, which this flips just as the Vector3
        // overload does.
        m.M12 = -m.M12;
        m.M13 = -m.M13;
        m.M14 = -m.M14;
        m.M21 = -m.M21;
        m.M31 = -m.M31;
        m.M41 = -m.M41;
        return m;
    }

    /// <summary>
    /// One bad component clears the whole vector: (1, NaN, 2) becomes (0, 0, 0). Finite values so
    /// large that their sum overflows are cleared too.
    /// </summary>
    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z) ? v : Vector3.Zero;

    private static Vector2 Finite(Vector2 v) => float.IsFinite(v.X + v.Y) ? v : Vector2.Zero;

    private static Vector4 Finite(Vector4 v) => float.IsFinite(v.X + v.Y + v.Z + v.W) ? v : Vector4.Zero;

    /// <summary>
    /// Keeps library messages to one line of at most 200 characters plus an ellipsis, short enough
    /// to sit inside an error or warning.
    /// </summary>
    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        string line = end < 0 ? text : text[..end];
        return line.Length > 200 ? line[..200] + "…" : line;
    }
}
