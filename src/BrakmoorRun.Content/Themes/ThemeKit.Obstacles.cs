using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using static BrakmoorRun.Content.Themes.TrackDimensions;

namespace BrakmoorRun.Content.Themes;

internal sealed partial class ThemeKit
{
    public const int ObstaclesLayer = 9;
    public const int CollectiblesLayer = 10;
    public const int TutorialLayer = 12;

    /// <summary>One lane's worth: 1 wide, 1.2 tall. Steered round, or jumped at the apex.</summary>
    public SimpleObstacle LaneBlock(string name, Action<MeshBuilder> look) =>
        MakeObstacle<SimpleObstacle>(name, look, new Vector3(0, 0.6f, 0), new Vector3(1.0f, 1.2f, 1.4f));

    /// <summary>Two lanes' worth, centred half a lane off the middle: the third lane stays free.</summary>
    public TwoLaneObstacle TwoLaneBlock(string name, Action<MeshBuilder> look) =>
        MakeObstacle<TwoLaneObstacle>(name, look, new Vector3(0, 0.65f, 0), new Vector3(2.6f, 1.3f, 1.4f));

    /// <summary>Across all lanes and low: jumped.</summary>
    public AllLaneObstacle Hurdle(string name, Action<MeshBuilder> look) =>
        MakeObstacle<AllLaneObstacle>(name, look, new Vector3(0, HurdleHeight * 0.5f, 0), new Vector3(RoadHalfWidth * 2f, HurdleHeight, 0.3f));

    /// <summary>Across all lanes and raised: slid under.</summary>
    public AllLaneObstacle Beam(string name, Action<MeshBuilder> look, bool resetPosition = false)
    {
        const float k_Height = 1.4f;
        AllLaneObstacle beam = MakeObstacle<AllLaneObstacle>(name, look, new Vector3(0, BeamBottom + k_Height * 0.5f, 0), new Vector3(RoadHalfWidth * 2f + 0.4f, k_Height, 0.4f));
        beam.resetPosition = resetPosition;
        return beam;
    }

    /// <summary>Built into the left lane from the road's edge; mirrored, into the right lane.</summary>
    public BorderObstacle Border(string name, Action<MeshBuilder> look) =>
        MakeObstacle<BorderObstacle>(name, look, new Vector3(-2.05f, 0.6f, 0), new Vector3(2.3f, 1.2f, 1.2f));

    /// <summary>A tutorial: its root is the prompt's volume over the approach, the obstacle to pass stands at its far end.</summary>
    public TutorialObstacle Tutorial(MovementType movement, Obstacle[] parts, float[] laneOffsets)
    {
        var root = new SceneObject("Tutorial" + movement);
        // A lane prompt's volume covers only the lanes the runner must leave, so the lane change
        // itself carries the runner out of it and ends the slow motion.
        (float left, float right) = movement switch
        {
            MovementType.Left => (-LaneOffset * 0.5f + 0.1f, RoadHalfWidth),
            MovementType.Right => (-RoadHalfWidth, -LaneOffset * 0.5f - 0.1f),
            _ => (-RoadHalfWidth, RoadHalfWidth),
        };
        TemplateParts.Volume(root, TutorialLayer, new Vector3((left + right) * 0.5f, 1.5f, -5f), new Vector3(right - left, 3f, 9f));
        var tutorial = root.AddComponent<TutorialObstacle>();
        tutorial.movement = movement;
        for (int i = 0; i < parts.Length; i++)
        {
            SceneObject part = CloneTemplate(parts[i].SceneObject);
            part.Node.SetParent(root.Node, false);
            part.Node.LocalPosition = new Vector3(laneOffsets[i] * LaneOffset, 0, 0);
        }
        // Arrows on the road show the way.
        var arrows = new MeshBuilder();
        Color c = m_P.Accent;
        for (int k = 0; k < 3; k++)
        {
            float z = -7.5f + k * 2f;
            switch (movement)
            {
                case MovementType.Left:
                case MovementType.Right:
                    float dir = movement == MovementType.Left ? -1f : 1f;
                    float x = movement == MovementType.Left ? -0.2f : 0.2f - LaneOffset;
                    arrows.Triangle(new Vector3(x - dir * 0.5f, 0.03f, z - 0.5f), new Vector3(x - dir * 0.5f, 0.03f, z + 0.5f), new Vector3(x + dir * 0.6f, 0.03f, z), c);
                    arrows.Triangle(new Vector3(x - dir * 0.5f, 0.03f, z + 0.5f), new Vector3(x - dir * 0.5f, 0.03f, z - 0.5f), new Vector3(x + dir * 0.6f, 0.03f, z), c);
                    break;
                case MovementType.Jump:
                    arrows.Box(new Vector3(0, 0.03f, z), new Vector3(RoadHalfWidth * 2f - 0.4f, 0.02f, 0.25f), c);
                    break;
                default:
                    arrows.Box(new Vector3(0, 0.03f, z), new Vector3(RoadHalfWidth * 2f - 0.4f, 0.02f, 0.25f), m_P.AccentAlt);
                    break;
            }
        }
        SceneObject marks = TemplateParts.Child(root, "Marks");
        TemplateParts.Draw(marks, arrows.Build("TutorialMarks"), m_P.Surface);
        return tutorial;
    }

    private T MakeObstacle<T>(string name, Action<MeshBuilder> look, Vector3 center, Vector3 size) where T : Obstacle, new()
    {
        var obj = new SceneObject(name);
        var mesh = new MeshBuilder();
        look(mesh);
        TemplateParts.Draw(obj, mesh.Build(name), m_P.Surface);
        TemplateParts.Volume(obj, ObstaclesLayer, center, size);
        return obj.AddComponent<T>();
    }

    // Templates are plain data: a detached copy made through a throwaway world would start callbacks,
    // so copy the few parts an obstacle has by hand.
    private static SceneObject CloneTemplate(SceneObject source)
    {
        var copy = new SceneObject(source.Name) { Layer = source.Layer };
        foreach (Component c in source.Components)
        {
            switch (c)
            {
                case MeshRenderer r:
                    var renderer = copy.AddComponent<MeshRenderer>();
                    renderer.mesh = r.mesh;
                    renderer.materials = r.materials;
                    break;
                case TriggerVolume v:
                    var volume = copy.AddComponent<TriggerVolume>();
                    volume.size = v.size;
                    volume.center = v.center;
                    break;
                case Game.Track.Obstacle:
                    // Part of a tutorial: a plain obstacle whose hit removes it (no segment to reset to).
                    copy.AddComponent<AllLaneObstacle>();
                    break;
            }
        }
        return copy;
    }
}
