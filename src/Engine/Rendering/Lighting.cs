using System.Numerics;

namespace Engine.Rendering;

/// <summary>The sun: light travelling along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    internal override void LiveChanged() => Scene.DrawList.LiveChanged(this);

    /// <summary>The sunlight's colour (a warm white by default).</summary>
    [Designer]
    public Color color = new(1f, 0.97f, 0.9f);

    /// <summary>The sunlight's strength, 0 for none (default 0.8).</summary>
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

    /// <summary>The sky colour scenes get unless they set one: a light blue.</summary>
    public static readonly Color DefaultSky = Color.FromBytes(164, 214, 236);

    /// <summary>The colour behind the world (default <see cref="DefaultSky"/>).</summary>
    [Designer]
    public Color skyColor = DefaultSky;

    /// <summary>Ambient light from above (default (0.47, 0.52, 0.6)).</summary>
    [Designer]
    public Color ambientSky = new(0.47f, 0.52f, 0.6f);

    /// <summary>Ambient light from below (default (0.33, 0.31, 0.28)).</summary>
    [Designer]
    public Color ambientGround = new(0.33f, 0.31f, 0.28f);

    /// <summary>Height of the ground plane blob shadows lie on.</summary>
    [Designer]
    public float groundHeight;

    /// <summary>Opacity of a blob shadow's centre, 0 to 1 (default 0.45).</summary>
    [Designer]
    public float shadowStrength = 0.45f;

    /// <summary>Distance from the camera at which fog starts, and where it hides everything (0 = no fog) (default 40).</summary>
    [Designer]
    public float fogStart = 40f;

    /// <summary>Distance from the camera at which fog hides everything, in metres (default 90).</summary>
    [Designer]
    public float fogEnd = 90f;
}
