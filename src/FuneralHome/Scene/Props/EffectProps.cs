using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Particle effects of the loop; each is idle until <see cref="ParticleSystem.Play"/> and may be played again and again.</summary>
public static class EffectProps
{
    /// <summary>A puff of earth for each shovel swing: a short burst that spreads low and settles.</summary>
    public static ParticleSystem DustPuff(Scene scene, Transform parent, Vector3 localPosition)
    {
        var palette = PropPalette.For(scene);
        return PropKit.Node(scene, parent, "DustPuff", localPosition).SceneObject.AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 14;
            p.emissionRate = 0f;
            p.duration = 0.05f;
            p.lifetime = 0.7f;
            p.startSpeed = 1.6f;
            p.spreadAngle = 70f;
            p.shapeRadius = 0.25f;
            p.gravity = 0.25f;
            p.startSize = 0.25f;
            p.endSize = 0.6f;
            p.startColor = Color.FromHex("#B58A60E0");
            p.endColor = Color.FromHex("#C9A27A00");
            p.texture = palette.Puff;
            p.maxParticles = 40;
            p.seed = 5;
        });
    }

    /// <summary>Golden sparkles bursting up from a point, for an unlock.</summary>
    public static ParticleSystem Sparkles(Scene scene, Transform parent, Vector3 localPosition)
    {
        var palette = PropPalette.For(scene);
        return PropKit.Node(scene, parent, "Sparkles", localPosition).SceneObject.AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 36;
            p.emissionRate = 30f;
            p.duration = 0.6f;
            p.lifetime = 1.1f;
            p.lifetimeRandomness = 0.35f;
            p.startSpeed = 4.2f;
            p.spreadAngle = 40f;
            p.shapeRadius = 0.8f;
            p.gravity = 0.45f;
            p.startSize = 0.42f;
            p.endSize = 0.12f;
            p.startColor = Color.FromHex("#FFF3A0");
            p.endColor = Color.FromHex("#FFB83000");
            p.texture = palette.Sparkle;
            p.maxParticles = 120;
            p.seed = 11;
        });
    }

    /// <summary>Tears springing from both eyes and falling; <paramref name="parent"/> is the head (its +Z the face).</summary>
    public static ParticleSystem Tears(Scene scene, Transform parent, Vector3 localPosition)
    {
        var palette = PropPalette.For(scene);
        // Emitting around forward-and-up with a wide cone throws drops out to both sides of the face.
        return PropKit.Node(scene, parent, "Tears", localPosition, MathX.Euler(40f, 0f, 0f)).SceneObject.AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 22f;
            p.lifetime = 0.75f;
            p.startSpeed = 2.2f;
            p.spreadAngle = 55f;
            p.gravity = 0.75f;
            p.startSize = 0.22f;
            p.endSize = 0.12f;
            p.startColor = Color.White;
            p.endColor = Color.White.WithAlpha(0f);
            p.texture = palette.Teardrop;
            p.maxParticles = 40;
            p.seed = 3;
        });
    }
}
