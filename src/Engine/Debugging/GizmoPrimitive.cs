using System.Numerics;

namespace Engine.Debugging;

/// <summary>The kind of a recorded gizmo: what a renderer draws for it.</summary>
public enum GizmoShape : byte
{
    /// <summary>A straight line from <see cref="GizmoPrimitive.From"/> to <see cref="GizmoPrimitive.To"/>.</summary>
    Line,

    /// <summary>A line from <see cref="GizmoPrimitive.From"/> to <see cref="GizmoPrimitive.To"/> with a head at its end.</summary>
    Arrow,

    /// <summary>Three great circles of <see cref="GizmoPrimitive.Radius"/> around <see cref="GizmoPrimitive.From"/>.</summary>
    WireSphere,

    /// <summary>A filled sphere of <see cref="GizmoPrimitive.Radius"/> at <see cref="GizmoPrimitive.From"/>.</summary>
    Sphere,

    /// <summary>The twelve edges of a box of <see cref="GizmoPrimitive.Size"/> centred on <see cref="GizmoPrimitive.From"/>, turned by <see cref="GizmoPrimitive.Rotation"/>.</summary>
    WireBox,

    /// <summary>A capsule of <see cref="GizmoPrimitive.Radius"/> whose cap centres are <see cref="GizmoPrimitive.From"/> and <see cref="GizmoPrimitive.To"/>.</summary>
    WireCapsule,

    /// <summary><see cref="GizmoPrimitive.Text"/> written on screen where <see cref="GizmoPrimitive.From"/> appears.</summary>
    Label,
}

/// <summary>
/// One shape drawn by a gizmo pass, in world space. Which fields mean something depends on <see cref="Shape"/>.
/// </summary>
public readonly record struct GizmoPrimitive
{
    /// <summary>What is drawn.</summary>
    public GizmoShape Shape { get; init; }

    /// <summary>A line's start, or a sphere's, box's or label's centre.</summary>
    public Vector3 From { get; init; }

    /// <summary>A line's or arrow's end, or a capsule's second cap centre.</summary>
    public Vector3 To { get; init; }

    /// <summary>A sphere's or capsule's radius.</summary>
    public float Radius { get; init; }

    /// <summary>A box's full extent along its own axes.</summary>
    public Vector3 Size { get; init; }

    /// <summary>A box's orientation.</summary>
    public Quaternion Rotation { get; init; }

    /// <summary>Colour, red, green, blue and alpha from 0 to 1.</summary>
    public Color Color { get; init; }

    /// <summary>A label's text; null for other shapes.</summary>
    public string? Text { get; init; }

    /// <summary>The component whose gizmo hook drew this; null for the engine's own scene-wide gizmos.</summary>
    public Component? Source { get; init; }
}
