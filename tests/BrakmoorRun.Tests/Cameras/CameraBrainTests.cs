/*
 * Checks how the camera brain picks among virtual cameras, blends from one to the next and follows
 * targets. The brain shares an object with the real camera, moves that object and sets the
 * camera's field of view once per frame, so each test arranges virtual cameras, steps the world
 * and reads the result from the rig. Cam builds the virtual cameras, and Mover and LateMover move
 * targets at different points of a frame. Many expected values depend on whole frames of 1/60 s.
 */
using System.Numerics;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Cameras;

public class CameraBrainTests : IDisposable
{
    private readonly TestWorld m_Test = new();
    private readonly CameraBrain m_Brain;
    private readonly Camera m_Camera;

    public CameraBrainTests()
    {
        SceneObject rig = m_Test.World.CreateObject("MainCamera");
        m_Camera = rig.AddComponent<Camera>();
        m_Brain = rig.AddComponent<CameraBrain>();
        // With a linear curve the weight equals the elapsed share of the blend, so the middle
        // values can be worked out by hand.
        m_Brain.blendCurve = BlendCurve.Linear;
    }

    public void Dispose() => m_Test.Dispose();

    private VirtualCamera Cam(string name, Vector3 position, int priority = 10, float fov = 60f, bool active = true)
    {
        SceneObject obj = m_Test.World.CreateObject(name);
        // Switched off before the component is added, so the camera is not activated on creation.
        // The test then decides when it becomes active, which settles ties.
        if (!active)
        {
            obj.SetActive(false);
        }
        obj.Node.Position = position;
        VirtualCamera cam = obj.AddComponent<VirtualCamera>();
        cam.priority = priority;
        cam.fieldOfView = fov;
        return cam;
    }

    [Fact]
    public void TheActiveCameraWithTheHighestPriorityWinsAndTheLatestActivatedBreaksTies()
    {
        // Without blending the rig stands at the winner's position in the same frame.
        m_Brain.defaultBlend = 0f;
        VirtualCamera a = Cam("A", new Vector3(1, 0, 0));
        VirtualCamera b = Cam("B", new Vector3(2, 0, 0), active: false);
        VirtualCamera high = Cam("High", new Vector3(3, 0, 0), priority: 20, active: false);

        var shown = new List<string>();
        void Frame()
        {
            m_Test.Step();
            // Records the winner after each frame, so the whole sequence can be compared at the
            // end.
            shown.Add(m_Brain.ActiveVirtualCamera?.Name ?? "none");
        }

        Frame();
        b.SceneObject.SetActive(true);
        Frame();
        // Off and on again between two frames is enough to make A the latest activated, so it
        // overtakes B at the same priority of 10.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Frame();
        high.SceneObject.SetActive(true);
        Frame();
        // With High and A both off, the brain falls back to B, which has been active all along but
        // was outranked.
        high.SceneObject.SetActive(false);
        a.SceneObject.SetActive(false);
        Frame();

        Assert.Equal(new[] { "A", "B", "A", "High", "B" }, shown);
        Assert.Equal(new Vector3(2, 0, 0), m_Brain.Node.Position);
    }

    [Fact]
    public void AChangeBlendsPositionRotationAndFieldOfViewOverTheDefaultTime()
    {
        m_Brain.defaultBlend = 1f;
        VirtualCamera from = Cam("From", new Vector3(0, 0, 0), fov: 40f);
        VirtualCamera to = Cam("To", new Vector3(10, 4, 0), fov: 80f, active: false);
        to.Node.Rotation = EngineMath.Euler(0, 90, 0);
        m_Test.Step();
        Assert.Equal(40f, m_Camera.fieldOfView);

        // Both switches happen before one step, so the brain sees a single change. The blend still
        // starts from the camera that is now inactive.
        from.SceneObject.SetActive(false);
        to.SceneObject.SetActive(true);
        m_Test.Step();
        Assert.True(m_Brain.IsBlending);
        // The frame that notices the change shows weight 0, so the rig has not moved yet.
        Assert.Equal(Vector3.Zero, m_Brain.Node.Position);

        // Thirty frames are half of the one-second blend: half of (10, 4, 0) is (5, 2, 0), and the
        // field of view is midway between 40 and 80.
        m_Test.Step(30);
        Assert.Equal(0.5f, m_Brain.BlendWeight, 3);
        AssertNear(new Vector3(5, 2, 0), m_Brain.Node.Position);
        Assert.Equal(60f, m_Camera.fieldOfView, 2);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(m_Brain.Node.Rotation, EngineMath.Euler(0, 45, 0))) > 0.9999f, "turned halfway");

        // One frame more than the remaining thirty, so rounding in the summed frame times cannot
        // leave the blend just short of its end.
        m_Test.Step(31);
        Assert.False(m_Brain.IsBlending);
        AssertNear(new Vector3(10, 4, 0), m_Brain.Node.Position);
        Assert.Equal(80f, m_Camera.fieldOfView);
    }

    [Fact]
    public void EaseInOutIsHalfwayAtHalfTimeButSlowerAtTheStart()
    {
        m_Brain.blendCurve = BlendCurve.EaseInOut;
        m_Brain.defaultBlend = 1f;
        VirtualCamera from = Cam("From", Vector3.Zero);
        VirtualCamera to = Cam("To", new Vector3(10, 0, 0), active: false);
        m_Test.Step();
        from.SceneObject.SetActive(false);
        to.SceneObject.SetActive(true);
        m_Test.Step();

        m_Test.Step(15);
        // A quarter of the way through, a linear blend would stand at 2.5. The upper bound of 2
        // demands a slower start, and the lower one demands that it has begun.
        Assert.InRange(m_Brain.Node.Position.X, 0.5f, 2.0f);
        m_Test.Step(15);
        Assert.Equal(5f, m_Brain.Node.Position.X, 2);
    }

    /// <summary>
    /// Without a matching entry the brain's own default of 1 s applies, and an entry for the
    /// opposite direction does not match. An exact pair beats a wildcard listed before it. Where
    /// two wildcards match, the entry for leaving Run gives the 2 s.
    /// </summary>
    [Theory]
    // custom blends, then the expected time from "Run" to "Select"
    [InlineData("", 1f)]
    [InlineData("Run>Select=0.25", 0.25f)]
    [InlineData("Select>Run=3", 1f)]
    [InlineData("Run>*=2;*>Select=4", 2f)]
    [InlineData("*>Select=4", 4f)]
    [InlineData("*>Select=4;Run>Select=0", 0f)]
    public void PerPairBlendsOverrideTheDefault(string blends, float expected)
    {
        // The empty row yields no entries at all, so the list of custom blends stays empty.
        foreach (string entry in blends.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] pair = entry.Split('=');
            string[] names = pair[0].Split('>');
            // Parsed with the invariant culture, so that 0.25 reads the same on a machine whose
            // decimal separator is a comma.
            m_Brain.customBlends.Add(new CameraBlend(names[0], names[1], float.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        VirtualCamera run = Cam("Run", Vector3.Zero);
        VirtualCamera select = Cam("Select", Vector3.One);

        Assert.Equal(expected, m_Brain.BlendTimeFor(run, select));
    }

    [Fact]
    public void AZeroBlendCutsAndTheFirstCameraIsNeverBlendedTo()
    {
        // A long default, so that a blend to the first camera would show. There is nothing to
        // blend from, so the brain goes straight to it.
        m_Brain.defaultBlend = 2f;
        Cam("First", new Vector3(5, 0, 0));
        m_Test.Step();
        Assert.False(m_Brain.IsBlending);
        Assert.Equal(new Vector3(5, 0, 0), m_Brain.Node.Position);
    }

    [Fact]
    public void LookAtAimsAtTheTargetAndFollowKeepsTheOffsetInTheTargetsFrame()
    {
        SceneObject runner = m_Test.World.CreateObject("Runner");
        runner.Node.Position = new Vector3(0, 0, 20);
        runner.Node.Rotation = EngineMath.Euler(0, 90, 0);
        VirtualCamera cam = Cam("Chase", Vector3.Zero);
        cam.follow = runner.Node;
        cam.lookAt = runner.Node;
        cam.followOffset = new Vector3(0, 2, -6);
        // Aims 2 above the runner, which is the camera's own height, so the view is level and
        // exactly along +x.
        cam.lookAtOffset = new Vector3(0, 2, 0);
        m_Test.Step();

        // Turned to face +x, "behind" is −x.
        AssertNear(new Vector3(-6, 2, 20), m_Brain.Node.Position);
        AssertNear(Vector3.UnitX, m_Brain.Node.Forward);

        // In world space the runner's turn no longer counts: (0, 0, 20) + (0, 2, -6) = (0, 2, 14).
        // From there the runner itself lies in direction (0, -2, 6).
        cam.followSpace = FollowSpace.World;
        cam.lookAtOffset = Vector3.Zero;
        m_Test.Step();
        AssertNear(new Vector3(0, 2, 14), m_Brain.Node.Position);
        AssertNear(Vector3.Normalize(new Vector3(0, -2, 6)), m_Brain.Node.Forward);
    }

    [Fact]
    public void LookAtRetargetsToTheChosenModel()
    {
        VirtualCamera cam = Cam("Selection", new Vector3(0, 1, -5));
        SceneObject left = m_Test.World.CreateObject("Left");
        left.Node.Position = new Vector3(-5, 1, 0);
        SceneObject right = m_Test.World.CreateObject("Right");
        right.Node.Position = new Vector3(5, 1, 0);

        cam.lookAt = left.Node;
        m_Test.Step();
        // The direction to the left model is (-5, 0, 5), which is about -0.71 in x when
        // normalized.
        Assert.True(m_Brain.Node.Forward.X < -0.5f);
        // Only the target changes, not the active camera, so the new aim holds in the next frame
        // without a blend.
        cam.lookAt = right.Node;
        m_Test.Step();
        AssertNear(Vector3.Normalize(new Vector3(5, 0, 5)), m_Brain.Node.Forward);
    }

    [Fact]
    public void DampedFollowLagsThenSettles()
    {
        SceneObject target = m_Test.World.CreateObject("Target");
        VirtualCamera cam = Cam("Chase", Vector3.Zero);
        cam.follow = target.Node;
        cam.followOffset = Vector3.Zero;
        cam.followDamping = 0.1f;
        // The first frame puts the camera on the target, so the jump that follows is the only
        // distance left to catch up.
        m_Test.Step();
        target.Node.Position = new Vector3(10, 0, 0);
        m_Test.Step();
        // The range rules out both a camera that ignored the jump and one that went straight to
        // 10.
        Assert.InRange(m_Brain.Node.Position.X, 0.5f, 9f);
        m_Test.StepSeconds(2f);
        Assert.Equal(10f, m_Brain.Node.Position.X, 2);
    }

    [Fact]
    public void TheBrainSeesTargetsWhereTheFrameLeftThem()
    {
        SceneObject target = m_Test.World.CreateObject("Runner");
        target.AddComponent<Mover>().step = new Vector3(0, 0, 1);
        VirtualCamera cam = Cam("Chase", Vector3.Zero);
        cam.follow = target.Node;
        cam.followOffset = new Vector3(0, 2, -6);
        // One that moves its target late, after the brain was activated, asks the brain to run after it.
        SceneObject late = m_Test.World.CreateObject("LateRunner");
        LateMover lateMover = late.AddComponent<LateMover>();
        lateMover.brain = m_Brain;

        m_Test.Step(3);
        // Three updates bring the target to z = 3, and the offset of -6 puts the camera at -3. A
        // brain that ran before the frame's movement would be one unit behind, at -4.
        AssertNear(new Vector3(0, 2, -3), m_Brain.Node.Position);

        cam.follow = late.Node;
        // The late runner has moved since the first frame, so this fourth step takes it to z = 4
        // and the camera to -2. Without the request to the brain the camera could show the
        // runner's place from the frame before.
        m_Test.Step();
        AssertNear(new Vector3(0, 2, -6 + 4), m_Brain.Node.Position);
    }

    private sealed class Mover : Component
    {
        public Vector3 step;

        /// <summary>
        /// Moves during the normal update, which comes before the late update, so the brain needs
        /// no extra call to see it.
        /// </summary>
        protected override void OnUpdate() => Node.Position += step;
    }

    private sealed class LateMover : Component
    {
        public CameraBrain? brain;

        protected override void OnLateUpdate()
        {
            Node.Position += Vector3.UnitZ;
            // Has to follow the move, as the brain reads the target's position when it is called.
            // Without a brain set, the object only moves.
            brain?.ManualUpdate();
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Allows a distance of 0.001, because positions and directions worked out through
        // rotations and blends carry rounding errors.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
