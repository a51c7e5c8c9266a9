using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// One physics step (a scene frame of exactly one fixed step, nothing else in the scene) with 200 colliders and 50
/// trigger volumes: 140 static obstacles, 50 bodies walking back and forth through the triggers and 10 pressed
/// against a wall, as the worker is when it slides along one.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var random = new Random(7);
        for (int i = 0; i < 140; i++)
        {
            var o = scene.CreateObject($"obstacle{i}");
            o.Transform.Position = new Vector3((i % 14 * 4f) - 28f, 0.5f, (i / 14 * 4f) - 20f);
            if (i % 3 == 0)
            {
                o.AddComponent<SphereCollider>(s => s.Radius = 0.4f);
            }
            else
            {
                o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 1f, 0.8f));
            }
        }
        for (int i = 0; i < 50; i++)
        {
            var o = scene.CreateObject($"zone{i}");
            o.Transform.Position = new Vector3((i % 10 * 5f) - 25f, 0.5f, (i / 10 * 5f) + 32f);
            o.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(2f, 1f, 2f);
                b.IsTrigger = true;
            });
        }
        for (int i = 0; i < 50; i++)
        {
            var o = scene.CreateObject($"walker{i}");
            o.Transform.Position = new Vector3((i % 10 * 5f) - 25f, 0.5f, (i / 10 * 5f) + 30f);
            o.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1f;
            });
            o.AddComponent<Rigidbody>(b => b.UseGravity = false);
            o.AddComponent<Pacer>(p =>
            {
                p.Velocity = new Vector3(0f, 0f, 3f + (float)random.NextDouble());
                p.Period = 40 + i;
            });
        }
        var wall = scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(0f, 0.5f, -40f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 0.5f));
        for (int i = 0; i < 9; i++)
        {
            var o = scene.CreateObject($"presser{i}");
            o.Transform.Position = new Vector3((i * 5f) - 20f, 0.5f, -39f);
            o.AddComponent<SphereCollider>(s => s.Radius = 0.4f);
            o.AddComponent<Rigidbody>(b => b.UseGravity = false);
            o.AddComponent<Pacer>(p =>
            {
                p.Velocity = new Vector3(1f, 0f, -6f);
                p.Period = int.MaxValue;
            });
        }
        // Warm up: every pair has begun, lists have grown to size.
        for (int i = 0; i < 400; i++)
        {
            scene.Step(0.02f);
        }
    }

    [Benchmark]
    public void PhysicsStep() => scene.Step(0.02f);

    /// <summary>Drives a body at a set velocity, reversing it every <see cref="Period"/> steps.</summary>
    private sealed class Pacer : Component
    {
        public Vector3 Velocity { get; set; }

        public int Period { get; set; }

        private int steps;

        protected override void OnPhysicsStep()
        {
            if (++steps % Period == 0)
            {
                Velocity = -Velocity;
            }
            GetComponent<Rigidbody>()!.Velocity = Velocity;
        }
    }
}
