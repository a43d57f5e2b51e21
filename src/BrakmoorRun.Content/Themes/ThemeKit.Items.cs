/*
 * Builds a theme's pickup templates: one scene object carrying a mesh, a trigger volume, a ground
 * shadow and a Collectible with its spark effect and sounds. Item hands an empty mesh builder to a
 * callback and lifts whatever it drew above the road, so the static shape methods model around the
 * origin and leave height to Item. They take their colours as arguments or fix them, and so need
 * no palette.
 */
using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

internal sealed partial class ThemeKit
{
    /// <summary>
    /// Height of an item's centre, shared by mesh and pickup volume so the two stay aligned. The
    /// 0.8 cube then spans 0.05 to 0.85 above the road; a coin of radius 0.38 reaches down to 0.07.
    /// </summary>
    private const float k_ItemLift = 0.45f;

    /// <summary>A collectible template: a turning shape with its pickup volume and a short sparkle for the pickup.</summary>
    /// <param name="glows">Drawn without light or fog, in its own bright colours (coins, seen from afar).</param>
    public Collectible Item(string name, Group group, InterfaceIndex field, int score, float chance, Action<MeshBuilder> look, bool glows = false)
    {
        var obj = new SceneObject(name);
        var shape = new MeshBuilder();
        look(shape);
        // Floating a little above the road, over a soft shadow, reads as something to pick up.
        var mesh = new MeshBuilder().Append(shape.Build(name), Matrix4x4.CreateTranslation(0, k_ItemLift, 0));
        // The GodProtection group is drawn unlit even when glows is false.
        TemplateParts.Draw(obj, mesh.Build(name), group == Group.GodProtection || glows ? m_P.Unlit : m_P.Surface);
        TemplateParts.Volume(obj, CollectiblesLayer, new Vector3(0, k_ItemLift, 0), new Vector3(0.8f, 0.8f, 0.8f));
        GroundShadow.Add(obj, 0.34f);
        var item = obj.AddComponent<Collectible>();
        item.group = group;
        item.field = field;
        item.score = score;
        item.chance = chance;
        item.particle = Sparkle(name + "Sparkle", group == Group.GodProtection ? Color.White : m_P.Accent);
        GameAudioLibrary sounds = GameAudioLibrary.Shared;
        // Outside GodProtection the field's number indexes the pickup clips, so a new
        // InterfaceIndex value used here needs an entry at that position. GodProtection ignores
        // the field for sound and alone gets a looping active sound.
        item.sound = sounds.Get(group == Group.GodProtection ? ClipNames.ProtectionPickup : ClipNames.Pickups[(int)field]);
        item.activeSound = group == Group.GodProtection ? sounds.Get(ClipNames.ProtectionLoop) : null;
        return item;
    }

    private SceneObject Sparkle(string name, Color color)
    {
        SceneObject sparkle = TemplateParts.Prop(name, m_P.Unlit, m =>
        {
            for (int i = 0; i < 6; i++)
            {
                // Offset and box share one rotation, so each sliver's long side points away from
                // the centre, covering 0.2 to 0.5 from it.
                Quaternion q = EngineMath.Euler(i * 30f, i * 60f, 0);
                m.Box(Vector3.Transform(new Vector3(0, 0, 0.35f), q), new Vector3(0.08f, 0.08f, 0.3f), color, q);
            }
        });
        sparkle.AddComponent<PickupEffect>();
        return sparkle;
    }

    /// <summary>A thick gold disc with a darker rim and a raised middle, so it glints as it turns.</summary>
    public static void Coin(MeshBuilder m, Color gold)
    {
        Quaternion upright = EngineMath.Euler(90f, 0, 0);
        // Each disc starts half its thickness behind zero, which centres both; the thicker inner
        // one stands 0.015 proud of either face.
        m.Cylinder(new Vector3(0, 0, -0.06f), 0.38f, 0.12f, 14, gold * 0.78f, upright);
        m.Cylinder(new Vector3(0, 0, -0.075f), 0.27f, 0.15f, 14, Color.Lerp(gold, Color.White, 0.35f), upright);
    }

    public static void Gem(MeshBuilder m, Color color)
    {
        m.Cone(Vector3.Zero, 0.3f, 0.35f, 6, color);
        // Turned upside down on the same base, this darker cone closes the gem from below.
        m.Cone(Vector3.Zero, 0.3f, 0.3f, 6, color * 0.8f, EngineMath.Euler(180f, 0, 0));
    }

    public static void Berry(MeshBuilder m, Color fruit, Color leaf)
    {
        m.Sphere(new Vector3(-0.12f, -0.05f, 0), 0.18f, fruit, 6, 4);
        m.Sphere(new Vector3(0.12f, -0.05f, 0), 0.18f, fruit, 6, 4);
        m.Box(new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.05f, 0.12f), leaf);
    }

    public static void Acorn(MeshBuilder m, Color nut, Color cap)
    {
        m.Sphere(new Vector3(0, -0.08f, 0), 0.22f, nut, 6, 4);
        // Wider than the nut (0.25 against 0.22), so the cap overhangs it.
        m.Cylinder(new Vector3(0, 0.05f, 0), 0.25f, 0.14f, 7, cap, null, 0.12f);
    }

    public static void Halo(MeshBuilder m, Color glow)
    {
        for (int i = 0; i < 10; i++)
        {
            // Ten steps of 36 degrees close the circle. At radius 0.3 the centres lie about 0.19
            // apart, just under the box width of 0.2, so neighbours meet.
            Quaternion q = EngineMath.Euler(0, 0, i * 36f);
            m.Box(Vector3.Transform(new Vector3(0, 0.3f, 0), q), new Vector3(0.2f, 0.08f, 0.08f), glow, q);
        }
        m.Sphere(Vector3.Zero, 0.14f, glow, 6, 4);
    }

    public static void Medkit(MeshBuilder m)
    {
        m.Box(Vector3.Zero, new Vector3(0.5f, 0.38f, 0.2f), Color.White);
        // The body's front face is at z 0.1; the cross spans 0.1 to 0.12, so it rests on that face
        // without flickering against it. Changing the body's depth means moving the cross.
        m.Box(new Vector3(0, 0, 0.11f), new Vector3(0.28f, 0.08f, 0.02f), Color.FromHex(0xD8332F));
        m.Box(new Vector3(0, 0, 0.11f), new Vector3(0.08f, 0.28f, 0.02f), Color.FromHex(0xD8332F));
        m.Box(new Vector3(0, 0.23f, 0), new Vector3(0.2f, 0.08f, 0.08f), Color.FromHex(0x9A9A9A));
    }

    public static void Passport(MeshBuilder m)
    {
        m.Box(Vector3.Zero, new Vector3(0.34f, 0.46f, 0.07f), Color.FromHex(0x1F3A7A));
        m.Box(new Vector3(0, 0.05f, 0.04f), new Vector3(0.16f, 0.16f, 0.01f), Color.FromHex(0xE8C55A));
    }

    public static void Ticket(MeshBuilder m)
    {
        m.Box(Vector3.Zero, new Vector3(0.52f, 0.26f, 0.03f), Color.FromHex(0xF4D35E));
        m.Box(new Vector3(0.14f, 0, 0.02f), new Vector3(0.03f, 0.26f, 0.01f), Color.FromHex(0xB0402A));
    }

    public static void Bible(MeshBuilder m)
    {
        m.Box(Vector3.Zero, new Vector3(0.36f, 0.48f, 0.12f), Color.FromHex(0x5A3320));
        // Slightly thicker than the cover box, so it shows 0.005 beyond front and back, while the
        // cover stays visible as a border. The gold bars start at its face, z 0.065.
        m.Box(new Vector3(0.01f, 0, 0), new Vector3(0.33f, 0.45f, 0.13f), Color.FromHex(0xF1E9D2));
        m.Box(new Vector3(0, 0.04f, 0.07f), new Vector3(0.04f, 0.2f, 0.01f), Color.FromHex(0xE8C55A));
        m.Box(new Vector3(0, 0.08f, 0.07f), new Vector3(0.14f, 0.04f, 0.01f), Color.FromHex(0xE8C55A));
    }
}
