/*
 * Assembles the plain stage in code: a palette, obstacles, collectibles, side props and two zones
 * of track segments, returned as one ThemeData. Build works through a single ThemeKit that carries
 * state, so obstacles and side props are assigned before the segments, and the near props are
 * swapped between the meadow and the forest. Scatter plants the greenery from fixed seeds, and
 * GateRoad adds a sliding gate and walkers to a straight segment. Mountains is separate from Build
 * and makes the distant ring that follows the camera.
 */
using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>The plain run's stage: a green meadow and a pine forest along a dirt road, with mountains behind.</summary>
internal static class DefaultTheme
{
    /// <summary>
    /// Equal to the default of StartSettings.Stage, so a session that names no stage asks for this
    /// one; keep the two in step.
    /// </summary>
    public const string Stage = "Default";

    /// <summary>
    /// One shared instance: the kit, the decor and the materials used below all draw on it, so
    /// changing a colour here recolours props in both zones.
    /// </summary>
    public static readonly ThemePalette Palette = new()
    {
        Ground = Color.FromHex(0x6DBE45),
        GroundAlt = Color.FromHex(0x5DAE3B),
        Road = Color.FromHex(0xB8915E),
        RoadEdge = Color.FromHex(0x96714A),
        Wood = Color.FromHex(0xA8743F),
        WoodDark = Color.FromHex(0x6E4A2A),
        Stone = Color.FromHex(0x9C9A92),
        Water = Color.FromHex(0x3E92D6),
        Foliage = Color.FromHex(0x2F7D3A),
        FoliageAlt = Color.FromHex(0x3F9846),
        Trunk = Color.FromHex(0x6D4C2F),
        Rock = Color.FromHex(0x8B8D8F),
        Accent = Color.FromHex(0xF2C230),
        AccentAlt = Color.FromHex(0xE0523A),
        Cloth = Color.FromHex(0xD8C8A0),
        Look = new RenderSettings
        {
            SkyColor = Color.FromHex(0x8EC9F0),
            FogColor = Color.FromHex(0xC3E0F2),
            GroundColor = Color.FromHex(0x65B640),
            FogStart = 45f,
            FogEnd = 150f,
            LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.4f)),
            LightColor = Color.FromHex(0xFFF4DE),
            AmbientColor = Color.FromHex(0x6F7E8C),
        },
    };

    public static ThemeData Build()
    {
        var kit = new ThemeKit(Palette);
        DecorKit decor = kit.Decor;
        ThemePalette p = Palette;

        SimpleObstacle rock = kit.LaneBlock("Boulder", m => decor.Rock(m, Vector3.Zero, new Vector3(1.0f, 1.15f, 1.3f), 20f));
        TwoLaneObstacle cart = kit.TwoLaneBlock("HayCart", m =>
        {
            m.Box(new Vector3(0, 0.55f, 0), new Vector3(2.5f, 0.5f, 1.3f), p.Wood);
            m.Box(new Vector3(0, 1.0f, 0), new Vector3(2.3f, 0.55f, 1.1f), Color.FromHex(0xE3C35A), null, Color.FromHex(0xF0D475));
            for (int side = -1; side <= 1; side += 2)
            {
                // A cylinder grows from its base, and the 90° turn points it along +z. The wheels
                // therefore start at -0.68 and 0.58 and, being 0.1 thick, span -0.68 to -0.58 and
                // 0.58 to 0.68, which is even about the cart's middle.
                m.Cylinder(new Vector3(side * 0.8f, 0.3f, -0.68f), 0.3f, 0.1f, 8, p.WoodDark, EngineMath.Euler(90f, 0, 0));
                m.Cylinder(new Vector3(side * 0.8f, 0.3f, 0.58f), 0.3f, 0.1f, 8, p.WoodDark, EngineMath.Euler(90f, 0, 0));
            }
        });
        AllLaneObstacle log = kit.Hurdle("Log", m =>
        {
            // Turned by -90° the trunk grows towards +x, so starting at -2.6 with length 5.2 it
            // ends at 2.6 and lies centred across the road. Its centre height of 0.25 just clears
            // its radius of 0.24.
            m.Cylinder(new Vector3(-2.6f, 0.25f, 0), 0.24f, 5.2f, 8, p.Trunk, EngineMath.Euler(0, 0, -90f));
            m.Box(new Vector3(-1.6f, 0.15f, 0), new Vector3(0.12f, 0.3f, 0.5f), p.WoodDark);
            m.Box(new Vector3(1.6f, 0.15f, 0), new Vector3(0.12f, 0.3f, 0.5f), p.WoodDark);
        });
        AllLaneObstacle banner = kit.Beam("Banner", m =>
        {
            for (int side = -1; side <= 1; side += 2)
            {
                m.Box(new Vector3(side * 2.95f, 1.25f, 0), new Vector3(0.22f, 2.5f, 0.22f), p.WoodDark);
            }
            m.Box(new Vector3(0, 2.15f, 0), new Vector3(6.1f, 0.16f, 0.16f), p.WoodDark);
            // The cloth is 1 unit tall around a height of 1.6, so it hangs from 2.1 down to 1.1
            // and leaves the space below open. Its top edge tucks into the crossbar, whose
            // underside is at 2.07.
            m.Box(new Vector3(0, 1.6f, 0), new Vector3(5.6f, 1.0f, 0.05f), p.AccentAlt);
            // The stripes are repeated on both faces and reach 0.04 from the centre, past the
            // cloth's 0.025, so they show in front of it.
            m.Box(new Vector3(0, 1.6f, 0.03f), new Vector3(5.0f, 0.25f, 0.02f), p.Accent);
            m.Box(new Vector3(0, 1.6f, -0.03f), new Vector3(5.0f, 0.25f, 0.02f), p.Accent);
        }, resetPosition: true);
        BorderObstacle fallen = kit.Border("FallenPine", m =>
        {
            // The trunk runs from x -3.6 to -0.8 and the crown from -1.2 to its tip at 0. The two
            // overlap by 0.4 so no gap shows, and the tree covers only the left half of the road.
            m.Cylinder(new Vector3(-3.6f, 0.35f, 0), 0.3f, 2.8f, 7, p.Trunk, EngineMath.Euler(0, 0, -90f));
            m.Cone(new Vector3(-1.2f, 0.4f, 0), 0.75f, 1.2f, 7, p.Foliage, EngineMath.Euler(0, 0, -90f));
            decor.Rock(m, new Vector3(-2.4f, 0, 0.2f), new Vector3(0.9f, 0.8f, 0.9f), 10f);
        });
        kit.Obstacles = new Obstacle[] { rock, cart, log, banner, fallen };
        // Bridges get just the two obstacles that span all lanes.
        kit.BridgeObstacles = new Obstacle[] { log, banner };

        Collectible[] items =
        {
            kit.Item("Coin", Group.Common, InterfaceIndex.Item1, 1, 10f, m => ThemeKit.Coin(m, Color.FromHex(0xFFCC33)), glows: true),
            kit.Item("Gem", Group.Especial, InterfaceIndex.Item2, 5, 3f, m => ThemeKit.Gem(m, Color.FromHex(0x3FB6E8))),
            kit.Item("Berries", Group.Rare, InterfaceIndex.Item3, 10, 1.5f, m => ThemeKit.Berry(m, Color.FromHex(0xC2185B), p.Foliage)),
            kit.Item("Acorn", Group.Common, InterfaceIndex.Item4, 2, 1f, m => ThemeKit.Acorn(m, Color.FromHex(0xB7793C), p.WoodDark)),
            kit.Item("Halo", Group.GodProtection, InterfaceIndex.None, 0, 0.4f, m => ThemeKit.Halo(m, Color.FromHex(0xFFF1A8))),
        };

        // Meadow: scattered trees, bushes and a fence; forest: dense pines.
        var near = new List<SceneObject>
        {
            TemplateParts.Prop("MeadowTrees", p.Surface, m => Scatter(m, decor, 11, 4.2f, 16f, pines: 0.5f)),
            TemplateParts.Prop("MeadowFence", p.Surface, m =>
            {
                MeshBuilder.PieceMark fence = m.BeginPiece();
                // Posts stand at z 1, 3.5 and so on up to 28.5, twelve in all. The rails below are
                // centred on 15 and 28.5 long, from 0.75 to 29.25, so they reach slightly past
                // both end posts; change the two together.
                for (float z = 1f; z < 30f; z += 2.5f)
                {
                    decor.FencePost(m, new Vector3(-3.6f, 0, z), Quaternion.Identity);
                }
                m.Box(new Vector3(-3.6f, 0.75f, 15f), new Vector3(0.08f, 0.12f, 28.5f), p.Wood);
                m.Box(new Vector3(-3.6f, 0.4f, 15f), new Vector3(0.08f, 0.12f, 28.5f), p.Wood);
                // Closed before Scatter runs, because each tree and bush opens and ends a piece of
                // its own.
                m.EndPiece("Fence", fence);
                Scatter(m, decor, 23, 6f, 18f, pines: 0.3f);
            }),
            TemplateParts.Prop("MeadowRocks", p.Surface, m =>
            {
                decor.Rock(m, new Vector3(-5f, 0, 6f), new Vector3(1.6f, 1.1f, 1.4f), 30f);
                decor.Rock(m, new Vector3(-7f, 0, 19f), new Vector3(2.2f, 1.6f, 1.8f), 70f);
                Scatter(m, decor, 37, 9f, 20f, pines: 0.6f);
            }),
        };
        var forest = new List<SceneObject>
        {
            TemplateParts.Prop("ForestEdge", p.Surface, m => Scatter(m, decor, 41, 4f, 14f, pines: 1f, count: 14)),
            TemplateParts.Prop("ForestDeep", p.Surface, m => Scatter(m, decor, 53, 4.5f, 18f, pines: 1f, count: 18)),
        };
        // These props start about 11 units out and are spread over 40 units of length instead of
        // the default 30, so they keep much farther from the road than the near ones.
        var far = new List<SceneObject>
        {
            TemplateParts.Prop("BendTrees", p.Surface, m => Scatter(m, decor, 61, 11.5f, 22f, pines: 0.6f, length: 40f)),
            TemplateParts.Prop("BendRocks", p.Surface, m =>
            {
                decor.Rock(m, new Vector3(-12f, 0, 14f), new Vector3(2.5f, 1.8f, 2f), 15f);
                Scatter(m, decor, 67, 12f, 20f, pines: 0.8f, length: 40f);
            }),
        };

        // Set before any segment is made, since the kit's segment calls take no side props as
        // arguments.
        kit.NearSides = near.ToArray();
        kit.FarSides = far.ToArray();
        TrackSegment meadowStart = kit.Start("MeadowStart", (m, path) =>
        {
            decor.Hut(m, path.Offset(6f, -6.5f), 90f, Color.FromHex(0xEFE6D2), Color.FromHex(0xB6452C));
            decor.Flag(m, path.Offset(12f, 3.4f), p.AccentAlt);
            decor.Flag(m, path.Offset(12f, -3.4f), p.Accent);
        });
        kit.Approach(meadowStart, (m, path) =>
        {
            float from = ThemeKit.ApproachSink;
            for (int side = -1; side <= 1; side += 2)
            {
                // Each side has its own seed, so left and right do not mirror each other. This
                // band covers 4.6 to 18.6 units from the centre line and the next one 19 to 31,
                // giving a dense near row and a thinner one behind it.
                Scatter(m, decor, side < 0 ? 71 : 73, 4.6f, 14f, pines: 0.5f, count: 22, length: path.Length, side: side, from: from);
                Scatter(m, decor, side < 0 ? 75 : 77, 19f, 12f, pines: 0.8f, count: 10, length: path.Length, side: side, from: from);
            }
            MeshBuilder.PieceMark fence = m.BeginPiece();
            for (float z = from + 4f; z < path.Length; z += 2.5f)
            {
                decor.FencePost(m, new Vector3(3.6f, 0, z), Quaternion.Identity);
            }
            m.EndPiece("Fence", fence);
            // Rails in lengths that end where the land's chunks do, so no chunk reaches along the whole fence.
            for (float z = from + 4f; z < path.Length - 0.01f;)
            {
                // Floor plus one picks the first chunk boundary strictly beyond z, so a rail
                // starting exactly on a boundary still has length and the loop moves on. With
                // chunks of 10 units, say, z 4 would give rails 4 to 10, 10 to 20 and onwards, the
                // last one cut at the path's end. The 0.01 in the loop condition keeps rounding
                // from leaving a sliver there.
                float end = MathF.Min(path.Length, (MathF.Floor(z / ThemeKit.ApproachChunk) + 1f) * ThemeKit.ApproachChunk);
                m.Box(new Vector3(3.6f, 0.75f, (z + end) * 0.5f), new Vector3(0.08f, 0.12f, end - z), p.Wood);
                m.Box(new Vector3(3.6f, 0.4f, (z + end) * 0.5f), new Vector3(0.08f, 0.12f, end - z), p.Wood);
                z = end;
            }
            decor.Hut(m, new Vector3(-8.5f, 0, 40f), 90f, Color.FromHex(0xEFE6D2), Color.FromHex(0xB6452C));
            decor.Rock(m, new Vector3(6.5f, 0, 30f), new Vector3(1.8f, 1.2f, 1.5f), 25f);
        });
        // The sign and walkers are objects with components of their own, so they are added under
        // the finished segment and not drawn into its mesh. This path must match the start
        // segment's shape for them to land beside its road.
        var startPath = TrackPath.Straight(TrackDimensions.SegmentLength);
        decor.CurvedSign(meadowStart.SceneObject, startPath, 22f, "BRAKMOOR", p.Accent);
        decor.Walker(meadowStart.SceneObject, startPath.Offset(24f, -7.5f), Color.FromHex(0x3A6EA5), p.WoodDark);
        decor.Walker(meadowStart.SceneObject, startPath.Offset(27f, 7.8f), p.AccentAlt, Color.FromHex(0x4A4A58));
        TrackSegment meadowFinish = kit.Finish("MeadowFinish");
        TrackSegment[] meadow =
        {
            kit.Straight("MeadowRoad", Surface.DIRT),
            GateRoad(kit, "MeadowGate", Color.FromHex(0xEFE6D2), p.Wood, p.WoodDark),
            kit.Bend("MeadowBendRight", 6f),
            kit.Bend("MeadowBendLeft", -6f),
            kit.Bridge("MeadowBridge"),
        };

        // The meadow segments are already built at this point; moving this line above them would
        // plant forest props along the meadow.
        kit.NearSides = forest.ToArray();
        TrackSegment forestStart = kit.Start("ForestStart", (m, path) =>
        {
            for (int side = -1; side <= 1; side += 2)
            {
                m.Box(path.Offset(8f, side * 3.4f, 1.6f), new Vector3(0.4f, 3.2f, 0.4f), p.WoodDark, path.Rotation(8f));
            }
            // The posts end at 3.2 and this beam spans 3.05 to 3.55, so they join without a gap.
            // At 7.4 wide it also reaches 0.1 past each post's outer face.
            m.Box(path.Offset(8f, 0, 3.3f), new Vector3(7.4f, 0.5f, 0.3f), p.Wood, path.Rotation(8f));
        });
        TrackSegment forestFinish = kit.Finish("ForestFinish");
        // Switched on only after the meadow and the forest's start and finish are built, so it can
        // affect no segment but the woods below.
        kit.BoardwalkOverWater = true;
        TrackSegment[] woods =
        {
            kit.Straight("ForestRoad", Surface.DIRT),
            // Both ways, so the road keeps wandering about its heading instead of drifting to one side.
            kit.Bend("ForestBend", 6f),
            kit.Bend("ForestBendLeft", -6f),
            kit.Straight("MarshBoardwalk", Surface.WOOD),
            kit.Bridge("ForestBridge"),
        };

        return new ThemeData
        {
            themeName = "Brakmoor Meadows",
            items = items,
            zones = new[]
            {
                new ThemeZone { length = 30, startingSegment = meadowStart, finishSegment = meadowFinish, prefabList = meadow },
                // Long enough to reach the finish at the hundredth segment and stay in this zone after it.
                new ThemeZone { length = 1_000_000, startingSegment = forestStart, finishSegment = forestFinish, prefabList = woods },
            },
            tutorialObstacles = ThemeCatalog.Tutorials(kit, rock, log, banner),
        };
    }

    /// <summary>A farm gate across the road that opens before the runner, with villagers walking by.</summary>
    private static TrackSegment GateRoad(ThemeKit kit, string name, Color walls, Color leaves, Color trim)
    {
        TrackSegment segment = kit.Straight(name, Surface.DIRT);
        // Obstacles well before and after the gate, so none stands in its doorway.
        segment.obstaclesPositions = new[] { 1f / 6f, 5f / 6f };
        var path = TrackPath.Straight(TrackDimensions.SegmentLength);
        // The gate's trigger volume reaches 18 units back along the road. With the gate at 15 it
        // begins 3 units before this segment, so the leaves can start to part while the runner is
        // still on the previous one.
        kit.Decor.DoorGate(segment.SceneObject, path, 15f, walls, leaves, trim);
        kit.Decor.Walker(segment.SceneObject, path.Offset(8f, -5.2f), Color.FromHex(0x7A4E9E), Color.FromHex(0x3B3B46));
        kit.Decor.Walker(segment.SceneObject, path.Offset(22f, 5.4f), Color.FromHex(0x2F8F83), kit.Palette.WoodDark);
        return segment;
    }

    /// <summary>The mountains far behind the meadow; kept around the camera so they never come closer.</summary>
    public static SceneObject Mountains()
    {
        var mesh = new MeshBuilder();
        // The fixed seed gives the same skyline each time. The draws are taken in sequence, so
        // adding or reordering one changes every mountain after it.
        var rng = new EngineRandom(5);
        for (int i = 0; i < 22; i++)
        {
            // Mountains are about 0.286 radians apart and each may shift by 0.08 either way, so
            // neighbours stay at least 0.125 apart and never swap places.
            float angle = MathF.Tau * i / 22f + rng.Range(-0.08f, 0.08f);
            float distance = rng.Range(118f, 132f);
            float height = rng.Range(16f, 30f);
            float radius = rng.Range(18f, 28f);
            var at = new Vector3(MathF.Sin(angle) * distance, -2f, MathF.Cos(angle) * distance);
            Color rock = Color.Lerp(Color.FromHex(0x7D8DA6), Color.FromHex(0x9AA9BD), rng.Value);
            // At 0.66 of its height this cone has narrowed to 0.34 of its radius, and the cap
            // starts there with 0.37. For height 20 and radius 20 the cap begins 13.2 up, 7.4 wide
            // against the slope's 6.8, and its tip ends 0.6 above the rock's.
            mesh.Cone(at, radius, height, 6, rock);
            // The cap stands a little proud of the slope: on it exactly, the two would flicker through each other.
            mesh.Cone(at + new Vector3(0, height * 0.66f, 0), radius * 0.37f, height * 0.37f, 6, Color.FromHex(0xF4F7FA));
        }
        SceneObject mountains = TemplateParts.Prop("Mountains", new Material("Mountains", Color.White) { Unlit = true }, m => m.Append(mesh.Build("MountainRing"), Matrix4x4.Identity));
        mountains.AddComponent<BackdropFollow>();
        return mountains;
    }

    /// <summary>Trees and bushes on the left of a segment, from <paramref name="minX"/> outwards.</summary>
    /// <remarks>On the right instead with <paramref name="side"/> 1; <paramref name="from"/> keeps the first units clear.</remarks>
    private static void Scatter(MeshBuilder m, DecorKit decor, int seed, float minX, float spread, float pines, int count = 9, float length = 30f, float side = -1f, float from = 0f)
    {
        // A local generator per call keeps each prop's layout independent of the others and of the
        // order they are built in.
        var rng = new EngineRandom(seed);
        for (int i = 0; i < count; i++)
        {
            float z = rng.Range(from + 0.5f, length - 0.5f);
            // With side -1, minX 4.2 and spread 16, x falls between -4.2 and -20.2. Positions are
            // not checked against each other, so plants may overlap.
            float x = side * (minX + rng.Range(0f, spread));
            float scale = rng.Range(0.8f, 1.5f);
            var at = new Vector3(x, 0, z);
            // The share of pines is a chance for each plant, not an exact count: 0.5 makes about
            // half of them pines and the rest bushes.
            if (rng.Value < pines)
            {
                decor.Pine(m, at, scale);
            }
            else
            {
                decor.Bush(m, at, scale);
            }
        }
    }
}
