using Engine.Audio;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// Puts a newly decoded file in place of what a handle showed, so what the scene already made from it changes too:
/// a texture's pixels are swapped inside the same texture, a model's meshes and materials are refilled when its
/// shape of nodes and parts is unchanged, and audio sources playing the old clip take the new one.
/// </summary>
internal static class AssetReload
{
    /// <summary>What the handle should hold from now on: <paramref name="fresh"/>, or the old value refilled from it.</summary>
    public static object Merge(Scene scene, Asset asset, object fresh)
    {
        switch (asset, fresh)
        {
            case (Asset<Texture> handle, Texture texture):
                var old = handle.Value;
                old.Replace(texture.Width, texture.Height, texture.Pixels, texture.PrebuiltLevels);
                old.Mipmaps = texture.Mipmaps;
                old.ColorSpace = texture.ColorSpace;
                return old;
            case (Asset<Model> handle, Model model):
                return Refill(handle.Value, model) ? handle.Value : model;
            case (Asset<AudioClip> handle, AudioClip clip):
                Swap(scene, handle.Value, clip);
                return clip;
            default:
                return fresh;
        }
    }

    private static bool Refill(Model old, Model fresh)
    {
        if (old.IsEmpty || old.Nodes.Count != fresh.Nodes.Count || old.Materials.Count != fresh.Materials.Count)
        {
            return false;
        }
        for (int i = 0; i < old.Nodes.Count; i++)
        {
            var a = old.Nodes[i];
            var b = fresh.Nodes[i];
            if (a.Parts.Count != b.Parts.Count || a.Name != b.Name || a.Parent != b.Parent || (a.Skin < 0) != (b.Skin < 0))
            {
                return false;
            }
            for (int p = 0; p < a.Parts.Count; p++)
            {
                // Skin weights are per vertex: a skinned part must keep its vertex count to be refilled.
                if (a.Parts[p].Weights is not null && a.Parts[p].Mesh.VertexCount != b.Parts[p].Mesh.VertexCount)
                {
                    return false;
                }
            }
        }
        for (int i = 0; i < old.Nodes.Count; i++)
        {
            for (int p = 0; p < old.Nodes[i].Parts.Count; p++)
            {
                var into = old.Nodes[i].Parts[p].Mesh;
                var from = fresh.Nodes[i].Parts[p].Mesh;
                into.SetAll(from.Vertices, from.Normals, from.Uv, from.Triangles);
                into.Colors = from.Colors;
            }
        }
        for (int i = 0; i < old.Materials.Count; i++)
        {
            var into = old.Materials[i];
            var from = fresh.Materials[i];
            into.Color = from.Color;
            if (into.MainTexture is { } texture && from.MainTexture is { } fromTexture)
            {
                texture.Replace(fromTexture.Width, fromTexture.Height, fromTexture.Pixels, fromTexture.PrebuiltLevels);
            }
            else
            {
                into.MainTexture = from.MainTexture;
            }
        }
        return true;
    }

    private static void Swap(Scene scene, AudioClip old, AudioClip fresh)
    {
        foreach (var source in scene.FindComponents<AudioSource>(includeInactive: true))
        {
            if (source.Clip == old)
            {
                bool playing = source.IsPlaying;
                source.Clip = fresh;
                if (playing)
                {
                    source.Play();
                }
            }
        }
    }
}
