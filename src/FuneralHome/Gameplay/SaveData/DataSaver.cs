using System.Collections;
using Engine;
using Quorvel.Analytics;

/// <summary>
/// Owns the save file: loads it at creation (or the designer's default text on a first run, which may start the
/// tutorial; a save left by a run that ended before the tutorial did resumes it), answers the money counter and the
/// graves, and writes it on pause, resume, quit and every <see cref="autoSaveAfterSeconds"/>. Writes are atomic and
/// keep the previous file as a backup; a file that cannot be used (damaged text, not a regular file, too large)
/// falls back to the backup, then to the default text, and is kept aside with a ".corrupt" suffix. The money written
/// includes what is still on its way (<see cref="IPendingMoney"/>), so no moment of saving loses any.
/// </summary>
public sealed class DataSaver : Component
{
    public const string SAVED_FILE_NAME = "SavedData.json";

    public const string BackupSuffix = ".bak";

    public const string CorruptSuffix = ".corrupt";

    private const float MinAutoSaveSeconds = 5f;

    private const float MaxAutoSaveSeconds = 20f;

    /// <summary>Largest save file read (six graves take 200 bytes); a bigger one is refused.</summary>
    public const long MaxFileBytes = IFileStore.MaxStateFileBytes;

    /// <summary>When false nothing is ever written; loading still happens.</summary>
    [Designer]
    public bool enableSave;

    /// <summary>Save text used when no save file exists.</summary>
    [Designer]
    public TextAsset? defaultSavedFile;

    /// <summary>Seconds between periodic saves, within 5 to 20.</summary>
    [Designer]
    public float autoSaveAfterSeconds = 10f;

    /// <summary>Whether a first run switches the tutorial on.</summary>
    [Designer]
    public bool enableTutorial;

    /// <summary>The pads the player can pay into; a loaded save that can afford none and has no open grave is given a way forward.</summary>
    [Designer]
    public List<WayForward.Pad> pads = [];

    /// <summary>The tutorial, whose scene object waits inactive until a first run activates it.</summary>
    [Designer]
    public Component? tutorial;

    private string savedFilePath = string.Empty;

    private SavedData savedData = new();

    private Routine? crAutoSave;

    private bool writeFailing;

    private bool mainFileStuck;
    private double lastSaveWallTime;

    /// <summary>
    /// For callers outside a scene: the one of the scene running this frame or hook, else of the one scene alive (see
    /// <see cref="Singleton{T}"/>). The game's components ask their own scene: <c>Service&lt;DataSaver&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the game's own code asks its scene.
    public static DataSaver? Instance
    {
        get => Singleton<DataSaver>.Current;
        set => Singleton<DataSaver>.Assign(value);
    }
#pragma warning restore RS0030

    public string SavedFilePath => savedFilePath;

    /// <summary>Where the last successful write kept the file it replaced.</summary>
    public string BackupFilePath => savedFilePath + BackupSuffix;

    public void LoadData()
    {
        var files = Scene.Files;
        var problems = new List<string>();
        SavedData? loaded = TryLoad(files, savedFilePath, problems, out mainFileStuck);
        // The backup also covers a write that stopped between its two moves and left no main file.
        loaded ??= TryLoad(files, BackupFilePath, problems, out _);
        if (problems.Count > 0)
        {
            Scene.Log.Warning(loaded is null
                ? $"Save data could not be read ({string.Join("; ", problems)}); starting from the default save text."
                : $"Save data could not be read ({string.Join("; ", problems)}); the backup was loaded instead.");
        }
        if (loaded is not null)
        {
            savedData = loaded;
            if (pads.Count > 0 && WayForward.Ensure(savedData, ParseDefault(), pads) is { } repaired)
            {
                Scene.Log.Warning(repaired);
            }
            // A first run that ended before its tutorial did leaves a save too: the tutorial goes on from where it was.
            if (enableTutorial && tutorial is Tutorial guide && !guide.IsFinishedIn(savedData.GetGraveStatus))
            {
                guide.SceneObject.SetActive(true);
            }
            return;
        }

        savedData = ParseDefault();
        if (enableTutorial && tutorial is not null)
        {
            tutorial.SceneObject.SetActive(true);
        }
    }

    public void SaveIncome(int income) => savedData.Income = income;

    public int GetIncome() => savedData.Income;

    public void SaveGrave(string name, int status) => savedData.SaveGrave(name, status);

    public int GetGraveStatus(string name) => savedData.GetGraveStatus(name);

    public void SaveData()
    {
        if (!enableSave)
        {
            return;
        }
        lastSaveWallTime = Scene.Clock.WallTime;
        string text = savedData.ToJson(IncomeWithPendingMoney());
        try
        {
            // An unreadable main file that could not be moved aside must not become the backup: the backup may be
            // the copy this run loaded, and it stays until a save has replaced the bad file.
            Scene.Files.WriteAllTextAtomic(savedFilePath, text, mainFileStuck ? null : BackupFilePath);
            mainFileStuck = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once per failing spell: a disk that stays full must not fill the log as well.
            if (!writeFailing)
            {
                writeFailing = true;
                Scene.Log.Warning($"Save data could not be written to '{savedFilePath}' ({e.Message}); progress is kept in memory and saving is retried at every save.");
            }
            return;
        }
        if (writeFailing)
        {
            writeFailing = false;
            Scene.Log.Info($"Save data is written to '{savedFilePath}' again.");
        }
        Scene.Log.Debug(text);
    }

    /// <summary>
    /// The money to write: the counter's plus what is on its way to it or paid into zones not yet open, so the file
    /// never holds less than the player owns, whenever it is written.
    /// </summary>
    private int IncomeWithPendingMoney()
    {
        long total = savedData.Income;
        foreach (var pending in Scene.FindComponents<IPendingMoney>(includeInactive: true))
        {
            total += Math.Max(0, pending.PendingMoney);
        }
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /// <summary>Developer command: forgets all progress on disk, so the next start is a first run.</summary>
    public void ClearData()
    {
        var files = Scene.Files;
        string path = Path.Combine(files.PersistentDataPath, SAVED_FILE_NAME);
        foreach (var file in new[] { path, path + BackupSuffix, path + ".tmp" })
        {
            if (files.Exists(file))
            {
                files.Delete(file);
            }
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        savedFilePath = Path.Combine(Scene.Files.PersistentDataPath, SAVED_FILE_NAME);
        try
        {
            LoadData();
        }
        catch (Exception e)
        {
            // Without a save owner the graves, the money and the quit save would all go wrong: play on from the default.
            Scene.Log.Error($"Loading save data failed ({e}); starting from the default save text.");
            savedData = ParseDefault();
        }
        lastSaveWallTime = Scene.Clock.WallTime;
        crAutoSave = StartRoutine(CRAutoSave());
    }

    protected override void OnStart()
    {
        if (Service<AnalyticsManager>().IsAlive())
        {
            Service<AnalyticsManager>()!.LevelStarted(0);
        }
    }

    protected override void OnAppPause(bool paused) => SaveData();

    protected override void OnAppQuit() => SaveData();

    private IEnumerator CRAutoSave()
    {
        float every = Math.Clamp(autoSaveAfterSeconds, MinAutoSaveSeconds, MaxAutoSaveSeconds);
        var wait = new WaitSeconds(every);
        while (true)
        {
            yield return wait;
            // A fast-forward run plays minutes per wall second: it saves as often as a player's run would, by the
            // wall clock, rather than hundreds of times a second.
            while (Scene.Clock.FastForward && Scene.Clock.WallTime - lastSaveWallTime < every)
            {
                yield return null;
            }
            SaveData();
        }
    }

    /// <summary>
    /// The record in <paramref name="path"/>, or null when there is none or it cannot be used; an unusable file is moved
    /// aside with the <see cref="CorruptSuffix"/>, and <paramref name="stuck"/> says the move failed.
    /// </summary>
    private static SavedData? TryLoad(IFileStore files, string path, List<string> problems, out bool stuck)
    {
        stuck = false;
        try
        {
            if (!files.Exists(path))
            {
                return null;
            }
            return SavedData.FromJson(files.ReadAllText(path, MaxFileBytes));
        }
        catch (Exception e)
        {
            // Whatever a hostile file makes the reader throw, it is a damaged file, never a reason to stop the game.
            try
            {
                files.Move(path, path + CorruptSuffix, overwrite: true);
                problems.Add($"'{path}': {QuotedText.Escape(e.Message)}, kept as '{path}{CorruptSuffix}'");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                stuck = true;
                problems.Add($"'{path}': {QuotedText.Escape(e.Message)}, and it could not be moved aside: {moveError.Message}");
            }
            return null;
        }
    }

    private SavedData ParseDefault()
    {
        if (defaultSavedFile is null)
        {
            Scene.Log.Error($"{nameof(DataSaver)} on '{Name}' has no default save text; starting with no money and every grave locked.");
            return new SavedData();
        }
        try
        {
            return SavedData.FromJson(defaultSavedFile.Text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            Scene.Log.Error($"Default save text '{defaultSavedFile.Name}' is not valid save data ({e.Message}); starting with no money and every grave locked.");
            return new SavedData();
        }
    }
}
