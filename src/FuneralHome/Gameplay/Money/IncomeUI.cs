using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// The money counter: shows the total in its short form, flies money icons from the world to the counter and
/// credits each one when it lands, and reports every new total to the save owner.
/// </summary>
public sealed class IncomeUI : Component, IPendingMoney
{
    public const float FlightSeconds = 1f;

    /// <summary>The icon beside the total: template of the flying icons and where they land.</summary>
    [Designer]
    public SceneObject? moneyIcon;

    /// <summary>Lowest money a game starts with.</summary>
    [Designer]
    public int startingIncome;

    private int currentIncome;
    private int moneyInFlight;
    private Text? incomeText;

    /// <summary>
    /// For callers outside a scene: the one of the scene running this frame or hook, else of the one scene alive (see
    /// <see cref="Singleton{T}"/>). The game's components ask their own scene: <c>Service&lt;IncomeUI&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the game's own code asks its scene.
    public static IncomeUI? Instance
    {
        get => Singleton<IncomeUI>.Current;
        set => Singleton<IncomeUI>.Assign(value);
    }
#pragma warning restore RS0030

    public int CurrentIncome => currentIncome;

    /// <summary>What the icons still flying will add when they land.</summary>
    public int PendingMoney => moneyInFlight;

    /// <summary>Flies one icon worth <paramref name="amount"/> from <paramref name="worldPoint"/>; the money counts when it lands.</summary>
    public void SpawnMoney(Vector3 worldPoint, int amount)
    {
        var camera = Scene.Cameras.Main;
        if (moneyIcon is null || camera is null)
        {
            ChangeIncome(amount);
            return;
        }
        moneyInFlight += amount;
        var screen = camera.WorldToScreenPoint(worldPoint);
        var icon = Scene.Copy(moneyIcon, new Vector3(screen.X, screen.Y, 0f), moneyIcon.Transform.Rotation, Transform.Parent);
        icon.Transform.Move(moneyIcon.Transform.Position, FlightSeconds).OnComplete(() =>
        {
            Scene.Destroy(icon);
            moneyInFlight -= amount;
            ChangeIncome(amount);
            Service<SoundManager>()?.PlayTakingMoneySound();
        });
    }

    /// <summary>Lowers the money by <paramref name="amount"/> when there is enough; false and no change otherwise.</summary>
    public bool SpendMoney(int amount)
    {
        if ((long)currentIncome - amount < 0)
        {
            return false;
        }
        ChangeIncome(-amount);
        return true;
    }

    public void ChangeIncome(int amount)
    {
        // Saturates: a hand-edited balance near the largest value must not wrap round to a debt when paid more.
        currentIncome = (int)Math.Clamp((long)currentIncome + amount, int.MinValue, int.MaxValue);
        ShowIncome();
        Service<DataSaver>()?.SaveIncome(currentIncome);
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        incomeText = GetComponentInChildren<Text>();
        currentIncome = Math.Max(startingIncome, Service<DataSaver>()?.GetIncome() ?? startingIncome);
        ShowIncome();
    }

    private void ShowIncome()
    {
        if (incomeText is not null)
        {
            incomeText.Content = NumberRoundingHelper.RoundedNumberText(currentIncome);
        }
    }
}
