/*
 * Times one scene step over a UI canvas, driven by scripted input instead of a real pointer. Setup
 * builds the canvas, a panel of forty button rows, a radial fill and a looping sound, then runs
 * ten steps ahead of measuring. The benchmark and the warm-up share Step, which moves the pointer,
 * changes the volume and advances the scene by a sixtieth of a second. Scene, input and frame
 * counter live in fields, so each call carries on from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;

namespace Bench;

/// <summary>
/// A frame of a HUD-sized canvas (buttons, fills, texts, a faded panel with a layout) with the pointer
/// dragging across it and a looping source fading: routing, layout and audio bookkeeping, headless.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private Scene scene = null!;
    private ScriptedInput input = null!;
    private AudioSource loop = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        input = new ScriptedInput();
        scene = new Scene(new SceneOptions { Input = input, LogSinks = [] });
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var panel = Add(canvas.Transform, new(0.5f), Vector2.Zero, new(600f, 10f));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.7f;
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.FitToChildren = true;
        column.StretchChildrenAcross = true;
        for (int i = 0; i < 40; i++)
        {
            var row = Add(panel.Transform, new(0.5f), Vector2.Zero, new(0f, 40f));
            row.SceneObject.AddComponent<Button>();
            var text = scene.CreateObject("Label", row.Transform).AddComponent<Text>();
            text.Content = $"Row {i}";
            text.Rect.Stretch();
        }
        var fill = Add(canvas.Transform, new(0.5f, 0f), new(0f, 300f), new(300f, 300f));
        fill.FillMethod = FillMethod.Radial360;
        loop = scene.CreateObject("Loop").AddComponent<AudioSource>(s =>
        {
            s.Clip = GameSounds.CryingLoop();
            s.Loop = true;
            s.PlayOnCreate = true;
        });
        // Nothing here releases this press, so the moves made in Step act as a drag. The ten steps
        // get first-frame work done before measuring.
        input.Press(new Vector2(270f, 480f));
        for (int i = 0; i < 10; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Frame() => Step();

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    private void Step()
    {
        frame++;
        // Both remainders keep the pointer in a small box, x from 270 to 389 and y from 480 to
        // 539. Frame 130 gives (280, 490).
        input.MoveTo(new Vector2(270f + (frame % 120), 480f + (frame % 60)));
        loop.Volume = (frame % 100) / 100f;
        scene.Step(1f / 60f);
    }

    private Image Add(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject("Element", parent);
        UiRect.Of(o).Place(anchor, position, size);
        return o.AddComponent<Image>();
    }
}
