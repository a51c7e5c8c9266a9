using System.Numerics;
using Engine;

/// <summary>One pile of money flying from the worker to an unlock zone along a designer-shaped height curve.</summary>
public sealed class MoneyPile : Component
{
    public event Action<int> OnMovingFinished = delegate { };

    [Designer]
    public int value = 10;

    /// <summary>Falls from 1 to 0 over the flight; 1 − curve(t) is how far the pile has come down to the end height.</summary>
    [Designer]
    public KeyframeCurve curvePath = new(new Keyframe(0f, 1f, 0f, 2f), new Keyframe(1f, 0f, -2f, 0f));

    [Designer]
    public float moveTime = 0.5f;

    private Vector3 startPoint;
    private Vector3 endPoint;
    private bool isMoving;
    private float currentMoveTime;

    protected override void OnCreate() => startPoint = Transform.Position;

    public void SetEndPoint(Vector3 endPoint) => this.endPoint = endPoint;

    public void StartCurvePath() => isMoving = true;

    protected override void OnFrameUpdate()
    {
        if (!isMoving)
        {
            return;
        }
        currentMoveTime += Scene.Clock.DeltaTime;
        float t = moveTime == 0f ? 0f : MathX.Clamp01(currentMoveTime / moveTime);
        float s = MathX.Clamp01(1f - curvePath.Evaluate(t));
        var flat = startPoint + ((endPoint - startPoint) * t);
        Transform.Position = new Vector3(flat.X, startPoint.Y + ((endPoint.Y - startPoint.Y) * s), flat.Z);
        if (currentMoveTime >= moveTime)
        {
            isMoving = false;
            OnMovingFinished(value);
            Scene.Destroy(SceneObject);
        }
    }
}
