using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Scrolls the base texture of its renderer's material, for belts and arrows.</summary>
public sealed class ScrollingTexture : Component
{
    [Designer]
    public Vector2 speed = new(1f, 0f);

    private Material? material;

    protected override void OnStart()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null && renderer.materials.Length > 0)
        {
            // A private copy, so other users of the material keep still.
            material = renderer.materials[0].Clone();
            renderer.materials = [material];
        }
    }

    protected override void OnFrameUpdate()
    {
        if (material is null)
        {
            return;
        }
        var offset = material.MainTextureOffset + (speed * Scene.Clock.DeltaTime);
        material.MainTextureOffset = new Vector2(offset.X % 1f, offset.Y % 1f);
    }
}
