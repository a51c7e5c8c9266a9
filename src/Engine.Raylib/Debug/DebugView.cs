using Engine.Debugging;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Debug;

/// <summary>
/// The running program's debug view: F1 gizmos, F2 explorer, F4 log, F5 frame statistics; F6 holds or releases the
/// simulation, F7 steps one frame, F8 and F9 slow it down or speed it up. Everything it shows comes from the scene's
/// headless debug tools; the view only reads keys and the mouse and draws the overlays over the frame. With every
/// overlay off it draws nothing and measures nothing.
/// </summary>
internal sealed class DebugView
{
    private readonly Scene scene;
    private readonly RaylibRenderer renderer;
    private readonly PanelKit kit = new();
    private readonly TextEntry entry = new();
    private readonly StatisticsPanel statistics;
    private readonly LogPanel log;
    private readonly ExplorerPanel explorer;
    private readonly Func<System.Numerics.Vector2, bool> claims;
    private bool pausedForTyping;

    public DebugView(Scene scene, RaylibRenderer renderer, DebugOverlays shown)
    {
        this.scene = scene;
        this.renderer = renderer;
        // The input's origin is the lower-left corner, the panels' the top-left.
        claims = p => kit.Covers(new System.Numerics.Vector2(p.X, RL.GetScreenHeight() - p.Y));
        statistics = new StatisticsPanel(scene, renderer, kit);
        log = new LogPanel(scene, kit, entry);
        explorer = new ExplorerPanel(scene, kit, entry);
        Shown = shown;
    }

    /// <summary>
    /// The window's input, read by the host once a loop: the view takes its keys and clicks from it, so a tap shorter
    /// than a frame still counts, and a press on a panel is kept from the game. Without one (a loop of one's own) the
    /// window library is asked directly.
    /// </summary>
    public RaylibInput? Window
    {
        get => kit.Window;
        set
        {
            if (kit.Window is { } old && old.OverlayClaims == claims)
            {
                old.OverlayClaims = null;
            }
            kit.Window = value;
            if (value is not null)
            {
                value.OverlayClaims = claims;
            }
        }
    }

    /// <summary>The scene the view shows.</summary>
    public Scene Scene => scene;

    /// <summary>Which overlays are on.</summary>
    public DebugOverlays Shown
    {
        get => (ShowGizmos ? DebugOverlays.Gizmos : 0) | (ShowExplorer ? DebugOverlays.Explorer : 0)
            | (ShowLog ? DebugOverlays.Log : 0) | (ShowStatistics ? DebugOverlays.Statistics : 0);
        set
        {
            ShowGizmos = value.HasFlag(DebugOverlays.Gizmos);
            ShowExplorer = value.HasFlag(DebugOverlays.Explorer);
            ShowLog = value.HasFlag(DebugOverlays.Log);
            ShowStatistics = value.HasFlag(DebugOverlays.Statistics);
        }
    }

    public bool ShowGizmos
    {
        get => scene.Gizmos.Shown;
        set => scene.Gizmos.Shown = value;
    }

    public bool ShowExplorer { get; set; }

    public bool ShowLog { get; set; }

    public bool ShowStatistics
    {
        get => scene.Debug.Statistics.Enabled;
        set => scene.Debug.Statistics.Enabled = value;
    }

    /// <summary>Whether any overlay is drawn.</summary>
    public bool AnyShown => ShowGizmos || ShowExplorer || ShowLog || ShowStatistics;

    /// <summary>
    /// Reads the view's keys, then says whether the host should step the scene this time round and with what delta
    /// (held, stepped once, or scaled). Call once per loop before stepping.
    /// </summary>
    public bool BeforeFrame(float realDelta, float nominalFrame, out float delta)
    {
        ReadKeys();
        return scene.Debug.Time.Advance(realDelta, nominalFrame, out delta);
    }

    /// <summary>While the simulation is held: redraws the frame (gizmos gathered again) so the overlays stay live.</summary>
    public void DrawHeldFrame()
    {
        if (scene.Gizmos.Active)
        {
            scene.Gizmos.Collect();
        }
        renderer.Render(scene);
    }

    /// <summary>Records the whole frame's wall time for the frame-time graph.</summary>
    public void FrameEnded(double seconds) => scene.Debug.Statistics.RecordFrameTime(seconds);

    /// <summary>Draws the overlays over the finished frame (between the UI and presenting).</summary>
    public void Draw()
    {
        var time = scene.Debug.Time;
        bool timeChanged = time.Paused || time.Scale != 1f;
        if (!ShowExplorer && !ShowLog && !ShowStatistics && !entry.Active && !timeChanged)
        {
            // Nothing on the screen takes a press.
            kit.ClearPanels();
            return;
        }
        kit.BeginFrame();
        bool accepted = entry.Read(kit);
        Layout(accepted);
        if (timeChanged && !ShowStatistics)
        {
            // Without the statistics panel's controls, a held or scaled game still says so.
            string note = time.Paused ? "held: F6 runs, F7 steps"
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"x{time.Scale:0.##} (F8 slower, F9 faster)");
            int w = kit.Measure(note) + 12;
            kit.Panel(new Rectangle((RL.GetScreenWidth() - w) / 2, 8, w, kit.LineHeight + 4));
            kit.Text(note, ((RL.GetScreenWidth() - w) / 2) + 6, 10, PanelKit.AccentColor);
            PanelKit.EndPanel();
        }
        FollowTyping();
    }

    // Landscape: the explorer is a column on the left, statistics and log share the rest. Portrait: statistics on
    // top, the log at the bottom, the explorer above the log.
    private void Layout(bool accepted)
    {
        const int Margin = 8;
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        bool wide = width >= height;
        int left = Margin, top = Margin, right = width - Margin, bottom = height - Margin;
        if (ShowExplorer && wide)
        {
            int column = Math.Max(320, width * 3 / 10);
            explorer.Draw(new Rectangle(left, top, column, bottom - top), accepted);
            left += column + Margin;
        }
        if (ShowStatistics)
        {
            top += statistics.Draw(left, top, right - left) + Margin;
        }
        if (ShowLog)
        {
            int logHeight = Math.Max(kit.LineHeight * 6, (bottom - top) * (ShowExplorer && !wide ? 2 : 5) / 10);
            log.Draw(new Rectangle(left, bottom - logHeight, right - left, logHeight), accepted);
            bottom -= logHeight + Margin;
        }
        if (ShowExplorer && !wide)
        {
            // At most half the window, at the bottom of what is left, so the world above stays clickable.
            int explorerHeight = Math.Max(kit.LineHeight * 8, Math.Min(bottom - top, height / 2));
            explorer.Draw(new Rectangle(left, bottom - explorerHeight, right - left, explorerHeight), accepted);
        }
    }

    private void ReadKeys()
    {
        if (entry.Active)
        {
            // Keys are being typed into a field.
            return;
        }
        if (kit.KeyPressed(Key.F1))
        {
            ShowGizmos = !ShowGizmos;
        }
        if (kit.KeyPressed(Key.F2))
        {
            ShowExplorer = !ShowExplorer;
        }
        if (kit.KeyPressed(Key.F4))
        {
            ShowLog = !ShowLog;
        }
        if (kit.KeyPressed(Key.F5))
        {
            ShowStatistics = !ShowStatistics;
        }
        if (AnyShown)
        {
            ReadHotkeys();
        }
        var time = scene.Debug.Time;
        if (kit.KeyPressed(Key.F6))
        {
            time.Paused = !time.Paused;
        }
        if (kit.KeyPressed(Key.F7))
        {
            time.Paused = true;
            time.StepOnce();
        }
        if (kit.KeyPressed(Key.F8))
        {
            time.Slower();
        }
        if (kit.KeyPressed(Key.F9))
        {
            time.Faster();
        }
    }

    // Keys designer tools registered (a capture key): answered only while the view shows something.
    private void ReadHotkeys()
    {
        var hotkeys = scene.Debug.Hotkeys;
        for (int i = 0; i < hotkeys.Count; i++)
        {
            var key = hotkeys[i].Key();
            if (key != Key.None && kit.KeyPressed(key))
            {
                scene.Debug.PressHotkey(key);
                return;
            }
        }
    }

    // The game reads the keyboard too: while a field takes typing the simulation is held, so no frame sees the keys.
    private void FollowTyping()
    {
        var time = scene.Debug.Time;
        if (entry.Active && !time.Paused)
        {
            time.Paused = true;
            pausedForTyping = true;
        }
        else if (!entry.Active && pausedForTyping)
        {
            time.Paused = false;
            pausedForTyping = false;
        }
    }
}
