using Engine;

namespace Quorvel;

/// <summary>Fills its own scene object with copies of <see cref="objectTemplate"/> at computed local positions.</summary>
public abstract class ObjectPlacer : Component
{
    /// <summary>The object copied.</summary>
    [Designer]
    public SceneObject? objectTemplate;

    /// <summary>Removes the current copies and places a fresh set. A button in the debug view's explorer.</summary>
    [DesignerAction]
    public abstract void UpdatePlacing();

    /// <summary>Removes every child of the placer (at the end of the frame). A button in the debug view's explorer.</summary>
    [DesignerAction]
    public abstract void Clear();

    /// <summary>How many copies <see cref="UpdatePlacing"/> makes.</summary>
    public abstract int GetObjectCount();
}
