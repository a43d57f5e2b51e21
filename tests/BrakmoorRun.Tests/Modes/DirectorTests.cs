/*
 * Checks that a Director keeps one of its three virtual cameras active at a time and that the
 * CameraBrain follows it. The constructor puts the camera, brain and director on one object and
 * gives the director three camera objects. Operations switch these objects on and off at once,
 * while the brain picks up its active camera in the next frame.
 */
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Modes;

public sealed class DirectorTests : IDisposable
{
    private readonly TestWorld m_T = new();
    private readonly Director m_Director;
    private readonly CameraBrain m_Brain;

    public DirectorTests()
    {
        SceneObject obj = m_T.World.CreateObject("CameraBrain");
        obj.AddComponent<Camera>();
        m_Brain = obj.AddComponent<CameraBrain>();
        // With no blend time the brain can change camera within one frame, so a single step is
        // enough before reading it.
        m_Brain.defaultBlend = 0f;
        m_Director = obj.AddComponent<Director>();
        m_Director.camPlayer = Cam("Player", true);
        m_Director.camCharRun = Cam("CharRun", true);
        m_Director.camCharTravel = Cam("CharTravel", false);
    }

    public void Dispose() => m_T.Dispose();

    private VirtualCamera Cam(string name, bool active)
    {
        VirtualCamera cam = m_T.World.CreateObject(name).AddComponent<VirtualCamera>();
        cam.SceneObject.SetActive(active);
        return cam;
    }

    /// <summary>
    /// Joins the names of the active cameras, so comparing with one name also proves that the other
    /// two are off.
    /// </summary>
    private string Active()
    {
        VirtualCamera[] all = { m_Director.camPlayer!, m_Director.camCharRun!, m_Director.camCharTravel! };
        return string.Join(",", all.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Claims_the_instance_and_its_first_frame_takes_the_brain_and_turns_the_run_camera_off()
    {
        Assert.Same(m_Director, Director.instance);
        m_T.Step();
        Assert.Same(m_Brain, m_Director.brain);
        // Player and CharRun both start active; the first frame switches Player off and leaves
        // CharRun.
        Assert.Equal("CharRun", Active());
        Assert.Equal("CharRun", m_Brain.ActiveVirtualCamera!.SceneObject.Name);
    }

    [Theory]
    [InlineData("GameStart", "Player")]
    [InlineData("GameEnd", "CharRun")]
    [InlineData("setTravelCharSelection", "CharTravel")]
    [InlineData("setRunCharSelection", "CharRun")]
    public void Each_operation_leaves_exactly_its_camera_active_from_any_other(string operation, string expected)
    {
        m_T.Step();
        // Each operation is tried after all four, itself included, so the result must not depend
        // on which camera was active before.
        foreach (Action before in new Action[] { m_Director.GameStart, m_Director.GameEnd, m_Director.setTravelCharSelection, m_Director.setRunCharSelection })
        {
            before();
            // The method is found by its name, so renaming it on Director breaks the test data at
            // run time, not at compile time.
            typeof(Director).GetMethod(operation)!.Invoke(m_Director, null);
            Assert.Equal(expected, Active());
            m_T.Step();
            Assert.Equal(expected, m_Brain.ActiveVirtualCamera!.SceneObject.Name);
        }
    }

    [Fact]
    public void End_of_a_travel_run_returns_to_the_plain_selection_view()
    {
        m_T.Step();
        m_Director.setTravelCharSelection();
        m_Director.GameStart();
        // The end of the run goes to CharRun even though the run was started from the travel
        // selection.
        m_Director.GameEnd();
        Assert.Equal("CharRun", Active());
    }
}
