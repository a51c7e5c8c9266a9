namespace Quorvel;

/// <summary>One played level: the live level and the asset it was loaded from.</summary>
public class GameSession(LevelAsset levelAsset, LevelController levelController)
{
    private readonly LevelController levelController = levelController ?? throw new ArgumentNullException(nameof(levelController));
    private readonly LevelAsset levelAsset = levelAsset ?? throw new ArgumentNullException(nameof(levelAsset));

    /// <summary>The level being played.</summary>
    public LevelController LevelController => levelController;

    /// <summary>The asset it was loaded from.</summary>
    public LevelAsset LevelAsset => levelAsset;
}
