namespace Engine.Cameras;

/// <summary>Extra images a camera renders besides colour.</summary>
[Flags]
public enum DepthTextureMode
{
    /// <summary>Colour only.</summary>
    None = 0,
    /// <summary>A depth image.</summary>
    Depth = 1,
    /// <summary>Depth and normals.</summary>
    DepthNormals = 2,
    /// <summary>Motion vectors.</summary>
    MotionVectors = 4,
}
