using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The user interface: the canvases, their layout, the pointer, and the frame's draw list. The pointer
/// is processed right after the input poll (so a press on an element is captured before game code
/// reads the touch); layout and drawing run after the late callbacks.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World m_World;
    // Sized for the busiest screen, so a popup or a tutorial showing up does not grow it mid-run.
    private readonly List<UiDrawCommand> m_DrawList = new(1024);
    private readonly List<Canvas> m_Canvases = new();
    private int m_ActivationCounter;

    internal UiSystem(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    /// <summary>This frame's user interface, in drawing order (filled by <see cref="Update"/>).</summary>
    public List<UiDrawCommand> DrawList => m_DrawList;

    /// <summary>The host's text measurement; an estimate when headless.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    /// <summary>The active canvases, in drawing order after the last layout pass.</summary>
    public IReadOnlyList<Canvas> Canvases => m_Canvases;

    /// <summary>
    /// Lays out every active canvas now, so rectangles and layout groups' children are current (for
    /// code that reads positions in the same frame it changed the interface).
    /// </summary>
    public void ForceLayout() => RunPass(emit: false);

    internal void Update() => RunPass(emit: true);

    internal void RegisterCanvas(Canvas canvas)
    {
        canvas.activationIndex = m_ActivationCounter++;
        m_Canvases.Add(canvas);
    }

    internal void UnregisterCanvas(Canvas canvas) => m_Canvases.Remove(canvas);

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < m_Canvases.Count; i++)
        {
            Canvas c = m_Canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, m_Canvases[j]))
            {
                m_Canvases[j + 1] = m_Canvases[j];
                j--;
            }
            m_Canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.activationIndex < b.activationIndex);

    private static bool IsNested(Canvas canvas)
    {
        for (SceneNode? n = canvas.Node.Parent; n != null; n = n.Parent)
        {
            if (n.SceneObject.GetComponent<Canvas>() is { Enabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The turn about z of a rotation, in degrees, counter-clockwise with y up.</summary>
    private static float ZAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * EngineMath.Rad2Deg;
}
