using Engine;

namespace Quorvel.UI;

public partial class RecycleListView
{
    /// <summary>The client's side of the list: which template shows a row, and how a holder shows it.</summary>
    public interface IHandler
    {
        /// <summary>
        /// The template whose copies display <paramref name="data"/>. Called for every row outside the band every
        /// frame, so it must be cheap and give the same template for the same data.
        /// </summary>
        SceneObject GetPrefab(object data);

        /// <summary>Fills <paramref name="holder"/> (a copy of the row's template) with <paramref name="data"/>.</summary>
        void UpdateView(object data, SceneObject holder);
    }
}
