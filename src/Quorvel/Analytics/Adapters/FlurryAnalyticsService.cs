namespace Quorvel.Analytics;

/// <summary>The Flurry adapter; its SDK is not part of this build (switch <c>Quorvel_Flurry</c> off), so it sends nothing.</summary>
[OptionalDependency("FlurrySdk.Flurry", "Quorvel_Flurry")]
public class FlurryAnalyticsService : AnalyticsService
{
#if Quorvel_Flurry
#error The Flurry SDK is not part of this build; turn Quorvel_Flurry off.
#endif

    /// <summary>Logs the event by key.</summary>
    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData)
    {
    }
}
