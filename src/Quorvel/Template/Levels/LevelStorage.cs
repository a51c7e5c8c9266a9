using Engine;

namespace Quorvel;

/// <summary>A designer data asset: the ordered levels of a game and what an index past the end means.</summary>
public class LevelStorage
{
    /// <summary>Name a new storage is given, and the resource path it is looked up under by default.</summary>
    public const string DefaultFileName = "LevelStorage";

    /// <summary>What a level index past the end gives.</summary>
    public enum EndOfLevelBehaviour
    {
        /// <summary>Indices are clamped to the list: past the end gives the last level.</summary>
        Stay = 0,

        /// <summary>Indices wrap back to the start.</summary>
        LoopBack = 1,
    }

    /// <summary>The levels, in play order.</summary>
    [Designer]
    public List<LevelAsset> levelAssets = [];

    /// <summary>The storage registered as a resource under <paramref name="path"/>, or null.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="resources"/> is null.</exception>
    public static LevelStorage? Load(ResourceRegistry resources, string path = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.Load<LevelStorage>(path);
    }

    /// <summary>The level at <paramref name="levelIndex"/>, past the end clamped or wrapped as <paramref name="endOfLevelBehaviour"/> says.</summary>
    /// <exception cref="InvalidOperationException">The storage holds no levels.</exception>
    public LevelAsset GetLevel(int levelIndex, EndOfLevelBehaviour endOfLevelBehaviour)
    {
        int count = levelAssets.Count;
        if (count == 0)
        {
            throw new InvalidOperationException("The level storage holds no levels; add at least one level asset.");
        }
        int index = endOfLevelBehaviour switch
        {
            EndOfLevelBehaviour.Stay => Math.Clamp(levelIndex, 0, count - 1),
            EndOfLevelBehaviour.LoopBack => levelIndex % count,
            _ => throw new ArgumentOutOfRangeException(nameof(endOfLevelBehaviour), endOfLevelBehaviour, "Unknown end-of-level behaviour."),
        };
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, "A negative level index cannot loop back.");
        }
        return levelAssets[index];
    }

    /// <summary>Position of the first occurrence of <paramref name="levelAsset"/>, or -1.</summary>
    public int GetLevelIndex(LevelAsset levelAsset) => levelAssets.IndexOf(levelAsset);
}
