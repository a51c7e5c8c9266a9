using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Bench;

/// <summary>Path queries on a 60 × 60 m mesh (0.25 m cells) with rows of grave-sized obstacles and a fence with gaps.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private readonly NavPath path = new();
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < 8; column++)
            {
                Obstacle(new Vector3((column * 6f) - 21f, 0.5f, (row * 8f) - 10f), new Vector3(2f, 1f, 3f));
            }
        }
        // A fence across the middle with two gaps.
        Obstacle(new Vector3(-17f, 0.5f, -18f), new Vector3(26f, 1f, 0.3f));
        Obstacle(new Vector3(17f, 0.5f, -18f), new Vector3(22f, 1f, 0.3f));
        scene.Navigation.Bake([new WalkableArea(-30f, -30f, 30f, 30f)]);
        scene.Navigation.CalculatePath(new Vector3(-28f, 0f, -28f), new Vector3(27f, 0f, 28f), path);
    }

    /// <summary>Corner to corner, through the fence gap and between the grave rows.</summary>
    [Benchmark]
    public int PathAcrossTheGrounds()
    {
        scene.Navigation.CalculatePath(new Vector3(-28f, 0f, -28f), new Vector3(27f, 0f, 28f), path);
        return path.CornerCount;
    }

    /// <summary>A follower re-targeting a few metres away in the open, as a guest behind the worker does every frame.</summary>
    [Benchmark]
    public int ShortOpenPath()
    {
        scene.Navigation.CalculatePath(new Vector3(-25f, 0f, 20f), new Vector3(-22f, 0f, 24f), path);
        return path.CornerCount;
    }

    private void Obstacle(Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject("obstacle");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(b => b.Size = size);
    }
}
