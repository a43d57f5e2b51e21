using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using static BrakmoorRun.Content.Themes.TrackDimensions;

namespace BrakmoorRun.Content.Themes;

/// <summary>Builds a theme's segment templates in its palette: roads of dirt or planks, bends, bridges, start and finish.</summary>
internal sealed partial class ThemeKit
{
    private const float k_GroundHalfWidth = 34f;

    // The ground's patches of one colour are this long along the road.
    private const float k_GroundPatch = 5f;

    /// <summary>How far the land behind a run's start reaches, and how much of its far end sinks to the far ground.</summary>
    public const float ApproachLength = 72f;
    public const float ApproachSink = 18f;

    /// <summary>The land behind the start is drawn in chunks this long: once the run sets off, only the one under the camera is in view.</summary>
    public const float ApproachChunk = ApproachLength / 6f;
    private readonly ThemePalette m_P;

    public ThemeKit(ThemePalette palette)
    {
        m_P = palette;
        Decor = new DecorKit(palette);
    }

    public ThemePalette Palette => m_P;

    public DecorKit Decor { get; }

    /// <summary>Side decorations for straight segments (built on the left; the track mirrors one of each pair).</summary>
    public SceneObject[] NearSides { get; set; } = Array.Empty<SceneObject>();

    /// <summary>Side decorations far enough out to clear a bend.</summary>
    public SceneObject[] FarSides { get; set; } = Array.Empty<SceneObject>();

    /// <summary>Obstacles for segments whose every lane stays usable.</summary>
    public Obstacle[] Obstacles { get; set; } = Array.Empty<Obstacle>();

    /// <summary>Obstacles for bridges, which may narrow to the middle lane: only ones to jump or slide.</summary>
    public Obstacle[] BridgeObstacles { get; set; } = Array.Empty<Obstacle>();

    /// <summary>What the ground is beside a plank road: land, or water under a boardwalk.</summary>
    public bool BoardwalkOverWater { get; set; }

    public TrackSegment Straight(string name, Surface surface, Action<MeshBuilder, TrackPath>? extra = null) =>
        Build<TrackSegment>(name, TrackPath.Straight(SegmentLength), surface, NearSides, extra);

    public TrackSegment Bend(string name, float shift, Surface surface = Surface.DIRT) =>
        Build<TrackSegment>(name, TrackPath.SBend(40f, shift), surface, FarSides, null);

    public TrackSegment Start(string name, Action<MeshBuilder, TrackPath> decor)
    {
        TrackSegment segment = Build<TrackSegment>(name, TrackPath.Straight(SegmentLength), Surface.DIRT, NearSides, decor);
        segment.obstaclesPositions = new[] { 2f / 3f };
        return segment;
    }

    /// <summary>
    /// The land behind a run's first segment, which the intro's camera looks over before the run
    /// sets off: road and ground go on for <see cref="ApproachLength"/> units behind the start, then
    /// sink to the far ground's height, so no edge shows against it. <paramref name="decor"/> adds the
    /// scenery, in the approach's own path space (0 at its far end, the start at its length).
    /// </summary>
    public void Approach(TrackSegment start, Action<MeshBuilder, TrackPath> decor)
    {
        TrackPath path = TrackPath.Straight(ApproachLength);
        SceneObject land = TemplateParts.Child(start.SceneObject, "Approach", new Vector3(0, 0, -ApproachLength));
        var mesh = new MeshBuilder { StandsOnGround = true };
        float depth = -new RenderSettings().GroundHeight;
        float Sag(float s)
        {
            float t = EngineMath.Clamp01(s / ApproachSink);
            return depth * (1f - t * t * (3f - 2f * t));
        }
        Ground(mesh, path, 0f, ApproachLength, false, Sag);
        Road(mesh, path, 0f, ApproachLength, false, Sag);
        decor(mesh, path);
        // No pieces apart: nothing here stands between the camera and the runner.
        Mesh[] chunks = MeshChunks.Split(mesh.Build(start.Name + "Approach"), Vector3.UnitZ, ApproachChunk);
        TemplateParts.Draw(land, chunks[^1], m_P.Surface);
        for (int i = 0; i < chunks.Length - 1; i++)
        {
            TemplateParts.Draw(TemplateParts.Child(land, "ApproachChunk"), chunks[i], m_P.Surface);
        }
    }

    public TrackSegment Finish(string name)
    {
        TrackPath path = TrackPath.Straight(SegmentLength);
        TrackSegment segment = Build<TrackSegment>(name, path, Surface.DIRT, NearSides, FinishArch);
        segment.obstaclesPositions = new[] { 0.2f };
        // The line across the road at the arch; the runner's box entering it wins the run.
        SceneObject line = TemplateParts.Child(segment.SceneObject, "FinishLine", path.At(15f));
        TemplateParts.Volume(line, 11, new Vector3(0, 1.5f, 0), new Vector3(RoadHalfWidth * 2f + 0.8f, 3f, 0.5f));
        segment.CanHaveCollectibles = false;
        return segment;
    }

    /// <summary>A bridge over water: a full deck, or (by chance, outside safe zones) a narrow one over the middle lane.</summary>
    public BridgeSegment Bridge(string name)
    {
        TrackPath path = TrackPath.Straight(SegmentLength);
        BridgeSegment bridge = Build<BridgeSegment>(name, path, Surface.WOOD, NearSides, null, gapFrom: 9.5f, gapTo: 20.5f);
        bridge.possibleObstacles = BridgeObstacles;

        bridge.bridgeFull = TemplateParts.Prop("BridgeFull", m_P.Surface, m =>
        {
            MeshStrips.Planks(m, path, 9.2f, 20.8f, RoadHalfWidth, 0f, m_P.Wood, m_P.WoodDark);
            for (int side = -1; side <= 1; side += 2)
            {
                MeshStrips.Kerb(m, path, 9.2f, 20.8f, side * (RoadHalfWidth + 0.1f), 0.12f, 0.9f, m_P.WoodDark);
                for (float s = 9.4f; s <= 20.8f; s += 2.8f)
                {
                    m.Box(path.Offset(s, side * (RoadHalfWidth + 0.1f), -0.8f), new Vector3(0.3f, 2.2f, 0.3f), m_P.WoodDark);
                }
            }
        });
        bridge.bridgeFull.Node.SetParent(bridge.Node, false);

        bridge.bridgePartial = TemplateParts.Prop("BridgePartial", m_P.Surface, m =>
        {
            MeshStrips.Planks(m, path, 9.2f, 20.8f, 0.8f, 0f, m_P.Wood, m_P.WoodDark, 0.5f);
            for (int side = -1; side <= 1; side += 2)
            {
                MeshStrips.Kerb(m, path, 9.2f, 20.8f, side * 0.9f, 0.06f, 0.8f, m_P.Cloth);
                m.Box(path.Offset(9.3f, side * 0.95f, 0.2f), new Vector3(0.2f, 1.6f, 0.2f), m_P.WoodDark);
                m.Box(path.Offset(20.7f, side * 0.95f, 0.2f), new Vector3(0.2f, 1.6f, 0.2f), m_P.WoodDark);
            }
            // The broken ends of the old deck on both banks.
            m.Box(path.Offset(9.6f, -1.9f, -0.1f), new Vector3(1.2f, 0.15f, 0.8f), m_P.WoodDark, EngineMath.Euler(0, 0, 12f));
            m.Box(path.Offset(20.4f, 1.9f, -0.1f), new Vector3(1.2f, 0.15f, 0.8f), m_P.WoodDark, EngineMath.Euler(0, 0, -12f));
        });
        bridge.bridgePartial.Node.SetParent(bridge.Node, false);
        bridge.bridgePartial.SetActive(false);
        return bridge;
    }

    private T Build<T>(string name, TrackPath path, Surface surface, SceneObject[] sides, Action<MeshBuilder, TrackPath>? extra, float gapFrom = -1f, float gapTo = -1f)
        where T : TrackSegment, new()
    {
        var root = new SceneObject(name);
        var segment = root.AddComponent<T>();
        segment.surface = surface;
        segment.sides = sides;
        segment.possibleObstacles = Obstacles;
        segment.obstaclesPositions = (float[])ObstacleFractions.Clone();
        SceneObject pathObject = TemplateParts.Child(root, "Path");
        path.AddPoints(pathObject.Node, PathSpacing);
        segment.pathParent = pathObject.Node;

        float length = path.Length;
        bool planks = surface == Surface.WOOD && gapFrom < 0f;
        void Fill(MeshBuilder mesh)
        {
            if (gapFrom < 0f)
            {
                Ground(mesh, path, 0f, length, planks && BoardwalkOverWater);
                Road(mesh, path, 0f, length, planks);
            }
            else
            {
                Ground(mesh, path, 0f, gapFrom, false);
                Road(mesh, path, 0f, gapFrom, false);
                Ground(mesh, path, gapTo, length, false);
                Road(mesh, path, gapTo, length, false);
                River(mesh, path, gapFrom, gapTo);
            }
            extra?.Invoke(mesh, path);
        }
        var mesh = new MeshBuilder { StandsOnGround = true };
        Fill(mesh);
        var far = new MeshBuilder { StandsOnGround = true, Coarse = true };
        Fill(far);
        TemplateParts.DrawScenery(root, mesh, name, m_P.Surface, far);
        return segment;
    }

    private void Ground(MeshBuilder mesh, TrackPath path, float s0, float s1, bool water, Func<float, float>? sag = null)
    {
        const float k_Chunk = k_GroundPatch;
        const float k_Across = 7.75f;
        for (float s = s0; s < s1 - 0.01f; s += k_Chunk)
        {
            float e = MathF.Min(s1, s + k_Chunk);
            // Flat ground on a straight line is one quad a patch; bends and slopes take finer steps.
            float step = path.IsStraight && (sag == null || sag(s) == 0f && sag(e) == 0f) ? k_Chunk : MeshStrips.FineStep;
            for (int side = -1; side <= 1; side += 2)
            {
                float inner = RoadHalfWidth + 0.3f;
                if (water)
                {
                    float lo = side < 0 ? -k_GroundHalfWidth : inner;
                    float hi = side < 0 ? -inner : k_GroundHalfWidth;
                    MeshStrips.Band(mesh, path, s, e, lo, hi, -0.7f, Shade(m_P.Water, s, side), step);
                    continue;
                }
                for (float x = inner; x < k_GroundHalfWidth; x += k_Across)
                {
                    float xe = MathF.Min(k_GroundHalfWidth, x + k_Across);
                    Color c = Hash(s, x * side) ? m_P.Ground : m_P.GroundAlt;
                    if (side < 0)
                    {
                        MeshStrips.Band(mesh, path, s, e, -xe, -x, 0f, c, step, sag);
                    }
                    else
                    {
                        MeshStrips.Band(mesh, path, s, e, x, xe, 0f, c, step, sag);
                    }
                }
            }
        }
    }

    private void Road(MeshBuilder mesh, TrackPath path, float s0, float s1, bool planks, Func<float, float>? sag = null)
    {
        if (planks)
        {
            MeshStrips.Planks(mesh, path, s0, s1, RoadHalfWidth, 0f, m_P.Wood, m_P.WoodDark);
            for (int side = -1; side <= 1; side += 2)
            {
                MeshStrips.Kerb(mesh, path, s0, s1, side * (RoadHalfWidth + 0.15f), 0.2f, 0.3f, m_P.WoodDark);
                for (float s = s0 + 1f; s < s1; s += 5f)
                {
                    mesh.Box(path.Offset(s, side * (RoadHalfWidth + 0.15f), -0.5f), new Vector3(0.35f, 1.6f, 0.35f), m_P.WoodDark);
                }
            }
            return;
        }
        // As long as the ground's patches where nothing bends: the fog, mixed at the corners, stays as smooth.
        float step = path.IsStraight && sag == null ? k_GroundPatch : MeshStrips.FineStep;
        MeshStrips.Band(mesh, path, s0, s1, -RoadHalfWidth, RoadHalfWidth, 0.01f, m_P.Road, step, sag);
        // Worn tracks between the lanes.
        MeshStrips.Band(mesh, path, s0, s1, -0.85f, -0.65f, 0.015f, m_P.RoadEdge, step, sag);
        MeshStrips.Band(mesh, path, s0, s1, 0.65f, 0.85f, 0.015f, m_P.RoadEdge, step, sag);
        MeshStrips.Band(mesh, path, s0, s1, -RoadHalfWidth - 0.3f, -RoadHalfWidth, 0.012f, m_P.RoadEdge, step, sag);
        MeshStrips.Band(mesh, path, s0, s1, RoadHalfWidth, RoadHalfWidth + 0.3f, 0.012f, m_P.RoadEdge, step, sag);
    }

    private void River(MeshBuilder mesh, TrackPath path, float s0, float s1)
    {
        MeshStrips.Band(mesh, path, s0, s1, -k_GroundHalfWidth, k_GroundHalfWidth, -1.1f, m_P.Water);
        // Banks: the land ends in a short drop on either side of the water.
        mesh.Box(path.Offset(s0 + 0.2f, 0, -0.55f), new Vector3(k_GroundHalfWidth * 2f, 1.1f, 0.4f), m_P.Stone, path.Rotation(s0));
        mesh.Box(path.Offset(s1 - 0.2f, 0, -0.55f), new Vector3(k_GroundHalfWidth * 2f, 1.1f, 0.4f), m_P.Stone, path.Rotation(s1));
        for (int i = 0; i < 6; i++)
        {
            float x = -14f + i * 5.6f;
            if (MathF.Abs(x) < 4f)
            {
                continue;
            }
            Decor.Rock(mesh, path.Offset((s0 + s1) * 0.5f + (i % 2 == 0 ? 2.5f : -2f), x, -1.2f), new Vector3(1.2f, 1.4f, 1f), i * 40f);
        }
    }

    private void FinishArch(MeshBuilder mesh, TrackPath path)
    {
        const float k_At = 15f;
        Quaternion q = path.Rotation(k_At);
        for (int side = -1; side <= 1; side += 2)
        {
            MeshBuilder.PieceMark post = mesh.BeginPiece();
            mesh.Box(path.Offset(k_At, side * 3.3f, 2.2f), new Vector3(0.5f, 4.4f, 0.5f), m_P.WoodDark, q);
            mesh.EndPiece("FinishPost", post);
        }
        // A chequered banner across the top and a chequered line on the road.
        for (int i = 0; i < 12; i++)
        {
            float x = -3.05f + i * 0.555f;
            Color c = i % 2 == 0 ? Color.White : Color.Black;
            Color d = i % 2 == 0 ? Color.Black : Color.White;
            mesh.Box(path.Offset(k_At, x + 0.277f, 4.1f), new Vector3(0.555f, 0.4f, 0.12f), c, q);
            mesh.Box(path.Offset(k_At, x + 0.277f, 3.7f), new Vector3(0.555f, 0.4f, 0.12f), d, q);
            if (i < 10)
            {
                float xr = -RoadHalfWidth + i * 0.52f + 0.26f;
                mesh.Box(path.Offset(k_At, xr, 0.02f), new Vector3(0.52f, 0.02f, 0.4f), c, q);
            }
        }
        Decor.Flag(mesh, path.Offset(k_At + 2f, -4.2f), m_P.Accent);
        Decor.Flag(mesh, path.Offset(k_At + 2f, 4.2f), m_P.AccentAlt);
    }

    private Color Shade(Color c, float s, int side) => Hash(s, side) ? c : c * 0.92f;

    private static bool Hash(float a, float b)
    {
        int h = (int)(a * 73.0f) * 19349663 ^ (int)(b * 31.0f) * 83492791;
        return ((h >> 7) & 1) == 0;
    }
}
