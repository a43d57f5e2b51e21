using System.Collections;
using System.Numerics;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Props;

/// <summary>Door leaves that slide open, along their local x, when the runner enters the door's trigger volume.</summary>
public class AutomaticSlidingDoor : Component
{
    private const float k_StepPerFrame = 1f;
    private const float k_CloseEnough = 0.2f;

    public SceneNode[] slidingDoors = Array.Empty<SceneNode>();
    public float[] closePosition = Array.Empty<float>();
    public float[] openPosition = Array.Empty<float>();

    // One slide per leaf, restarted at each opening: doors come back with every pooled segment.
    private LeafSlide[] m_Slides = Array.Empty<LeafSlide>();

    protected override void OnStart()
    {
        int count = Math.Min(slidingDoors.Length, closePosition.Length);
        for (int i = 0; i < count; i++)
        {
            Vector3 p = slidingDoors[i].LocalPosition;
            slidingDoors[i].LocalPosition = new Vector3(closePosition[i], p.Y, p.Z);
        }
    }

    // Made with each copy (the pools copy doors while the run loads), so the first opening mid-run allocates nothing.
    protected override void OnCloned(Component source, CloneMap map) => MakeSlides();

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (other.GetComponent<CharacterCollider>() == null)
        {
            return;
        }
        int count = MakeSlides();
        for (int i = 0; i < count; i++)
        {
            RunTask(m_Slides[i].Restart(slidingDoors[i], openPosition[i]));
        }
    }

    private int MakeSlides()
    {
        int count = Math.Min(slidingDoors.Length, openPosition.Length);
        if (m_Slides.Length != count)
        {
            m_Slides = new LeafSlide[count];
        }
        for (int i = 0; i < count; i++)
        {
            m_Slides[i] ??= new LeafSlide();
        }
        return count;
    }

    /// <summary>
    /// Slides one leaf to <paramref name="x"/> by a fixed step per frame. The loop tests the position
    /// read before the last move, so the leaf ends exactly on its target and a leaf already within
    /// reach of it stays put.
    /// </summary>
    public static IEnumerator OpenDoor(SceneNode leaf, float x) => new LeafSlide().Restart(leaf, x);

    private sealed class LeafSlide : IEnumerator
    {
        private SceneNode? m_Leaf;
        private float m_X;
        private Vector3 m_P;
        private Vector3 m_Goal;

        public object Current => Wait.EndOfFrame;

        public LeafSlide Restart(SceneNode leaf, float x)
        {
            m_Leaf = leaf;
            m_X = x;
            m_P = leaf.LocalPosition;
            m_Goal = new Vector3(x, m_P.Y, m_P.Z);
            return this;
        }

        public bool MoveNext()
        {
            if (m_Leaf == null || MathF.Abs(m_P.X - m_X) <= k_CloseEnough)
            {
                return false;
            }
            m_P = m_Leaf.LocalPosition;
            m_Leaf.LocalPosition = EngineMath.MoveTowards(m_P, m_Goal, k_StepPerFrame);
            return true;
        }

        public void Reset()
        {
            if (m_Leaf != null)
            {
                Restart(m_Leaf, m_X);
            }
        }
    }
}
