namespace Engine.UI;

/// <summary>Clips its descendants to its rectangle (as seen on screen), for drawing and for the pointer alike.</summary>
public sealed class RectMask : Component
{
    /// <summary>Makes a mask; add it with <see cref="SceneObject.AddComponent{T}()"/>.</summary>
    public RectMask()
        : base(ComponentKind.RectMask)
    {
    }

    /// <summary>The rectangle the children are clipped to.</summary>
    public UiRect Rect => UiRect.Of(SceneObject);
}
