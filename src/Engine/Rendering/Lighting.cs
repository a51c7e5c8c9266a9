using System.Numerics;

namespace Engine.Rendering;

/// <summary>The sun: light travelling along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    internal override void LiveChanged() => Scene.DrawList.LiveChanged(this);

    [Designer]
    public Color color = new(1f, 0.97f, 0.9f);

    [Designer]
    public float intensity = 0.8f;

    /// <summary>The direction the light travels (its object's forward).</summary>
    public Vector3 Direction => Transform.Forward;
}

/// <summary>
/// The look of a scene's world: sky colour, ambient light from above and below, and the blob shadows' ground height
/// and darkness. One per scene; without one the defaults apply.
/// </summary>
public sealed class RenderSettings : Component
{
    internal override void LiveChanged() => Scene.DrawList.LiveChanged(this);

    public static readonly Color DefaultSky = Color.FromBytes(164, 214, 236);

    [Designer]
    public Color skyColor = DefaultSky;

    [Designer]
    public Color ambientSky = new(0.47f, 0.52f, 0.6f);

    [Designer]
    public Color ambientGround = new(0.33f, 0.31f, 0.28f);

    /// <summary>Height of the ground plane blob shadows lie on.</summary>
    [Designer]
    public float groundHeight;

    /// <summary>Opacity of a blob shadow's centre, 0 to 1.</summary>
    [Designer]
    public float shadowStrength = 0.45f;

    /// <summary>Distance from the camera at which fog starts, and where it hides everything (0 = no fog).</summary>
    [Designer]
    public float fogStart = 40f;

    [Designer]
    public float fogEnd = 90f;
}
