using System.Collections;
using System.Globalization;
using Engine;
using Engine.Physics;
using Engine.UI;

/// <summary>
/// An unlock zone: while the worker stands in it, money leaves pile by pile until the price is paid; the landing of a
/// pile that finds the price at 0 opens the zone.
/// </summary>
public sealed class Unlocker : Component, IPendingMoney
{
    public event Action<Unlocker> OnUnlocked = delegate { };

    [Designer]
    public WorldLabel? priceText;

    [Designer]
    public TriggerEvent? trigger;

    [Designer]
    public float moneyTakingDelay = 0.1f;

    private int price;
    private Routine? crTakingMoney;
    private MoneySpender? moneySpender;
    private bool isUnlocked;
    private int paidIn;

    public int Price => price;

    public bool IsUnlocked => isUnlocked;

    /// <summary>
    /// Paid into this zone so far, while it is not open. The lowered price lives in memory only, so the saved money
    /// counts this back and a restart brings the zone back at its full price with the player's money whole.
    /// </summary>
    public int PendingMoney => isUnlocked ? 0 : paidIn;

    protected override void OnCreate()
    {
        if (trigger is not null)
        {
            trigger.OnTriggerEnteredEvent += HandlePlayerEntered;
            trigger.OnTriggerExitedEvent += HandlePlayerExited;
        }
    }

    protected override void OnDestroyed()
    {
        if (trigger is not null)
        {
            trigger.OnTriggerEnteredEvent -= HandlePlayerEntered;
            trigger.OnTriggerExitedEvent -= HandlePlayerExited;
        }
        Unsubscribe();
    }

    public void SetPrice(int price)
    {
        this.price = Math.Max(0, price);
        ShowPrice();
    }

    private void HandlePlayerEntered(Collider playerCollider)
    {
        var spender = playerCollider.SceneObject.GetComponent<MoneySpender>();
        if (spender is null || isUnlocked)
        {
            return;
        }
        Unsubscribe();
        moneySpender = spender;
        moneySpender.OnMoneyPileMovingFinished += HandlePileLanded;
        StopRoutine(crTakingMoney);
        crTakingMoney = StartRoutine(CRTakingMoney());
    }

    private void HandlePlayerExited(Collider playerCollider)
    {
        if (moneySpender is null || playerCollider.SceneObject != moneySpender.SceneObject)
        {
            return;
        }
        StopRoutine(crTakingMoney);
        crTakingMoney = null;
        // Once the price is paid the last piles are already in the air: keep listening so their landing opens the
        // zone, or the money would be spent without the grave ever opening.
        if (price > 0)
        {
            Unsubscribe();
        }
    }

    private IEnumerator CRTakingMoney()
    {
        var wait = new WaitSeconds(moneyTakingDelay);
        while (price > 0 && moneySpender.IsAlive() && moneySpender!.CanSpendMoney(out int pileValue))
        {
            moneySpender.SpendMoney(Transform.Position);
            paidIn += pileValue;
            price = Math.Max(price - pileValue, 0);
            yield return wait;
        }
    }

    private void HandlePileLanded(int landedValue)
    {
        ShowPrice();
        if (price <= 0 && !isUnlocked)
        {
            isUnlocked = true;
            OnUnlocked(this);
            Unsubscribe();
        }
    }

    private void Unsubscribe()
    {
        if (moneySpender is not null)
        {
            moneySpender.OnMoneyPileMovingFinished -= HandlePileLanded;
            moneySpender = null;
        }
    }

    private void ShowPrice()
    {
        if (priceText is not null)
        {
            priceText.Content = price.ToString(CultureInfo.InvariantCulture);
        }
    }
}
