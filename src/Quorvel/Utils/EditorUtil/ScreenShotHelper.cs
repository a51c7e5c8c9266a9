using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;

namespace Quorvel.EditorUtil;

/// <summary>
/// Settings of the developer screenshot tool: capture sizes with their folders, a capture key and an offset.
/// The component does nothing by itself at creation, per frame or in play; with the debug view on, its capture key
/// (and the explorer's <see cref="Capture"/> button) writes one PNG per configuration.
/// </summary>
public class ScreenShotHelper : Component
{
    /// <summary>The sizes and folders screenshots are taken for.</summary>
    [Designer]
    public List<ScreenShotConfiguration> screenShotConfigurations = [];

    /// <summary>The key that takes the screenshots (default backslash).</summary>
    [Designer]
    public Key captureKeyCode = Key.Backslash;

    /// <summary>Where the overlay canvas is moved while capturing (default (9999, 9999, 9999)).</summary>
    [Designer]
    public Vector3 overcanvasPositionOffset = new(9999f, 9999f, 9999f);

    /// <summary>
    /// Asks the host to capture the next frame's game picture once per configuration, scaled to the configuration's
    /// size (a size of 0 keeps the window's), as "{width}x{height}_{name}.png" in the configuration's folder (relative
    /// folders lie under the persistent data folder). Returns how many captures were accepted (0 headless).
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public int CaptureAll(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Scene.Screen.CanCapture)
        {
            return 0;
        }
        int accepted = 0;
        foreach (var configuration in screenShotConfigurations)
        {
            string folder = Path.Combine(Scene.Files.PersistentDataPath, configuration.destinationFolder ?? "");
            Scene.Files.CreateDirectory(folder);
            string file = string.Create(CultureInfo.InvariantCulture, $"{configuration.width}x{configuration.height}_{name}.png");
            if (Scene.Screen.RequestCapture(Path.Combine(folder, file), configuration.width, configuration.height))
            {
                accepted++;
            }
        }
        return accepted;
    }

    /// <summary>One capture per configuration, named after the scene and the frame: what the capture key does.</summary>
    [DesignerAction]
    public int Capture() => CaptureAll(string.Create(CultureInfo.InvariantCulture, $"{Scene.Name}_{Scene.Clock.FrameCount:000000}"));

    /// <summary>Registers the capture key with the debug view, which answers it only while it shows something.</summary>
    protected override void OnEnabled() => Scene.Debug.AddHotkey(this, () => captureKeyCode, "capture screenshots", () => Capture());

    /// <summary>Drops the capture key.</summary>
    protected override void OnDisabled() => Scene.Debug.RemoveHotkeys(this);

    /// <summary>Gives the copy its own configurations.</summary>
    protected override void OnCopied(Component source, CopyMap map)
    {
        // Configurations are mutable records: a copy gets its own.
        var list = new List<ScreenShotConfiguration>(screenShotConfigurations.Count);
        foreach (var c in screenShotConfigurations)
        {
            list.Add(new ScreenShotConfiguration { width = c.width, height = c.height, destinationFolder = c.destinationFolder });
        }
        screenShotConfigurations = list;
    }

    /// <summary>One capture size and where it goes.</summary>
    public sealed class ScreenShotConfiguration
    {
        /// <summary>Width in pixels.</summary>
        public int width;
        /// <summary>Height in pixels.</summary>
        public int height;
        /// <summary>Folder the screenshot is written to (default empty).</summary>
        public string destinationFolder = "";
    }
}
