using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// Under the money counter: when pay lands the counter gives a little bounce and a "+N" drops out below it, stays fully
/// readable, then fades, its outline with it (so it never turns into a murky smear over the world). Pay landing close
/// together adds up into one "+N". Spending shows nothing.
/// </summary>
public sealed class IncomePop : Component
{
    public const float ShowSeconds = 1.3f;

    /// <summary>How far the "+N" slides down out of the counter as it appears.</summary>
    public const float DropCanvasUnits = 30f;

    /// <summary>The share of its time the "+N" shows at full strength before it fades.</summary>
    public const float SolidShare = 0.65f;

    [Designer]
    public Text? label;

    [Designer]
    public Transform? counter;

    private int lastIncome = int.MinValue;
    private int shownAmount;
    private float shownAt = float.NegativeInfinity;
    private Vector3 labelHome;
    private Color labelColour;
    private Color outlineColour;

    /// <summary>The "+N" now showing; 0 when none.</summary>
    public int ShownAmount => Scene.Clock.Time - shownAt < ShowSeconds ? shownAmount : 0;

    protected override void OnStart()
    {
        if (label is not null)
        {
            labelHome = label.Transform.LocalPosition;
            labelColour = label.Color;
            outlineColour = label.OutlineColor;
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
        // Pay of 5, then 3 within 0.9 s, shows "+8" and starts the full time again.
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
        // Eases down from the counter's edge onto its place in the first fifth of its time.
        float left = 1f - MathX.Clamp01(p / 0.2f);
        label.Transform.LocalPosition = labelHome + new Vector3(0f, DropCanvasUnits * left * left, 0f);
        float alpha = p <= SolidShare ? 1f : 1f - ((p - SolidShare) / (1f - SolidShare));
        label.Color = labelColour.WithAlpha(labelColour.A * alpha);
        label.OutlineColor = outlineColour.WithAlpha(outlineColour.A * alpha);
    }
}
