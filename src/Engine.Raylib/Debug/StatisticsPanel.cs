/*
 * Draws the statistics overlay: a headline, a frame-time graph, lines of figures and the time
 * controls. Draw calls Refresh at most every quarter second to rebuild the text lines, which are
 * then redrawn unchanged in between, while the graph reads the frame history on every draw.
 * Refresh must have run before the first line is drawn, and the starting value of lastRefresh sees
 * to that. The time buttons act directly on the scene's debug time.
 */
using System.Globalization;
using System.Text;
using Engine.Debugging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Debug;

/// <summary>
/// F5: frames per second with a frame-time graph, main-thread time per frame phase, what the world drew, bytes
/// allocated and collections per frame, physics, tweens, routines, particles and named counters, and the time controls.
/// The text is rebuilt four times a second; what the overlays themselves cost is shown on a line of its own and left out
/// of the game's figures.
/// </summary>
internal sealed class StatisticsPanel(Scene scene, RaylibRenderer renderer, PanelKit kit)
{
    private const double RefreshSeconds = 0.25;
    private const float GraphFullScaleMs = 50f;

    /// <summary>
    /// Sets the order in which the phases are printed, three to a line.
    /// </summary>
    private static readonly FramePhase[] Phases =
    [
        FramePhase.Input, FramePhase.PhysicsStep, FramePhase.Start, FramePhase.Update, FramePhase.Routines,
        FramePhase.Tweens, FramePhase.Animation, FramePhase.LateUpdate, FramePhase.Cameras, FramePhase.Render,
        FramePhase.EndOfFrame,
    ];

    private readonly List<string> lines = [];
    private readonly StringBuilder text = new();
    /// <summary>
    /// Makes the first elapsed time infinite, so the first Draw fills lines before it reads
    /// lines[0].
    /// </summary>
    private double lastRefresh = double.NegativeInfinity;
    private string scaleLabel = "";

    /// <summary>Draws at (<paramref name="x"/>, <paramref name="y"/>), at most <paramref name="maxWidth"/> wide, right-aligned to that width; returns the height used.</summary>
    public int Draw(int x, int y, int maxWidth)
    {
        double now = RL.GetTime();
        if (now - lastRefresh >= RefreshSeconds)
        {
            // Set before the rebuild, so a Refresh that throws is not tried again until the next
            // interval.
            lastRefresh = now;
            Refresh();
        }
        int line = kit.LineHeight;
        int width = 0;
        foreach (string l in lines)
        {
            width = Math.Max(width, kit.Measure(l));
        }
        // Never narrower than the row of time controls unless maxWidth is, so the buttons do not
        // get cut off by short text.
        width = Math.Min(Math.Max(width, kit.Measure("hold (F6)  step (F7)  -  x0.25  +")) + 20, maxWidth);
        int graphHeight = line * 3;
        // Two lines beyond the text leave room for the controls. With 12 lines of 18 pixels: 14 *
        // 18 + 54 + 16 = 322.
        int height = (line * (lines.Count + 2)) + graphHeight + 16;
        // Right-aligns the panel: 380 wide within 500 moves it 120 to the right.
        x += maxWidth - width;
        kit.Panel(new Rectangle(x, y, width, height));
        int cy = y + 6;
        kit.Text(lines[0], x + 8, cy, PanelKit.AccentColor);
        cy += line;
        DrawGraph(x + 8, cy, width - 16, graphHeight);
        cy += graphHeight + 4;
        for (int i = 1; i < lines.Count; i++)
        {
            // Two leading spaces mark a line as detail, which is what dims the phase times and the
            // overlay cost.
            kit.Text(lines[i], x + 8, cy, lines[i].StartsWith("  ", StringComparison.Ordinal) ? PanelKit.DimColor : PanelKit.TextColor);
            cy += line;
        }
        DrawTimeControls(x + 8, cy + 2);
        PanelKit.EndPanel();
        return height;
    }

    private void DrawGraph(int x, int y, int width, int height)
    {
        var stats = scene.Debug.Statistics;
        RL.DrawRectangle(x, y, width, height, new RlColor(0, 0, 0, 120));
        int n = stats.HistoryCount;
        // One slot per possible history entry, so bars keep their width while the history is still
        // filling.
        float barWidth = width / (float)FrameStatistics.HistoryLength;
        for (int i = 0; i < n; i++)
        {
            float ms = stats.FrameMilliseconds(i);
            // Bars reach full height at 50 ms and are cut there; 25 ms in a graph 54 high gives 27
            // pixels.
            float h = MathF.Min(1f, ms / GraphFullScaleMs) * height;
            // The limits lie just above 16.67 and 33.3 ms, so a steady 60 frames a second stays
            // green and a steady 30 yellow.
            var color = ms > 34f ? new RlColor(240, 80, 70, 255) : ms > 17.5f ? new RlColor(240, 200, 70, 255) : new RlColor(90, 210, 120, 255);
            // A partly filled history sits against the right edge: with 240 slots and 100 entries,
            // entry 0 lands in slot 140 and entry 99 in slot 239.
            int bx = x + (int)((FrameStatistics.HistoryLength - n + i) * barWidth);
            RL.DrawRectangle(bx, y + height - (int)h, Math.Max(1, (int)barWidth), (int)h, color);
        }
        // The 60 frames a second line.
        int at = y + height - (int)(16.67f / GraphFullScaleMs * height);
        RL.DrawLine(x, at, x + width, at, new RlColor(255, 255, 255, 90));
    }

    private void DrawTimeControls(int x, int y)
    {
        var time = scene.Debug.Time;
        int cx = x;
        if (kit.Button(time.Paused ? "run (F6)" : "hold (F6)", cx, y, time.Paused))
        {
            time.Paused = !time.Paused;
        }
        // Measures one fixed label whichever is shown, so the buttons after it stay put.
        cx += kit.Measure("hold (F6)") + 18;
        if (kit.Button("step (F7)", cx, y))
        {
            // Stepping also holds the simulation, so pressing it while running stops the game
            // first.
            time.Paused = true;
            time.StepOnce();
        }
        cx += kit.Measure("step (F7)") + 18;
        if (kit.Button("-", cx, y))
        {
            time.Slower();
        }
        cx += kit.Measure("-") + 16;
        kit.Text(scaleLabel, cx, y + 2, PanelKit.AccentColor);
        // Reserves a fixed width for the scale, so "+" does not move under the mouse as the label
        // changes.
        cx += kit.Measure("x0.25") + 8;
        if (kit.Button("+", cx, y))
        {
            time.Faster();
        }
    }

    private void Refresh()
    {
        var stats = scene.Debug.Statistics;
        var counts = scene.Debug.Sample();
        var draws = renderer.LastDrawCounts;
        // Keeps the decimal point and digit grouping the same whatever the machine's regional
        // settings.
        var c = CultureInfo.InvariantCulture;
        lines.Clear();
        float worst = 0f, sum = 0f;
        int n = stats.HistoryCount;
        // Covers the last 60 frames at most: of 200 entries it reads 140 to 199.
        for (int i = Math.Max(0, n - 60); i < n; i++)
        {
            float ms = stats.FrameMilliseconds(i);
            worst = MathF.Max(worst, ms);
            sum += ms;
        }
        // Divides by the number of frames really read, 20 when only 20 exist, and gives 0 for an
        // empty history.
        float average = n == 0 ? 0f : sum / Math.Min(n, 60);
        // Has to be added first, because Draw shows lines[0] as the headline above the graph.
        lines.Add(string.Create(c, $"{RL.GetFPS()} FPS   frame {average:0.0} ms   worst {worst:0.0} ms"));
        lines.Add(string.Create(c, $"world  {draws.DrawCalls} draws  {draws.Triangles:N0} triangles  {draws.Renderers} renderers"));
        // Passing false reads the heap size without forcing a collection, which would disturb the
        // figures being shown.
        lines.Add(string.Create(c, $"memory  {stats.AllocatedBytes:N0} B/frame   GC {stats.Collections.Gen0}/{stats.Collections.Gen1}/{stats.Collections.Gen2}   heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB"));
        lines.Add(string.Create(c, $"  overlays {stats.OverlayMilliseconds:0.00} ms  {stats.OverlayBytes:N0} B/frame (left out)"));
        lines.Add("main thread per phase (ms)");
        text.Clear();
        for (int i = 0; i < Phases.Length; i++)
        {
            // Closes a line before every third phase except the first, so 11 phases give lines of
            // 3, 3, 3 and 2. The last one is added after the loop.
            if (text.Length > 0 && i % 3 == 0)
            {
                lines.Add(text.ToString());
                text.Clear();
            }
            text.Append(c, $"  {PhaseName(Phases[i])} {stats.AveragePhaseMilliseconds(Phases[i]):0.00}");
        }
        lines.Add(text.ToString());
        lines.Add(string.Create(c, $"physics  {counts.Bodies} bodies  {counts.Colliders} colliders  {counts.ContactPairs} contacts  {counts.TriggerPairs} in triggers"));
        lines.Add(string.Create(c, $"live  {counts.Tweens} tweens  {counts.Routines} routines  {counts.Voices} voices"));
        lines.Add(string.Create(c, $"particles  {counts.Particles} in {counts.ParticleSystems} systems"));
        foreach (var counter in scene.Debug.Counters)
        {
            int value;
            try
            {
                // Reading a counter runs a delegate that may throw. If Absorb returns true, only
                // this counter's line is left out; if false, the exception carries on to the
                // caller.
                value = counter.Read();
            }
            catch (Exception e) when (scene.Faults.Absorb(e, counter.Read.Target, $"reading the counter '{counter.Name}'"))
            {
                continue;
            }
            lines.Add(string.Create(c, $"{counter.Name}  {value}"));
        }
        // At most two decimals: 0.25 gives "x0.25" and 1 gives "x1". The label is renewed only
        // here, so it can trail a click by up to a quarter second.
        scaleLabel = string.Create(c, $"x{scene.Debug.Time.Scale:0.##}");
    }

    /// <summary>
    /// Shortens three names; the others are the enum name in lower case.
    /// </summary>
    private static string PhaseName(FramePhase phase) => phase switch
    {
        FramePhase.PhysicsStep => "physics",
        FramePhase.LateUpdate => "late",
        FramePhase.EndOfFrame => "end",
        _ => phase.ToString().ToLowerInvariant(),
    };
}
