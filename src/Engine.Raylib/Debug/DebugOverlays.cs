namespace Engine.Raylib;

/// <summary>The debug view's overlays, as flags: which are on.</summary>
[Flags]
public enum DebugOverlays
{
    /// <summary>Every overlay off: the view draws and measures nothing.</summary>
    None = 0,

    /// <summary>F1: the scene's gizmos over the world.</summary>
    Gizmos = 1,

    /// <summary>F2: the scene tree, the selected object's components and their designer fields.</summary>
    Explorer = 2,

    /// <summary>F4: the latest log lines, filtered, and the logger tags.</summary>
    Log = 4,

    /// <summary>F5: frame statistics and the time controls.</summary>
    Statistics = 8,

    /// <summary>Every overlay, as <c>--debug</c> starts.</summary>
    All = Gizmos | Explorer | Log | Statistics,
}
