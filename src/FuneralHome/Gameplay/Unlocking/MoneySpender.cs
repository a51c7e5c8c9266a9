/*
 * Takes one pile's value from the income at launch and sends a copy of the pile template flying to
 * a zone; the landing comes later, as an event that the paying Unlocker listens to.
 */
using System.Numerics;
using Engine;

/// <summary>On the worker: launches money piles at unlock zones and takes their value from the money.</summary>
public sealed class MoneySpender : Component
{
    public event Action<int> OnMoneyPileMovingFinished = delegate { };

    [Designer]
    public MoneyPile? moneyPilePrefab;

    [Designer]
    public Transform? startPoint;

    public bool CanSpendMoney(out int value)
    {
        // Set even when the answer is false: 0 without a prefab.
        value = moneyPilePrefab?.value ?? 0;
        return Service<IncomeUI>() is { } income && moneyPilePrefab is not null && income.CurrentIncome >= value;
    }

    public void SpendMoney(Vector3 endPoint)
    {
        var income = Service<IncomeUI>();
        if (income is null || moneyPilePrefab is null || income.CurrentIncome < moneyPilePrefab.value)
        {
            // Refusal is silent, so Unlocker, which counts the pile as paid after this call, asks
            // CanSpendMoney first.
            return;
        }
        var origin = startPoint?.Position ?? Transform.Position;
        var pile = Scene.Copy(moneyPilePrefab, origin, Quaternion.Identity);
        pile.SetEndPoint(endPoint);
        pile.StartCurvePath();
        pile.OnMovingFinished += RaiseLanded;
        income.SpendMoney(moneyPilePrefab.value);
    }

    private void RaiseLanded(int landedValue) => OnMoneyPileMovingFinished(landedValue);
}
