namespace Bench.Frames;

/// <summary>
/// One size of the funeral home for the frame-cost runner: the shipped content, or a copy with more graves laid out
/// in a grid and a longer waiting line, on grounds grown to hold them. Every grave starts open (through the default
/// save text) and the tutorial is off, so the autopilot serves funerals from the first frame.
/// </summary>
internal sealed record FrameScale(string Name, int Graves, int WaitingSlots)
{
    private const float ColumnSpacing = 6.5f;
    private const float RowSpacing = 7f;
    private const float FirstRowZ = 1.5f;

    public static readonly FrameScale Shipped = new("shipped", 6, 5);
    public static readonly FrameScale Medium = new("24 graves", 24, 24);
    public static readonly FrameScale Large = new("96 graves", 96, 24);
    public static readonly FrameScale Huge = new("192 graves", 192, 24);

    public static IReadOnlyList<FrameScale> All { get; } = [Shipped, Medium, Large];

    public static FrameScale? Parse(string text) => text switch
    {
        "6" or "shipped" => Shipped,
        "24" => Medium,
        "96" => Large,
        "192" => Huge,
        _ => null,
    };

    /// <summary>The content for this scale (the shipped record when it is the shipped scale).</summary>
    public FuneralHomeContent Content()
    {
        var shipped = FuneralHomeContent.LoadShipped();
        var quiet = shipped with { Save = shipped.Save with { EnableTutorial = false } };
        if (this == Shipped)
        {
            return quiet;
        }
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Graves * 1.5f));
        int rows = (Graves + columns - 1) / columns;
        float halfWidth = (columns - 1) * ColumnSpacing / 2f;
        var graves = new List<GraveContent>(Graves);
        for (int i = 0; i < Graves; i++)
        {
            float x = -halfWidth + (i % columns * ColumnSpacing);
            float z = FirstRowZ + (i / columns * RowSpacing);
            graves.Add(new GraveContent($"Grave_{i + 1}", [x, 0f, z], 20));
        }
        // A long queue runs west from the desk, clear of the graves.
        var desk = shipped.Desk with { Facing = [-1f, 0f, 0f] };
        float lineEnd = desk.Position[0] + (desk.Facing[0] * desk.DistanceBetweenSlots * (WaitingSlots - 1));
        float minX = MathF.Min(MathF.Min(shipped.Ground.Min[0], -halfWidth - 4f), lineEnd - 3f);
        float maxX = MathF.Max(shipped.Ground.Max[0], halfWidth + 4f);
        float maxZ = MathF.Max(shipped.Ground.Max[1], FirstRowZ + ((rows - 1) * RowSpacing) + 6f);
        float exitX = maxX - 1.8f;
        return quiet with
        {
            Ground = shipped.Ground with { Min = [minX, shipped.Ground.Min[1]], Max = [maxX, maxZ] },
            Desk = desk with { MaxSlotsCount = WaitingSlots },
            Spawner = shipped.Spawner with { Position = [minX + 1f, 0f, shipped.Spawner.Position[2]] },
            Graves = graves,
            Exit = new ExitContent([[halfWidth + 3.2f, 0f, 4f], [exitX, 0f, 12f], [exitX, 0f, maxZ - 0.5f]]),
        };
    }

    /// <summary>A first-run save that opens every grave of <paramref name="content"/>.</summary>
    public static string OpenGravesSave(FuneralHomeContent content)
    {
        var data = new SavedData { Income = 0 };
        foreach (var grave in content.Graves)
        {
            data.SaveGrave(grave.Name, 1);
        }
        return data.ToJson();
    }
}
