namespace Quorvel.Analytics;

/// <summary>
/// The Adjust adapter. Its events need setting up on the service's dashboard first, so it sends nothing and says so;
/// its SDK is not part of this build (switch <c>Quorvel_Adjust</c> off).
/// </summary>
[OptionalDependency("AdjustSdk.Adjust", "Quorvel_Adjust")]
public class AdjustAnalyticsService : AnalyticsService
{
#if Quorvel_Adjust
#error The Adjust SDK is not part of this build; turn Quorvel_Adjust off.
#endif

    /// <summary>Logs that the event is not sent: Adjust events need setting up on its dashboard first.</summary>
    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) =>
        logger.Log("Not actually logging since log event required setup on dashboard");
}
