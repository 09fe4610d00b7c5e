using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIFanShapedScrollView
{
    /// <summary>One pooled item object and the slot and list entry it stands for.</summary>
    public class ItemInfo
    {
        private readonly RectTransform? m_rectTransform;
        private bool m_bUse;
        private int m_iInitIndex;
        private int m_iVirtualIndex = -1;
        private int m_iRelativeIndex;
        private int m_iActualIndex = -1;
        private bool m_bActive;
        private bool m_bRenderable;
        private bool m_bRecycle = true;

        /// <summary>Takes over a copy of the template as the item of slot <paramref name="iInitIndex"/>; the object starts switched off.</summary>
        public ItemInfo(RectTransform? transform, int iInitIndex)
        {
            m_rectTransform = transform;
            m_iInitIndex = iInitIndex;
            if (m_rectTransform is not null)
            {
                m_rectTransform.SceneObject.SetActive(false);
            }
        }

        public SceneObject? gameObject => m_rectTransform?.SceneObject;

        public RectTransform? transform => m_rectTransform;

        public bool use { get => m_bUse; set => m_bUse = value; }

        public int initIndex { get => m_iInitIndex; set => m_iInitIndex = value; }

        public int virtualIndex { get => m_iVirtualIndex; set => m_iVirtualIndex = value; }

        public int relativeIndex { get => m_iRelativeIndex; set => m_iRelativeIndex = value; }

        public int actualIndex { get => m_iActualIndex; set => m_iActualIndex = value; }

        public bool active { get => m_bActive; set => m_bActive = value; }

        public bool renderable { get => m_bRenderable; set => m_bRenderable = value; }

        public bool recycle { get => m_bRecycle; set => m_bRecycle = value; }

        public Vector3 localPosition
        {
            set
            {
                if (m_rectTransform is not null)
                {
                    m_rectTransform.LocalPosition = value;
                }
            }
        }

        public Vector3 localScale
        {
            set
            {
                if (m_rectTransform is not null)
                {
                    m_rectTransform.LocalScale = value;
                }
            }
        }

        public Vector2 anchoredPosition
        {
            set
            {
                if (m_rectTransform is not null)
                {
                    m_rectTransform.AnchoredPosition = value;
                }
            }
        }

        /// <summary>Switches the object to match <see cref="active"/>, touching it only when it differs.</summary>
        public void UpdateActive()
        {
            var go = gameObject;
            if (go is not null && EngineObject.IsAlive(go) && go.ActiveSelf != m_bActive)
            {
                go.SetActive(m_bActive);
            }
        }

        /// <summary>Gives the item its place in the window and the list entry it now shows.</summary>
        public void UpdateIndex(int iRelativeIndex, int iVirtualIndex, int iLength)
        {
            m_bUse = true;
            m_iVirtualIndex = iVirtualIndex;
            m_iRelativeIndex = iRelativeIndex;
            m_iActualIndex = Wrap(iVirtualIndex, iLength);
        }

        public void Destroy()
        {
            var go = gameObject;
            if (go is not null && EngineObject.IsAlive(go))
            {
                EngineObject.Destroy(go);
            }
        }

        /// <summary>The non-negative remainder of <paramref name="v"/> by <paramref name="n"/> (0 for an empty list).</summary>
        private static int Wrap(int v, int n)
        {
            if (n == 0)
            {
                return 0;
            }

            if (v < 0)
            {
                return ((v + 1) % n) + n - 1;
            }

            return v > n - 1 ? v % n : v;
        }
    }
}
