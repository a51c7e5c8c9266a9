namespace Engine.Cameras;

/// <summary>Extra images a camera renders besides colour.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
