namespace Engine.Rendering;

public sealed partial class SceneDrawList
{
    /// <summary>Particle systems live in the scene (emitting or not).</summary>
    public int LiveParticleSystemCount => particleSystems.Count;

    /// <summary>Particles alive now across every live system.</summary>
    public int LiveParticleCount()
    {
        int n = 0;
        for (int i = 0; i < particleSystems.Count; i++)
        {
            n += particleSystems[i].ParticleCount;
        }
        return n;
    }
}
