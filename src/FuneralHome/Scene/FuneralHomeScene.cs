using Engine;

/// <summary>Builds the funeral home into a scene.</summary>
public static class FuneralHomeScene
{
    public const string Title = "Funeral Home";

    /// <summary>Fills <paramref name="scene"/> with the funeral home and returns its root.</summary>
    public static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject("FuneralHome");
        return root;
    }
}
