using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>
/// How a grave hides and shows its parts (grass cover, dirt piles, fill, flowers). A hidden part is switched off as
/// well as shrunk to nothing, so the frame's walks and the renderer skip it; it is switched on before it grows and off
/// once it has shrunk. The parts carry only meshes, so being off changes nothing else.
/// </summary>
public sealed partial class Grave
{
    private static void Hide(Transform? part)
    {
        if (part is null)
        {
            return;
        }
        part.LocalScale = Vector3.Zero;
        part.SceneObject.SetActive(false);
    }

    private static void Show(Transform? part, Vector3 scale)
    {
        if (part is null)
        {
            return;
        }
        part.SceneObject.SetActive(true);
        part.LocalScale = scale;
    }

    private static void Grow(Transform? part, Vector3 scale, float seconds)
    {
        if (part is null)
        {
            return;
        }
        part.SceneObject.SetActive(true);
        part.ScaleLocal(scale, seconds);
    }

    private static void Shrink(Transform? part, float seconds)
    {
        if (part is null)
        {
            return;
        }
        part.Scale(0f, seconds).OnComplete(() =>
        {
            // Something may have shown it again meanwhile; only a part left at nothing goes off.
            if (part.LocalScale == Vector3.Zero)
            {
                part.SceneObject.SetActive(false);
            }
        });
    }
}
