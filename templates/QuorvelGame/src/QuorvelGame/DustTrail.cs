using System.Numerics;
using Engine;
using Quorvel;
using Quorvel.Utils;

namespace QuorvelGame;

/// <summary>
/// Kicks up a puff of dust every <see cref="spacing"/> metres the worker runs. Puffs come from a pool: a run of any
/// length makes only as many as are in the air at once.
/// </summary>
public sealed class DustTrail : Component
{
    [Designer]
    public ForceBasedCharacterController? character;

    /// <summary>The puff to copy; it lives outside the level, so the pool's copies go under this trail's level.</summary>
    [Designer]
    public SceneObject? puffTemplate;

    [Designer]
    public float spacing = 0.7f;

    [Designer]
    public float puffSeconds = 0.45f;

    private readonly List<Puff> live = [];
    private ObjectPooling<SceneObject>? pool;
    private Vector3 lastDrop;

    /// <summary>Puffs created so far; the pool keeps this at the most that were ever in the air together.</summary>
    public int PuffsMade { get; private set; }

    public int PuffsInAir => live.Count;

    protected override void OnCreate()
    {
        if (puffTemplate is null)
        {
            return;
        }
        var parent = Transform.Root;
        #region dust-pool
        pool = new ObjectPoolBuilder<SceneObject>(() =>
            {
                PuffsMade++;
                return Scene.Copy(puffTemplate, parent);
            })
            .Destroy(Scene.Destroy)
            .Reset(static p => p.Transform.LocalScale = new Vector3(0.25f))
            .OnReturn(static p => p.SetActive(false))
            .OnHandOut(static p => p.SetActive(true))
            .RefillCount(4)
            .Build();
        #endregion
        lastDrop = Feet;
    }

    protected override void OnFrameUpdate()
    {
        if (pool is null)
        {
            return;
        }
        float dt = Scene.Clock.DeltaTime;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var puff = live[i];
            puff.Age += dt;
            if (puff.Age >= puffSeconds)
            {
                pool.Return(puff.Object);
                live.RemoveAt(i);
                continue;
            }
            float t = puff.Age / puffSeconds;
            puff.Object.Transform.LocalScale = new Vector3(0.25f + (0.45f * t), 0.2f * (1f - t), 0.25f + (0.45f * t));
            live[i] = puff;
        }
        var feet = Feet;
        if (Vector3.DistanceSquared(feet, lastDrop) >= spacing * spacing)
        {
            lastDrop = feet;
            var o = pool.Get();
            o.Transform.Position = feet;
            live.Add(new Puff(o, 0f));
        }
    }

    protected override void OnDestroyed()
    {
        pool?.DestroyPool();
        foreach (var puff in live)
        {
            Scene.Destroy(puff.Object);
        }
        live.Clear();
    }

    private Vector3 Feet => (character?.Transform ?? Transform).Position + new Vector3(0f, 0.05f, 0f);

    private record struct Puff(SceneObject Object, float Age);
}
