using Engine;

/// <summary>
/// The scene's live characters: every weeping character (the worker and the guests) and every guest, kept by their
/// enable/disable hooks so per-frame sight checks read a list instead of searching the scene.
/// </summary>
public sealed class SceneCharacters
{
    private const string ResourcePath = "Gameplay/Characters";

    private readonly List<Crier> criers = [];
    private readonly List<Guest> guests = [];

    /// <summary>Live criers, in the order they went live.</summary>
    public IReadOnlyList<Crier> Criers => criers;

    /// <summary>Live guests, in the order they went live.</summary>
    public IReadOnlyList<Guest> Guests => guests;

    /// <summary>The list of <paramref name="scene"/>, made on first use.</summary>
    public static SceneCharacters For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Resources.Load<SceneCharacters>(ResourcePath) is { } existing)
        {
            return existing;
        }
        var made = new SceneCharacters();
        scene.Resources.Register(ResourcePath, made);
        return made;
    }

    internal void Add(Crier crier) => criers.Add(crier);

    internal void Remove(Crier crier) => criers.Remove(crier);

    internal void Add(Guest guest) => guests.Add(guest);

    internal void Remove(Guest guest) => guests.Remove(guest);
}
