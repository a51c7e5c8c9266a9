/*
 * Turns runs into list rows: the list gets the row template from ResultListHandler, which later
 * passes each run to the ResultRowView on the row object it is given.
 */
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Showcase;

/// <summary>The parts of one results row; the list's handler fills a copy of it per shown run.</summary>
public sealed class ResultRowView : Component
{
    [Designer]
    public Text? number;

    [Designer]
    public Text? yard;

    [Designer]
    public Text? outcome;

    [Designer]
    public Text? time;

    [Designer]
    public Image? badge;

    public RunResult? Shown { get; private set; }

    /// <summary>
    /// Sets all five parts each time, so a reused row keeps nothing of its previous run. Every part
    /// must be assigned beforehand. A time of 12.34 reads "12.3 s".
    /// </summary>
    public void Show(RunResult result)
    {
        Shown = result;
        number!.Content = result.IsSample ? "sample" : "#" + result.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yard!.Content = result.YardName;
        outcome!.Content = result.Won ? "CLEARED" : "CAUGHT";
        outcome.Color = result.Won ? ShowcaseLook.Teal : ShowcaseLook.Coral;
        badge!.Color = (result.Won ? ShowcaseLook.Teal : ShowcaseLook.Coral).WithAlpha(0.22f);
        time!.Content = result.Seconds.ToString("0.0 s", System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows every run with copies of one row template.</summary>
public sealed class ResultListHandler(SceneObject rowTemplate) : RecycleListView.IHandler
{
    public SceneObject GetPrefab(object data) => rowTemplate;

    /// <summary>
    /// The cast throws for any item that is not a RunResult.
    /// </summary>
    public void UpdateView(object data, SceneObject holder) =>
        holder.GetComponent<ResultRowView>()!.Show((RunResult)data);
}
