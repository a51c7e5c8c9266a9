/*
 * Polls two keys each frame: one toggles the scene clock's scale between 0 and 1, the other
 * requests a capture. TakeScreenshot makes the folder and asks for an image at the path that
 * ScreenshotPath builds from folder, prefix and file name.
 */
using Engine;
using Engine.Input;

/// <summary>Developer keys: one freezes and unfreezes time, the other saves a screenshot named with a size prefix.</summary>
public sealed class SimpleScreenshot : Component
{
    /// <summary>
    /// The choice only changes the file name; no size is passed to the capture request.
    /// </summary>
    public enum Prefix
    {
        None = 0,
        Icon = 1,
        Screenshot1284x2778 = 2,
        Screenshot1242x2208 = 3,
        Screenshot2048x2732 = 4,
    }

    public const string DefaultFolderName = "Screenshots";

    /// <summary>Folder of the images; empty means a "Screenshots" folder in the persistent data folder.</summary>
    [Designer]
    public string location = "";

    [Designer]
    public Prefix prefix = Prefix.None;

    [Designer]
    public string fileName = "screenshot";

    [Designer]
    public Key stopTimeKey = Key.S;

    [Designer]
    public Key screenshotKey = Key.C;

    private bool isTimeStopped;

    public static string PrefixText(Prefix prefix) => prefix switch
    {
        Prefix.Icon => "Icon",
        Prefix.Screenshot1284x2778 => "1284x2778",
        Prefix.Screenshot1242x2208 => "1242x2208",
        Prefix.Screenshot2048x2732 => "2048x2732",
        _ => "",
    };

    /// <summary>The file a screenshot goes to: location/prefix_name.png, with "_" only between two non-empty parts.</summary>
    public string ScreenshotPath()
    {
        // Icon with "screenshot" gives Icon_screenshot.png, while None gives plain screenshot.png.
        string prefixText = PrefixText(prefix);
        string separator = prefixText.Length > 0 && fileName.Length > 0 ? "_" : "";
        return Folder() + "/" + prefixText + separator + fileName + ".png";
    }

    protected override void OnFrameUpdate()
    {
        var input = Scene.Input;
        if (input.KeyPressed(stopTimeKey))
        {
            isTimeStopped = !isTimeStopped;
            // Resuming sets the scale to 1, whatever it was before the freeze.
            Scene.Clock.TimeScale = isTimeStopped ? 0f : 1f;
        }
        if (input.KeyPressed(screenshotKey))
        {
            TakeScreenshot();
        }
    }

    private void TakeScreenshot()
    {
        // Checked first, so no folder is created when nothing can be captured.
        if (!Scene.Screen.CanCapture)
        {
            Scene.Log.Info("Screenshot skipped: nothing is drawn without a window.");
            return;
        }
        try
        {
            Scene.Files.CreateDirectory(Folder());
            Scene.Screen.RequestCapture(ScreenshotPath());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors end here as a warning; other exceptions pass on to the
            // caller.
            Scene.Log.Warning($"Screenshot folder '{Folder()}' could not be created: {e.Message}");
        }
    }

    /// <summary>
    /// A set location is used as it stands, not placed under the persistent data folder.
    /// </summary>
    private string Folder() =>
        string.IsNullOrEmpty(location) ? Path.Combine(Scene.Files.PersistentDataPath, DefaultFolderName) : location;
}
