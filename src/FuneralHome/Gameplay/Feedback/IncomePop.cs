using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// Beside the money counter: when pay lands the counter gives a little bounce and a "+N" rises and fades over it. Pay
/// landing close together adds up into one "+N". Spending shows nothing.
/// </summary>
public sealed class IncomePop : Component
{
    public const float ShowSeconds = 0.9f;
    public const float RiseCanvasUnits = 70f;

    [Designer]
    public Text? label;

    [Designer]
    public Transform? counter;

    private int lastIncome = int.MinValue;
    private int shownAmount;
    private float shownAt = float.NegativeInfinity;
    private Vector3 labelHome;

    /// <summary>The "+N" now showing; 0 when none.</summary>
    public int ShownAmount => Scene.Clock.Time - shownAt < ShowSeconds ? shownAmount : 0;

    protected override void OnStart()
    {
        if (label is not null)
        {
            labelHome = label.Transform.LocalPosition;
            label.Enabled = false;
        }
    }

    protected override void OnFrameUpdate()
    {
        if (Service<IncomeUI>() is not { } income)
        {
            return;
        }
        int now = income.CurrentIncome;
        if (lastIncome != int.MinValue && now > lastIncome)
        {
            Pop(now - lastIncome);
        }
        lastIncome = now;
        Fade();
    }

    private void Pop(int amount)
    {
        float t = Scene.Clock.Time;
        shownAmount = t - shownAt < ShowSeconds ? shownAmount + amount : amount;
        shownAt = t;
        if (label is not null)
        {
            label.Content = "+" + shownAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Enabled = true;
        }
        if (counter is not null)
        {
            counter.LocalScale = new Vector3(1.12f);
            counter.Scale(1f, 0.25f);
        }
    }

    private void Fade()
    {
        if (label is null || !label.Enabled)
        {
            return;
        }
        float age = Scene.Clock.Time - shownAt;
        if (age >= ShowSeconds)
        {
            label.Enabled = false;
            return;
        }
        float p = age / ShowSeconds;
        label.Transform.LocalPosition = labelHome + new Vector3(0f, RiseCanvasUnits * p, 0f);
        label.Color = label.Color.WithAlpha(1f - (p * p));
    }
}
