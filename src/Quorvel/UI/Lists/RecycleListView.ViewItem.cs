using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.UI;

public partial class RecycleListView
{
    /// <summary>One row: the client's data, its last measured height and the holder showing it, if any.</summary>
    public class ViewItem
    {
        /// <summary>The row's data.</summary>
        public object data;

        // Kept while the row has no holder, so a row scrolled out keeps its measured size.
        private float height;

        /// <summary>The row object showing it while in view; null otherwise.</summary>
        public UiRect? rectTf;

        private float localPos;

        /// <summary>A row for <paramref name="data"/>.</summary>
        public ViewItem(object data)
        {
            this.data = data;
        }

        /// <summary>Measured height plus one unit, so rows sit one unit apart and a row never shown counts 1.</summary>
        public float Height => height + 1f;

        /// <summary>Offset of the row's top from the top of the content, as of the last frame update.</summary>
        public float LocalPos => localPos;

        /// <summary>Sets where the row sits along the list.</summary>
        public void UpdateLocalPos(float localPos) => this.localPos = localPos;

        /// <summary>Measures the row's height from its row object.</summary>
        public void UpdateHeight()
        {
            if (rectTf is not null)
            {
                height = rectTf.Height;
            }
        }

        /// <summary>Detaches the holder from the row and returns its object, or null when the row had none.</summary>
        public SceneObject? GetObjectHolderForRecycle()
        {
            var holder = rectTf?.SceneObject;
            rectTf = null;
            return holder;
        }

        /// <summary>Puts the holder's top at the row's place for the scroll offset <paramref name="viewPos"/>; x is kept.</summary>
        public void UpdatePosition(float viewPos)
        {
            if (rectTf is null)
            {
                return;
            }
            var anchored = rectTf.AnchoredPosition;
            rectTf.AnchoredPosition = new Vector2(anchored.X, viewPos - localPos);
        }
    }
}
