/*
 * Times two scrolling views, each built headless in its own class. The list benchmark fills a
 * recycling list with 1000 rows, visits the whole length once, then times a step with scrolling
 * and a step without. The carousel benchmark moves ten elements and calls the layout method
 * directly, so no scene step is timed there.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Bench;

/// <summary>A frame of a 1000-row recycling list scrolling steadily, so rows keep entering and leaving the band.</summary>
[MemoryDiagnoser]
public class RecycleListViewBenchmarks
{
    private Scene scene = null!;
    private RecycleListView list = null!;
    private float direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { LogSinks = [] });
        var canvas = scene.CreateObject("canvas").AddComponent<Canvas>();
        var viewport = scene.CreateObject("list", canvas.Transform);
        UiRect.Of(viewport).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 800f));
        list = viewport.AddComponent<RecycleListView>();
        var template = scene.CreateTemplate("row");
        UiRect.Of(template).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(500f, 40f), new Vector2(0.5f, 1f));
        template.AddComponent<Image>();
        list.Init(new Handler(template));
        var rows = new object[1000];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = i;
        }
        // A thousand rows 40 high come to about 40,000 units. The loop below runs past that in
        // steps of 400, half the viewport's height, so neighbouring stops overlap and no row is
        // skipped.
        list.AppendData(rows);
        // Measure every row once, so the frames below are steady.
        for (float p = 0f; p < 41_000f; p += 400f)
        {
            list.Position = p;
            scene.Step(1f / 60f);
        }
        list.Position = 0f;
        scene.Step(1f / 60f);
    }

    [Benchmark]
    public void ScrollingFrame()
    {
        float next = list.Position + (direction * 13f);
        // The direction flips once the step has left the range, and that step is still applied.
        // The overshoot is at most 13 units and the next call heads back. The limit of 30,000
        // stays short of the list's end.
        if (next < 0f || next > 30_000f)
        {
            direction = -direction;
        }
        list.Position = next;
        scene.Step(1f / 60f);
    }

    [Benchmark]
    public void StillFrame() => scene.Step(1f / 60f);

    private sealed class Handler(SceneObject template) : RecycleListView.IHandler
    {
        public SceneObject GetPrefab(object data) => template;

        /// <summary>
        /// Left empty so that the timing covers the list's own work and not the filling of rows.
        /// </summary>
        public void UpdateView(object data, SceneObject holder)
        {
        }
    }
}

/// <summary>One layout of a ten-element carousel moving by a drag-sized step.</summary>
[MemoryDiagnoser]
public class CentralSnapScrollViewBenchmarks
{
    private CentralSnapScrollView view = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(new SceneOptions { LogSinks = [] });
        var canvas = scene.CreateObject("canvas").AddComponent<Canvas>();
        var root = scene.CreateObject("carousel", canvas.Transform);
        UiRect.Of(root).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1080f, 400f));
        for (int i = 0; i < 10; i++)
        {
            UiRect.Of(scene.CreateObject($"element {i}", root.Transform)).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300f));
        }
        view = root.AddComponent<CentralSnapScrollView>();
        scene.Step(1f / 60f);
    }

    [Benchmark]
    public void Layout()
    {
        // The position keeps growing from call to call, so each layout works on a new offset.
        view.position += 7f;
        view.UpdateViewPosition();
    }
}
