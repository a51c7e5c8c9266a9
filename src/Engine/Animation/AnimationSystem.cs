/*
 * Keeps two lists, controllers and parent constraints, which components join and leave through
 * Register and Unregister. Update walks the controllers first and the constraints second, in list
 * order. Both lists may change during that walk, so the updating flag makes removals leave null
 * slots, which are compacted once the walk ends.
 */
namespace Engine.Animation;

/// <summary>
/// Advances the scene's animation controllers once per frame (after tweens): state changes, clip events, poses;
/// then applies parent constraints so followers see this frame's poses.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Scene scene;
    private readonly List<AnimationController?> controllers = [];
    private readonly List<ParentConstraint?> constraints = [];
    private bool updating;
    private bool holes;

    internal AnimationSystem(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    internal void Register(AnimationController c) => Add(controllers, c);

    internal void Unregister(AnimationController c) => Remove(controllers, c);

    internal void Register(ParentConstraint c) => Add(constraints, c);

    internal void Unregister(ParentConstraint c) => Remove(constraints, c);

    internal void Update()
    {
        float dt = scene.Clock.FrameDeltaTime;
        updating = true;
        try
        {
            // Fixed before the loop, so a controller registered by a clip event is first advanced
            // on the next Update.
            int count = controllers.Count;
            for (int i = 0; i < count; i++)
            {
                if (controllers[i] is { } c)
                {
                    try
                    {
                        // An exception that Absorb accepts costs only this controller its frame;
                        // otherwise it propagates and ends the update.
                        c.Advance(dt);
                    }
                    catch (Exception e) when (scene.Faults.Absorb(e, c, "animation"))
                    {
                    }
                }
            }
            count = constraints.Count;
            for (int i = 0; i < count; i++)
            {
                constraints[i]?.Apply();
            }
        }
        finally
        {
            updating = false;
        }
        if (holes)
        {
            controllers.RemoveAll(static c => c is null);
            constraints.RemoveAll(static c => c is null);
            holes = false;
        }
    }

    private static void Add<T>(List<T?> list, T item) where T : class
    {
        // Registering twice is harmless: an item holds one slot and runs once per frame.
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private void Remove<T>(List<T?> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0)
        {
            return;
        }
        if (updating)
        {
            // Keeps later indices still: if index 0 removes index 1 of three, index 2 is still
            // reached, not skipped.
            list[i] = null;
            holes = true;
        }
        else
        {
            list.RemoveAt(i);
        }
    }
}
