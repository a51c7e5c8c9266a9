using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Makes a conveyor's belt look like it runs: scrolls its material's texture along the belt every frame.</summary>
public sealed class ConveyorBelt : Component
{
    [Designer]
    public MeshRenderer? belt;

    /// <summary>Belt speed in metres per second (positive runs from the conveyor's start to its end).</summary>
    [Designer]
    public float speed = 1f;

    /// <summary>Metres of belt covered by one repeat of its texture.</summary>
    [Designer]
    public float tileLength = 1f;

    /// <summary>False stops the belt (it keeps its place).</summary>
    [Designer]
    public bool running = true;

    protected override void OnFrameUpdate()
    {
        if (!running || belt?.Material is not { } material || tileLength <= 0f)
        {
            return;
        }
        // Texture features move towards +v as the offset falls, and the belt's v runs from start to end.
        material.ScrollMainTexture(new Vector2(0f, -(Scene.Clock.DeltaTime * speed / tileLength)));
    }
}
