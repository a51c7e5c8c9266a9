/*
 * Holds the tuning numbers the scene builders read, as one root record with a small record per
 * area. LoadShipped reads the embedded JSON and Parse turns it into records through the generated
 * reader at the bottom; FuneralHomeScene does this once per build unless it is handed content.
 * Positions and sizes stay plain float arrays here and become vectors only where the builders call
 * ToVector3, so a wrong array length is not noticed while parsing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

/// <summary>The funeral home's tuning data, read from Content/funeral-home.json. Vectors are JSON arrays.</summary>
public sealed record FuneralHomeContent
{
    /// <summary>
    /// A bare file name: ReadShipped adds the resource prefix, so a renamed file must be renamed
    /// here too.
    /// </summary>
    public const string ContentFile = "funeral-home.json";
    public const string DefaultSaveFile = "DefaultSave.json";

    /// <summary>
    /// A missing section makes parsing throw, since these are required. A number missing inside a
    /// section does not: the constructor parameter takes its default, so a forgotten MoveSpeed
    /// silently becomes 0.
    /// </summary>
    public required GroundContent Ground { get; init; }
    public required CameraContent Camera { get; init; }
    public required SaveContent Save { get; init; }
    public required IncomeContent Income { get; init; }
    public required WorkerContent Worker { get; init; }
    public required JoystickContent Joystick { get; init; }
    public required GuestContent Guest { get; init; }
    public required DeskContent Desk { get; init; }
    public required SpawnerContent Spawner { get; init; }
    public required ConveyorContent Conveyor { get; init; }
    public required MoneyPileContent MoneyPile { get; init; }
    public required UnlockContent Unlock { get; init; }
    public required GraveDefaultsContent GraveDefaults { get; init; }
    public required List<GraveContent> Graves { get; init; }
    public required TutorialContent Tutorial { get; init; }
    public required CryButtonContent CryButton { get; init; }
    public required ExitContent Exit { get; init; }
    public required SoundContent Sound { get; init; }

    // Read through generated code: reflection-built readers cost a large share of the start-up.
    public static FuneralHomeContent Parse(string json) =>
        JsonSerializer.Deserialize(json, FuneralHomeContentJson.Default.FuneralHomeContent)
        ?? throw new InvalidDataException("The funeral home content is empty.");

    public static FuneralHomeContent LoadShipped() => Parse(ReadShipped(ContentFile));

    /// <summary>Reads a file shipped inside the game assembly from Content/.</summary>
    public static string ReadShipped(string fileName) =>
        EmbeddedText.ReadFile(typeof(FuneralHomeContent).Assembly, "FuneralHome.Content.", fileName);
}

/// <summary>
/// Paths nests three deep: the list of paths, the points of one path, the numbers of one point.
/// </summary>
public sealed record GroundContent(float[] Min, float[] Max, float NavCellSize, float AgentRadius, List<List<float[]>> Paths,
    List<float[]> Trees, List<float[]> Bushes, List<float[]> Lamps);

public sealed record CameraContent(float[] FollowOffset, float FieldOfView, float Damping, float BlendSeconds,
    float[] GraveFocusOffset, float[] TutorialFocusOffset);

public sealed record SaveContent(bool EnableSave, float AutoSaveAfterSeconds, bool EnableTutorial);

public sealed record IncomeContent(int StartingIncome, float[] IconPoint);

/// <summary>
/// MoveSpeed drives PlayerController, while the Agent values go to the NavAgent, so tuning one
/// leaves the other as it was.
/// </summary>
public sealed record WorkerContent(float[] Start, float MoveSpeed, float RotateSpeed, float Radius, float AgentSpeed,
    float AgentAcceleration, float AgentStoppingDistance);

public sealed record JoystickContent(float MaxDistance);

public sealed record GuestContent(float Speed, float Acceleration, float AngularSpeed, int Avoidance, int MoneyPapersCount,
    int ValueEachPaper);

/// <summary>
/// TakingGuestDelay is an int, so a fraction such as 0.5 in the JSON fails to parse.
/// </summary>
public sealed record DeskContent(float[] Position, float[] Facing, float DistanceBetweenSlots, int MaxSlotsCount,
    int TakingGuestDelay, float[] ZoneSize);

public sealed record SpawnerContent(float[] Position, float SpawnDelay);

public sealed record ConveyorContent(float[] Start, float[] End, float[] ZoneSize);

/// <summary>
/// MoveTime is in seconds of scene time; at 0 a pile lands on its first frame update.
/// </summary>
public sealed record MoneyPileContent(int Value, float MoveTime);

/// <summary>
/// ZoneSize is a full size, and its X and Z are halved for the price labels: [2, 1, 2] gives half
/// sizes of 1 and 1.
/// </summary>
public sealed record UnlockContent(float MoneyTakingDelay, float[] ZoneSize);

public sealed record GraveDefaultsContent(int ShovelingTimes, float HeadStoneMaxHeight, float ResettingTime, int DirtPiles,
    float[] ZoneSize);

/// <summary>
/// Name is the key by which the tutorial finds a grave and its saved state is looked up. The
/// tutorial takes the first match, so names must be unique, and renaming one detaches it from
/// existing saves.
/// </summary>
public sealed record GraveContent(string Name, float[] Position, int Price);

/// <summary>
/// FirstZones needs at least one name, as the focus camera is built for its first entry, and its
/// order is the order in which the path points at zones. A name that no grave has makes the scene
/// build throw.
/// </summary>
public sealed record TutorialContent(List<string> FirstZones, List<string> HiddenZones, float ScrollingSpeed);

public sealed record CryButtonContent(float CryTime, float DownScaleValue);

public sealed record ExitContent(List<float[]> Path);

/// <summary>
/// MusicVolume may be left out of the JSON and is then 0.45.
/// </summary>
public sealed record SoundContent(float MaxCryingVolume, float MusicVolume = 0.45f);

/// <summary>The content's reader, generated at build time: names match in any case, comments and trailing commas are allowed.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(FuneralHomeContent))]
internal sealed partial class FuneralHomeContentJson : JsonSerializerContext;
