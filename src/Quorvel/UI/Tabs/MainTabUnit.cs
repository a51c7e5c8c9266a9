using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.UI;

/// <summary>
/// The look of one tab button: an active and an inactive icon and a scale highlight on the icon container,
/// switched at once or animated. A new animated change starts from the current scale, so quick toggles reverse smoothly.
/// </summary>
/// <remarks>
/// Only the x and y of the scales reach the container: its z scale is left as it is, since a flat rectangle
/// scaled to zero depth could no longer be hit by the pointer.
/// </remarks>
public class MainTabUnit : Component
{
    /// <summary>Scale of the icon while the tab is not selected (default (1, 1, 0)).</summary>
    [Designer]
    public Vector3 normalScale = new(1f, 1f, 0f);

    /// <summary>Scale of the icon while selected (default (1.2, 1.2, 0)).</summary>
    [Designer]
    public Vector3 highlightScale = new(1.2f, 1.2f, 0f);

    /// <summary>What is scaled.</summary>
    [Designer]
    public Transform? imgContainer;

    /// <summary>The tab's button.</summary>
    [Designer]
    public Button? button;

    /// <summary>The tab's title.</summary>
    [Designer]
    public Text? title;

    /// <summary>Icon shown while selected.</summary>
    [Designer]
    public Image? activeIcon;

    /// <summary>Icon shown while not selected.</summary>
    [Designer]
    public Image? inActiveIcon;

    /// <summary>Colour of the title while selected.</summary>
    [Designer]
    public Color color;

    private Routine? animationCR;

    /// <summary>True while the tab animates between states.</summary>
    public bool IsAnimating => animationCR is { IsRunning: true };

    /// <summary>Shows the tab selected or not at once.</summary>
    public void ChangeStateImmediately(bool isActive)
    {
        SwitchIcons(isActive);
        if (imgContainer is not null)
        {
            imgContainer.LocalScale = Flat(isActive ? highlightScale : normalScale, imgContainer.LocalScale.Z);
        }
    }

    /// <summary>Switches the icons at once and eases the container's scale over <paramref name="runTime"/> seconds.</summary>
    public void ChangeState(bool isActive, float runTime)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        StopRoutine(animationCR);
        animationCR = StartRoutine(CR_ChangeState(isActive, runTime));
    }

    /// <summary>Animates the tab to selected or not over <paramref name="runTime"/> seconds.</summary>
    protected IEnumerator CR_ChangeState(bool isActive, float runTime)
    {
        if (!(runTime > 0f))
        {
            // Nothing to animate over; a zero duration would give 0 × infinity on a stopped clock.
            ChangeStateImmediately(isActive);
            yield break;
        }
        float v = 0f;
        float speed = 1f / runTime;
        var start = imgContainer?.LocalScale ?? Vector3.One;
        var end = Flat(isActive ? highlightScale : normalScale, start.Z);
        SwitchIcons(isActive);
        while (v < 1f)
        {
            v += Scene.Clock.DeltaTime * speed;
            if (imgContainer is not null)
            {
                imgContainer.LocalScale = start + ((end - start) * Math.Clamp(v, 0f, 1f));
            }
            yield return null;
        }
    }

    private void SwitchIcons(bool isActive)
    {
        activeIcon?.SceneObject.SetActive(isActive);
        inActiveIcon?.SceneObject.SetActive(!isActive);
    }

    private static Vector3 Flat(Vector3 scale, float keepZ) => new(scale.X, scale.Y, keepZ);
}
