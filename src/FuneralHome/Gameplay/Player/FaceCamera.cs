using Engine;

/// <summary>Keeps this object turned the way the main camera looks (floating markers, labels).</summary>
public sealed class FaceCamera : Component
{
    private Transform? mainCameraTransform;

    protected override void OnCreate() => mainCameraTransform = Scene.Cameras.Main?.Transform;

    protected override void OnLateFrameUpdate()
    {
        if (!Scene.IsPresenting)
        {
            return;
        }
        // The camera may register after this object was created; look again until there is one.
        if (!mainCameraTransform.IsAlive())
        {
            mainCameraTransform = Scene.Cameras.Main?.Transform;
            if (mainCameraTransform is null)
            {
                return;
            }
        }
        Transform.LookAt(Transform.Position + mainCameraTransform!.Forward, mainCameraTransform.Up);
    }
}
