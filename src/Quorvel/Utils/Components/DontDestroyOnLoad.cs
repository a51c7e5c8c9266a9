using Engine;

namespace Quorvel.Utils;

/// <summary>Keeps its scene object when the scene swaps its content for another.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void OnCreate() => SceneObject.SurvivesSceneChange = true;
}
