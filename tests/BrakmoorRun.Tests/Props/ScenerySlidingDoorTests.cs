/*
 * Tests the sliding door at two levels. The first tests run the OpenDoor routine alone on a single
 * leaf, with an empty component as the task's host, and follow its position frame by frame. The
 * last builds a whole gate with a trigger volume and two leaves, then moves a visitor into it to
 * see whether the door opens. Expected positions follow from a step of one unit a frame, cut short
 * at the target.
 */
using System.Numerics;
using BrakmoorRun.Game.Props;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Props;

public sealed class ScenerySlidingDoorTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    [Fact]
    public void ALeafMovesOneUnitAFrameAndEndsExactlyOnItsOpenPosition()
    {
        SceneObject leaf = m_T.World.CreateObject("Leaf");
        leaf.Node.LocalPosition = new Vector3(0f, 1f, 2f);
        var owner = m_T.Create<Marker>("Owner");

        TimedTask task = owner.StartTask(AutomaticSlidingDoor.OpenDoor(leaf.Node, 2.5f));
        // The first sample is already 1, because StartTask runs the routine up to its first yield
        // and that part makes a move.
        var seen = new List<float> { leaf.Node.LocalPosition.X };
        var done = new List<bool> { task.IsDone };
        for (int frame = 0; frame < 5; frame++)
        {
            m_T.Step();
            seen.Add(leaf.Node.LocalPosition.X);
            done.Add(task.IsDone);
        }

        // Three moves reach 2.5; a fourth changes nothing, and the fifth test ends the task.
        Assert.Equal(new[] { 1f, 2f, 2.5f, 2.5f, 2.5f, 2.5f }, seen);
        Assert.Equal(new[] { false, false, false, false, true, true }, done);
        Assert.Equal(new Vector3(2.5f, 1f, 2f), leaf.Node.LocalPosition);
    }

    [Fact]
    public void ALeafAlreadyNearItsOpenPositionDoesNotMove()
    {
        SceneObject leaf = m_T.World.CreateObject("Leaf");
        leaf.Node.LocalPosition = new Vector3(2.35f, 0f, 0f);
        TimedTask task = m_T.Create<Marker>().StartTask(AutomaticSlidingDoor.OpenDoor(leaf.Node, 2.5f));

        // A gap of 0.15 counts as arrived: the routine ends inside the start call and does not
        // snap the leaf to 2.5.
        Assert.True(task.IsDone);
        Assert.Equal(2.35f, leaf.Node.LocalPosition.X);
    }

    [Theory]
    [InlineData(true, -2.4f, 2.4f)]
    [InlineData(false, -0.8f, 0.8f)]
    public void TheDoorClosesOnStartAndOpensOnlyForTheRunner(bool runner, float leftAfter, float rightAfter)
    {
        SceneObject gate = m_T.World.CreateObject("Gate");
        gate.Node.Position = new Vector3(0f, 0f, 10f);
        gate.AddComponent<TriggerVolume>().size = new Vector3(4f, 3f, 4f);
        SceneNode left = m_T.World.CreateObject("Left", gate.Node).Node;
        SceneNode right = m_T.World.CreateObject("Right", gate.Node).Node;
        left.LocalPosition = new Vector3(-5f, 0f, 0f);
        right.LocalPosition = new Vector3(5f, 0f, 0f);
        var door = gate.AddComponent<AutomaticSlidingDoor>();
        // The three arrays go together by index: entry 0 is the left leaf, entry 1 the right.
        door.slidingDoors = new[] { left, right };
        door.closePosition = new[] { -0.8f, 0.8f };
        door.openPosition = new[] { -2.4f, 2.4f };

        SceneObject visitor = m_T.World.CreateObject("Visitor");
        visitor.Node.Position = new Vector3(0f, 0f, -20f);
        visitor.AddComponent<TriggerVolume>();
        if (runner)
        {
            visitor.AddComponent<CharacterCollider>();
        }
        // The leaves were placed at -5 and 5, so finding them at -0.8 and 0.8 shows that the door
        // itself put them there.
        m_T.Step();
        Assert.Equal(new[] { -0.8f, 0.8f }, new[] { left.LocalPosition.X, right.LocalPosition.X });

        visitor.Node.Position = new Vector3(0f, 0f, 10f);
        // Each leaf has 1.6 units to go, one full move and one of 0.6, so four frames are enough
        // to open.
        m_T.Step(4);

        Assert.Equal(leftAfter, left.LocalPosition.X, 4);
        Assert.Equal(rightAfter, right.LocalPosition.X, 4);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the tests a component on which to start tasks.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}
