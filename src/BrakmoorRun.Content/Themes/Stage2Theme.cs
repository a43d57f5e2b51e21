/*
 * Builds the content of one stage as a ThemeData: obstacles, pickups, roadside props and the track
 * segments of two zones, dunes first and harbour second. Build works through one ThemeKit, whose
 * properties (obstacle lists, side props, boardwalk flag) are set between the calls that make
 * segments, so the order of its statements is part of the result. Shapes are given as callbacks
 * that add boxes, cylinders and decor to a MeshBuilder. Terminal adapts a straight segment into a
 * station, and Scatter fills strips beside the road with plants and rocks from a fixed seed.
 */
using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>The travel run's stage: a sunset desert coast, sand tracks through dunes and wooden boardwalks along the harbour.</summary>
internal static class Stage2Theme
{
    public const string Stage = "Stage2";

    /// <summary>
    /// One static instance, given to the kit and read again by the shape callbacks, so a colour
    /// changed here shows in both. LightDirection is normalized because its raw components have a
    /// length of about 0.955, not 1.
    /// </summary>
    public static readonly ThemePalette Palette = new()
    {
        Ground = Color.FromHex(0xE9CF8E),
        GroundAlt = Color.FromHex(0xDDBE76),
        Road = Color.FromHex(0xC99A5C),
        RoadEdge = Color.FromHex(0xAE7F47),
        Wood = Color.FromHex(0xB07A44),
        WoodDark = Color.FromHex(0x6B4225),
        Stone = Color.FromHex(0xC9B08A),
        Water = Color.FromHex(0x1F9FC4),
        Foliage = Color.FromHex(0x3E9A4A),
        FoliageAlt = Color.FromHex(0x5DB153),
        Trunk = Color.FromHex(0x9B7443),
        Rock = Color.FromHex(0xB5623A),
        Accent = Color.FromHex(0x2BB3A8),
        AccentAlt = Color.FromHex(0xF25C3B),
        Cloth = Color.FromHex(0xF3E3C3),
        Look = new RenderSettings
        {
            // A dusk sky deepening overhead, so the pale sand stands out against it.
            SkyColor = Color.FromHex(0x6F7DC2),
            FogColor = Color.FromHex(0xF3B88A),
            GroundColor = Color.FromHex(0xE3C686),
            FogStart = 35f,
            FogEnd = 140f,
            LightDirection = Vector3.Normalize(new Vector3(0.6f, -0.55f, 0.5f)),
            LightColor = Color.FromHex(0xFFD9A8),
            AmbientColor = Color.FromHex(0x8A6F6A),
        },
    };

    /// <summary>
    /// Nothing is kept between calls: each one makes a new kit and new props, so a caller that
    /// wants to share the stage has to hold on to the result.
    /// </summary>
    public static ThemeData Build()
    {
        var kit = new ThemeKit(Palette);
        DecorKit decor = kit.Decor;
        ThemePalette p = Palette;

        SimpleObstacle crates = kit.LaneBlock("Crates", m =>
        {
            // Box takes a centre and a size, so a piece stands on the ground when its Y is half
            // its height. This crate fills heights 0 to 0.7, and the turned one above fills 0.7 to
            // 1.2, resting exactly on it; change one height and the other's centre must move too.
            m.Box(new Vector3(0, 0.35f, 0), new Vector3(0.95f, 0.7f, 1.2f), p.Wood, null, p.Wood * 1.1f);
            m.Box(new Vector3(0.05f, 0.95f, 0.1f), new Vector3(0.7f, 0.5f, 0.8f), p.WoodDark, EngineMath.Euler(0, 20f, 0));
        });
        TwoLaneObstacle boat = kit.TwoLaneBlock("BeachedBoat", m =>
        {
            m.Box(new Vector3(0, 0.45f, 0), new Vector3(2.4f, 0.9f, 1.3f), Color.FromHex(0xF2F2EE));
            // The rim spans 0.89 to 1.01, dipping 0.01 into the hull, which ends at 0.9, and is
            // slightly larger on X and Z, so no faces of the two coincide.
            m.Box(new Vector3(0, 0.95f, 0), new Vector3(2.5f, 0.12f, 1.35f), p.AccentAlt);
            // The quarter turn swaps the wedge's X and Z sizes: its 1.3 then runs along Z,
            // matching the hull's depth, and its 0.6 along X.
            m.Wedge(new Vector3(1.5f, 0.45f, 0), new Vector3(1.3f, 0.9f, 0.6f), Color.FromHex(0xF2F2EE), EngineMath.Euler(0, 90f, 0));
            m.Cylinder(new Vector3(-0.4f, 0.9f, 0), 0.06f, 0.4f, 5, p.WoodDark);
        });
        AllLaneObstacle rope = kit.Hurdle("Driftwood", m =>
        {
            // A cylinder grows up from its base point; turned -90 about Z it grows towards +X
            // instead. Starting at -2.6 with length 5.2 it ends at 2.6, centred on the road, and a
            // height equal to its radius, 0.22, lets it touch the ground.
            m.Cylinder(new Vector3(-2.6f, 0.22f, 0), 0.22f, 5.2f, 7, Color.FromHex(0xC8B59A), EngineMath.Euler(0, 0, -90f));
            m.Box(new Vector3(0.8f, 0.4f, 0), new Vector3(0.9f, 0.1f, 0.1f), Color.FromHex(0xC8B59A), EngineMath.Euler(0, 25f, 20f));
        });
        AllLaneObstacle nets = kit.Beam("FishingNets", m =>
        {
            for (int side = -1; side <= 1; side += 2)
            {
                m.Box(new Vector3(side * 2.95f, 1.3f, 0), new Vector3(0.2f, 2.6f, 0.2f), p.WoodDark);
            }
            m.Box(new Vector3(0, 2.3f, 0), new Vector3(6.0f, 0.08f, 0.08f), p.Cloth);
            for (int i = 0; i < 10; i++)
            {
                // Ten strands 0.6 apart run from -2.7 to 2.7, inside the posts at 2.95 on either
                // side. A different count needs a new start value to stay centred.
                float x = -2.7f + i * 0.6f;
                m.Box(new Vector3(x, 1.6f, 0), new Vector3(0.05f, 1.2f, 0.05f), Color.FromHex(0x4D6B73));
            }
            m.Box(new Vector3(0, 1.1f, 0), new Vector3(5.8f, 0.06f, 0.06f), Color.FromHex(0x4D6B73));
            m.Box(new Vector3(0, 1.6f, 0), new Vector3(5.8f, 0.05f, 0.05f), Color.FromHex(0x4D6B73));
            // The two floats are the lowest parts between the posts, reaching down to 0.93 (1.05
            // less the radius 0.12).
            m.Sphere(new Vector3(-1.2f, 1.05f, 0), 0.12f, p.AccentAlt, 5, 3);
            m.Sphere(new Vector3(1.5f, 1.05f, 0), 0.12f, p.Accent, 5, 3);
        }, resetPosition: true);
        BorderObstacle cacti = kit.Border("CactusPatch", m =>
        {
            decor.Cactus(m, new Vector3(-1.6f, 0, 0.2f), 0.9f);
            decor.Cactus(m, new Vector3(-2.6f, 0, -0.3f), 0.75f);
            decor.Rock(m, new Vector3(-2.2f, 0, 0.3f), new Vector3(1.2f, 0.6f, 0.8f), 35f);
        });
        kit.Obstacles = new Obstacle[] { crates, boat, rope, nets, cacti };
        // Bridges get just the two all-lane obstacles. They are the same objects as in the list
        // above, so a change to one applies in both places.
        kit.BridgeObstacles = new Obstacle[] { rope, nets };

        Collectible[] items =
        {
            kit.Item("Medkit", Group.Common, InterfaceIndex.Item1, 2, 6f, ThemeKit.Medkit),
            kit.Item("Passport", Group.Especial, InterfaceIndex.Item2, 5, 3f, ThemeKit.Passport),
            kit.Item("Ticket", Group.Common, InterfaceIndex.Item3, 3, 4f, ThemeKit.Ticket),
            kit.Item("Bible", Group.Rare, InterfaceIndex.Item4, 10, 1f, ThemeKit.Bible),
            kit.Item("Blessing", Group.GodProtection, InterfaceIndex.None, 0, 0.4f, m => ThemeKit.Halo(m, Color.FromHex(0xFFF7D6))),
        };

        // Prop runs each callback twice, for the full mesh and for the coarse far one, so a
        // callback must add the same layout both times. Scatter does, because it starts a new
        // generator from its seed on each run; a generator shared across runs would give the far
        // copy other positions. The side props here and below are modelled on the negative X side.
        var dunes = new[]
        {
            TemplateParts.Prop("DunePalms", p.Surface, m => Scatter(m, decor, 71, 4.2f, 16f)),
            TemplateParts.Prop("DuneRocks", p.Surface, m =>
            {
                decor.Rock(m, new Vector3(-6f, 0, 8f), new Vector3(2.2f, 2.8f, 2f), 15f);
                decor.Rock(m, new Vector3(-9f, 0, 22f), new Vector3(3f, 4f, 2.6f), 60f);
                Scatter(m, decor, 73, 7f, 18f);
            }),
            TemplateParts.Prop("DuneHuts", p.Surface, m =>
            {
                decor.Hut(m, new Vector3(-8f, 0, 12f), 90f, Color.FromHex(0xF3EBDD), p.Accent);
                Scatter(m, decor, 79, 5f, 14f, count: 5);
            }),
        };
        var harbour = new[]
        {
            TemplateParts.Prop("HarbourPosts", p.Surface, m =>
            {
                // Five posts, at z 2, 8, 14, 20 and 26. Each starts at -0.8 and is 2.2 tall, so it
                // ends at 1.4; unlike the dune props, these harbour pieces reach below height
                // zero.
                for (float z = 2f; z < 30f; z += 6f)
                {
                    m.Cylinder(new Vector3(-6f, -0.8f, z), 0.25f, 2.2f, 6, p.WoodDark);
                }
                m.Box(new Vector3(-9f, -0.3f, 15f), new Vector3(3f, 0.6f, 1.6f), Color.FromHex(0xF2F2EE));
                m.Box(new Vector3(-9f, 0.05f, 15f), new Vector3(3.1f, 0.1f, 1.7f), p.AccentAlt);
            }),
            TemplateParts.Prop("HarbourBuoys", p.Surface, m =>
            {
                for (int i = 0; i < 6; i++)
                {
                    m.Sphere(new Vector3(-5f - i * 2.3f, -0.55f, 3f + i * 4.5f), 0.35f, i % 2 == 0 ? p.AccentAlt : Color.White, 6, 4);
                }
            }),
        };
        // These start further out than most dune scatter, at 11.5 or more from the centre line,
        // and are scattered over a length of 40 instead of 30.
        var far = new[]
        {
            TemplateParts.Prop("BendPalms", p.Surface, m => Scatter(m, decor, 83, 11.5f, 20f, length: 40f)),
            TemplateParts.Prop("BendMesa", p.Surface, m =>
            {
                decor.Rock(m, new Vector3(-14f, 0, 20f), new Vector3(4f, 5f, 6f), 5f);
                Scatter(m, decor, 89, 12f, 18f, length: 40f);
            }),
        };

        // Must be set before the dune segments are made below, and stay unchanged until
        // dunesFinish exists.
        kit.NearSides = dunes;
        kit.FarSides = far;
        TrackSegment dunesStart = kit.Start("DunesStart", (m, path) =>
        {
            decor.Hut(m, path.Offset(6f, 6.5f), -90f, Color.FromHex(0xF3EBDD), p.AccentAlt);
            decor.Flag(m, path.Offset(12f, -3.4f), p.Accent);
            decor.Flag(m, path.Offset(12f, 3.4f), p.AccentAlt);
        });
        kit.Approach(dunesStart, (m, path) =>
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // Each side has its own seeds, so left and right are not mirror images. The first
                // strip covers 4.8 to 18.8 from the centre line and the second 19 to 31, so their
                // positions do not overlap. The path supplies just its length here: pieces are
                // placed by plain x and z, which suits a straight approach.
                Scatter(m, decor, side < 0 ? 91 : 93, 4.8f, 14f, count: 18, length: path.Length, side: side, from: ThemeKit.ApproachSink);
                Scatter(m, decor, side < 0 ? 95 : 97, 19f, 12f, count: 8, length: path.Length, side: side, from: ThemeKit.ApproachSink);
            }
            decor.Hut(m, new Vector3(8.5f, 0, 44f), -90f, Color.FromHex(0xF3EBDD), p.Accent);
            decor.Hut(m, new Vector3(-9f, 0, 30f), 90f, Color.FromHex(0xF3EBDD), p.AccentAlt);
        });
        // A path for measuring positions, not tied to a segment. It serves the start's sign and
        // walkers and the finish's sign, so it fits as long as both segments are straight and
        // start at their own origin.
        var startPath = TrackPath.Straight(TrackDimensions.SegmentLength);
        decor.CurvedSign(dunesStart.SceneObject, startPath, 22f, "SAFE TRAVELS", p.AccentAlt, radius: 3.6f, top: 5.8f);
        decor.Walker(dunesStart.SceneObject, startPath.Offset(24f, 7.5f), Color.FromHex(0x2E86C1), Color.FromHex(0xE8DCC0), luggage: true);
        decor.Walker(dunesStart.SceneObject, startPath.Offset(27f, -7.8f), Color.FromHex(0xF4D03F), Color.FromHex(0x34495E));
        TrackSegment[] dunesZone =
        {
            kit.Straight("DuneTrack", Surface.DIRT),
            Terminal(kit, "DuneStation", Surface.DIRT),
            kit.Bend("DuneBendRight", 6f),
            kit.Bend("DuneBendLeft", -6f),
            kit.Bridge("InletBridge"),
        };
        TrackSegment dunesFinish = kit.Finish("DunesFinish");
        decor.CurvedSign(dunesFinish.SceneObject, startPath, 6f, "WELCOME", Color.White, radius: 3.6f, top: 5.8f);

        // The switch to the harbour: it has to come after the last dune segment and before
        // harbourStart. FarSides is not reassigned, so the kit still holds the dune set of far
        // props for the segments below.
        kit.NearSides = harbour;
        kit.BoardwalkOverWater = true;
        TrackSegment harbourStart = kit.Start("HarbourStart", (m, path) =>
        {
            for (int side = -1; side <= 1; side += 2)
            {
                m.Box(path.Offset(8f, side * 3.4f, 1.8f), new Vector3(0.35f, 3.6f, 0.35f), p.WoodDark, path.Rotation(8f));
            }
            // The crossbar spans heights 3.3 to 3.9, overlapping the tops of the posts at 3.6, and
            // is 7.4 wide to reach just past their outer faces at 3.575 on each side.
            m.Box(path.Offset(8f, 0, 3.6f), new Vector3(7.4f, 0.6f, 0.2f), p.Accent, path.Rotation(8f));
        });
        TrackSegment[] harbourZone =
        {
            kit.Straight("Boardwalk", Surface.WOOD),
            kit.Straight("SandSpit", Surface.DIRT),
            Terminal(kit, "HarbourTerminal", Surface.WOOD),
            // Both ways, so the road keeps wandering about its heading instead of drifting to one side.
            kit.Bend("BoardwalkBend", -6f, Surface.DIRT),
            kit.Bend("BoardwalkBendRight", 6f, Surface.DIRT),
            kit.Bridge("HarbourPier"),
        };
        TrackSegment harbourFinish = kit.Finish("HarbourFinish");

        return new ThemeData
        {
            themeName = "Brakmoor Coast",
            items = items,
            zones = new[]
            {
                new ThemeZone { length = 25, startingSegment = dunesStart, finishSegment = dunesFinish, prefabList = dunesZone },
                new ThemeZone { length = 1_000_000, startingSegment = harbourStart, finishSegment = harbourFinish, prefabList = harbourZone },
            },
            tutorialObstacles = ThemeCatalog.Tutorials(kit, crates, rope, nets),
        };
    }

    /// <summary>A station or ferry terminal: glass doors across the boardwalk that part before the runner, travellers with luggage.</summary>
    private static TrackSegment Terminal(ThemeKit kit, string name, Surface surface)
    {
        // The segment is made with whatever the kit holds at this moment, so call this among the
        // other segments of its zone.
        TrackSegment segment = kit.Straight(name, surface);
        // Obstacles well before and after the doors, so none stands in the doorway.
        segment.obstaclesPositions = new[] { 1f / 6f, 5f / 6f };
        var path = TrackPath.Straight(TrackDimensions.SegmentLength);
        // The doors and travellers stand at fixed distances (15, 6 and 21), so they do not move if
        // SegmentLength changes.
        kit.Decor.DoorGate(segment.SceneObject, path, 15f, Color.FromHex(0xF2F2EE), Color.FromHex(0x9FD3E6), kit.Palette.AccentAlt);
        kit.Decor.Walker(segment.SceneObject, path.Offset(6f, -5.4f), Color.FromHex(0xE67E22), Color.FromHex(0x2C3E50), luggage: true);
        kit.Decor.Walker(segment.SceneObject, path.Offset(21f, 5.2f), Color.FromHex(0x16A085), Color.FromHex(0xD5C9B1), luggage: true);
        return segment;
    }

    /// <remarks>On the right instead with <paramref name="side"/> 1; <paramref name="from"/> keeps the first units clear.</remarks>
    private static void Scatter(MeshBuilder m, DecorKit decor, int seed, float minX, float spread, int count = 8, float length = 30f, float side = -1f, float from = 0f)
    {
        // The same seed and arguments give the same layout. Pieces use different numbers of draws
        // (palm two, cactus one, rock four), so changing a draw or a threshold shifts everything
        // placed after it.
        var rng = new EngineRandom(seed);
        for (int i = 0; i < count; i++)
        {
            // With minX 4.2, spread 16 and the default side -1, x falls between -4.2 and -20.2,
            // and z between 0.5 and 29.5. Length must exceed from by more than 1, or the z range
            // is empty or reversed.
            var at = new Vector3(side * (minX + rng.Range(0f, spread)), 0, rng.Range(from + 0.5f, length - 0.5f));
            // One draw picks the kind: below 0.5 a palm, from 0.5 up to 0.8 a cactus, otherwise a
            // rock. A roll of 0.65, for example, gives a cactus.
            float roll = rng.Value;
            if (roll < 0.5f)
            {
                decor.Palm(m, at, rng.Range(0.8f, 1.3f), rng.Range(-14f, 14f));
            }
            else if (roll < 0.8f)
            {
                decor.Cactus(m, at, rng.Range(0.7f, 1.2f));
            }
            else
            {
                decor.Rock(m, at, new Vector3(rng.Range(0.6f, 1.6f), rng.Range(0.4f, 1.2f), rng.Range(0.6f, 1.4f)), rng.Range(0f, 90f));
            }
        }
    }
}
