using Engine;

namespace Quorvel;

/// <summary>
/// A tagged, switchable logger owned by one framework component. A line is written only when this logger is
/// switched on and its tag is listed in the project's <see cref="InternalLoggerSetting"/>.
/// </summary>
public sealed class InternalLogger
{
    private readonly bool enableLogger;
    private readonly string tag;
    private Scene? scene;

    /// <summary>A logger that is off, under the default tag.</summary>
    public InternalLogger()
        : this(false)
    {
    }

    /// <summary>A logger set up the way a designer would in the scene.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="tag"/> is null.</exception>
    public InternalLogger(bool enableLogger, string tag = InternalLoggerSetting.DefaultTag)
    {
        this.enableLogger = enableLogger;
        this.tag = tag ?? throw new ArgumentNullException(nameof(tag));
    }

    /// <summary>The raw switch, whatever the tag list says.</summary>
    public bool IsEnabled => enableLogger;

    /// <summary>The tag its lines are switched by.</summary>
    public string Tag => tag;

    /// <summary>
    /// Binds the logger to the scene whose log it writes to and whose resources hold the setting. Owners call this at
    /// creation. An unbound logger that is switched on writes to the console and only its "default" tag prints.
    /// A switched-on logger also lists its tag in the debug view's log overlay, where it is switched live (the
    /// switch edits the setting's list, so every logger with that tag follows).
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="owningScene"/> is null.</exception>
    public void AttachTo(Scene owningScene)
    {
        ArgumentNullException.ThrowIfNull(owningScene);
        scene = owningScene;
        // A silent logger never loads the setting, and has nothing to switch.
        if (enableLogger && InternalLoggerSetting.Load(owningScene.Resources) is { } setting)
        {
            string listed = tag;
            owningScene.Debug.AddLogTag(listed, () => setting.EnabledTags.Contains(listed), on =>
            {
                setting.EnabledTags.RemoveAll(t => t == listed);
                if (on)
                {
                    setting.EnabledTags.Add(listed);
                }
            });
        }
    }

    /// <summary>True when the logger is on and its tag is enabled in the scene's logger setting.</summary>
    public bool IsLogEnabled()
    {
        // The switch comes first so a silent logger never loads the setting.
        if (!enableLogger)
        {
            return false;
        }
        var setting = scene is null ? null : InternalLoggerSetting.Load(scene.Resources);
        return setting is null ? tag == InternalLoggerSetting.DefaultTag : setting.EnabledTags.Contains(tag);
    }

    /// <summary>Writes an information line when enabled.</summary>
    public void Log(string msg) => Write(LogLevel.Information, msg);

    /// <summary>Writes a warning when enabled.</summary>
    public void LogWarning(string msg) => Write(LogLevel.Warning, msg);

    /// <summary>Writes an error when enabled.</summary>
    public void LogError(string msg) => Write(LogLevel.Error, msg);

    private void Write(LogLevel level, string msg)
    {
        if (!IsLogEnabled())
        {
            return;
        }
        if (scene is not null)
        {
            scene.Log.Write(level, msg);
            return;
        }
        // Standard error: a program's standard output may carry its result (the headless summary line).
        Console.Error.WriteLine(msg);
    }
}
