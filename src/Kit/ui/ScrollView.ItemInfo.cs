/*
 * Ties one pooled scene object to the list entry it currently shows. UpdatePosition in the pool
 * code first decides on active, position and indices, and then has UpdateActive carry the decision
 * over to the scene object. If the copied object has no RectTransform, transform is null and the
 * members skip their scene work.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    /// <summary>One pooled item object and the entry it shows.</summary>
    public sealed class ItemInfo
    {
        public RectTransform? transform;

        /// <summary>Unwrapped entry index (may run past the ends of a looping list).</summary>
        public int virtualIndex;

        /// <summary>Entry index wrapped into 0 … count − 1.</summary>
        public int actualIndex;

        /// <summary>
        /// Only the wanted state: a layout pass may clear and set it again without toggling the
        /// scene object, until UpdateActive applies it.
        /// </summary>
        public bool active;

        /// <summary>The render event is due.</summary>
        public bool renderable;

        public ItemInfo(RectTransform? transform)
        {
            this.transform = transform;
            if (transform is not null)
            {
                // Items are placed from the content's top-left corner by their centres.
                transform.AnchorMin = new Vector2(0f, 1f);
                transform.AnchorMax = new Vector2(0f, 1f);
                transform.Pivot = new Vector2(0.5f, 0.5f);
                transform.SceneObject.SetActive(false);
            }

            // No entry window contains int.MaxValue, since its end is exclusive, so a new item
            // counts as free in its first layout pass.
            virtualIndex = int.MaxValue;
            actualIndex = int.MaxValue;
            active = false;
        }

        public Vector2 position
        {
            set
            {
                if (transform is not null)
                {
                    transform.AnchoredPosition = value;
                }
            }
        }

        public float scale
        {
            set
            {
                if (transform is not null)
                {
                    transform.LocalScale = new Vector3(value, value, value);
                }
            }
        }

        public void UpdateActive()
        {
            if (transform is not null && transform.SceneObject.ActiveSelf != active)
            {
                transform.SceneObject.SetActive(active);
            }
        }

        /// <summary>
        /// Keeps the unwrapped index for window tests and derives the entry from it: with 5
        /// entries, 7 becomes 2 and -1 becomes 4.
        /// </summary>
        public void UpdateIndex(int virIdx, int len)
        {
            virtualIndex = virIdx;
            // An empty list has nothing to wrap into, and a remainder by zero would throw.
            if (len == 0)
            {
                actualIndex = 0;
                return;
            }

            actualIndex = ScrollViewPool.GetLoopPosition(virIdx, len);
            if (transform is not null)
            {
                transform.SceneObject.Name = actualIndex.ToString(CultureInfo.InvariantCulture);
            }
        }

        /// <summary>
        /// Leaves the reference in place, so the caller must also drop this item from the pool, as
        /// SetTemplate does.
        /// </summary>
        public void Destroy()
        {
            if (transform is not null)
            {
                EngineObject.Destroy(transform.SceneObject);
            }
        }
    }
}
