using Engine;

namespace Quorvel.Utils;

/// <summary>Keeps its scene object when the scene swaps its content for another.</summary>
public class DontDestroyOnLoad : Component
{
    /// <summary>Marks its object to survive scene changes.</summary>
    protected override void OnCreate() => SceneObject.SurvivesSceneChange = true;
}
