namespace Engine.UI;

/// <summary>
/// Fades and locks a whole branch of UI: its alpha multiplies into everything below it (nested groups multiply),
/// and a group that is not interactable, or does not block raycasts, keeps pointer events from its branch.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Makes a canvas group; add it with <see cref="SceneObject.AddComponent{T}()"/>.</summary>
    public CanvasGroup()
        : base(ComponentKind.CanvasGroup)
    {
    }

    [Designer]
    private float alpha = 1f;

    [Designer]
    private bool interactable = true;

    [Designer]
    private bool blocksRaycasts = true;

    /// <summary>Opacity multiplied into everything below the group, 0 to 1 (default 1).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>When false, elements in the branch catch the pointer but react to nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>When false, the pointer passes through the branch to whatever lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>The combined alpha of every enabled group on <paramref name="o"/> and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            for (int ci = 0; ci < t.SceneObject.Components.Count; ci++)
            {
                var c = t.SceneObject.Components[ci];
                if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    a *= g.alpha;
                }
            }
        }
        return a;
    }

    /// <summary>False when any enabled group on <paramref name="o"/> or its ancestors is not interactable.</summary>
    public static bool IsInteractable(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            for (int ci = 0; ci < t.SceneObject.Components.Count; ci++)
            {
                var c = t.SceneObject.Components[ci];
                if (c is CanvasGroup { IsActiveAndEnabled: true, interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }
}
