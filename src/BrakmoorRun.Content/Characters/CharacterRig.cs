/*
 * Builds the figure from the top down: Build places the root and hips, then hangs torso, head,
 * arms and legs from them through Part. Each mesh method models its limb around its own joint at
 * the origin, so turning a node bends the limb at that joint and carries its children along.
 * Offsets along the limbs are constants, while Build changes only sideways offsets and
 * thicknesses. The meshes are made afresh on each call, but the two materials are static and
 * shared by all rigs.
 */
using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Platform;
using N = BrakmoorRun.Content.Characters.RigNodes;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// Builds a character as a rig of eleven simple parts, each one node with its own renderer, joined
/// at the joints the clips turn: hips, torso, head, upper and lower arms (hands included) and upper
/// and lower legs (feet included). The model stands on y = 0 facing +z. Every part draws with the
/// vertex colours of its mesh and a second, glow material whose "_FresnelPower" starts at 0.
/// </summary>
public static class CharacterRig
{
    public const string GlowProperty = CharacterRenderer.FresnelPowerProperty;

    /// <summary>Height of the hip joint above the soles at scale 1.</summary>
    public const float HipHeight = 0.925f;

    /// <summary>
    /// These lengths and HipHeight depend on each other. From the hips, 0.925 - 0.06 - 0.42 - 0.38
    /// - 0.07 (the shoe) = -0.005, which puts the soles practically on the ground; a longer thigh
    /// or shin needs a higher hip or the feet sink.
    /// </summary>
    private const float k_Thigh = 0.42f;
    private const float k_Shin = 0.38f;
    private const float k_UpperArm = 0.29f;
    private const float k_Torso = 0.5f;

    private static readonly Material s_Surface = new("CharacterSurface", Color.White);
    private static readonly Material s_Glow = CreateGlow();

    private static Material CreateGlow()
    {
        var m = new Material("CharacterGlow", Color.FromHex(0xFFE27A)) { Unlit = true };
        m.SetFloat(GlowProperty, 0f);
        return m;
    }

    /// <summary>A detached model object (no components but the parts' renderers) named <paramref name="name"/>.</summary>
    public static SceneObject Build(CharacterLook look, string name)
    {
        var model = new SceneObject(name);
        // Scaling only the root shrinks or grows joints and meshes together, so the offsets below
        // stay in scale 1 units. At 0.72 the hips stand at about 0.67.
        model.Node.LocalScale = new Vector3(look.Scale);
        float w = look.Build;

        SceneNode hips = Part(model.Node, N.Hips, new Vector3(0, HipHeight, 0), HipsMesh(look));
        SceneNode torso = Part(hips, N.Torso, new Vector3(0, 0.08f, 0), TorsoMesh(look));
        Part(torso, N.Head, new Vector3(0, k_Torso + 0.03f, 0), HeadMesh(look));
        // Moves the arms out as the chest widens. At build 1 the joint is at 0.26 and the arm's
        // inner face at 0.21, just touching the chest, which is 0.42 wide.
        float shoulder = 0.2f * w + 0.06f;
        SceneNode upperArmL = Part(torso, N.UpperArmLeft, new Vector3(-shoulder, k_Torso - 0.05f, 0), UpperArmMesh(look));
        Part(upperArmL, N.LowerArmLeft, new Vector3(0, -k_UpperArm, 0), LowerArmMesh(look));
        SceneNode upperArmR = Part(torso, N.UpperArmRight, new Vector3(shoulder, k_Torso - 0.05f, 0), UpperArmMesh(look));
        Part(upperArmR, N.LowerArmRight, new Vector3(0, -k_UpperArm, 0), LowerArmMesh(look));
        // At build 1 the legs hang 0.1 to each side, leaving a gap of 0.06 between thighs 0.14
        // thick.
        float hip = 0.09f * w + 0.01f;
        SceneNode upperLegL = Part(hips, N.UpperLegLeft, new Vector3(-hip, -0.06f, 0), UpperLegMesh(look));
        Part(upperLegL, N.LowerLegLeft, new Vector3(0, -k_Thigh, 0), LowerLegMesh(look));
        SceneNode upperLegR = Part(hips, N.UpperLegRight, new Vector3(hip, -0.06f, 0), UpperLegMesh(look));
        Part(upperLegR, N.LowerLegRight, new Vector3(0, -k_Thigh, 0), LowerLegMesh(look));
        return model;
    }

    /// <summary>
    /// Adds one limb under its parent and returns its node, so that the next limb can hang from it.
    /// The position is the joint in the parent's space, and the name is what clips look up.
    /// </summary>
    private static SceneNode Part(SceneNode parent, string name, Vector3 position, Mesh mesh)
    {
        var part = new SceneObject(name);
        part.Node.SetParent(parent, false);
        part.Node.LocalPosition = position;
        var renderer = part.AddComponent<CharacterRenderer>();
        renderer.mesh = mesh;
        renderer.materials = new[] { s_Surface, s_Glow };
        return part.Node;
    }

    private static Mesh HipsMesh(CharacterLook l)
    {
        var b = new MeshBuilder();
        float w = l.Build;
        // Build widens the hips fully but deepens them very little: at 1.32 the width grows from
        // 0.34 to 0.45, the depth only from 0.21 to 0.22.
        b.Box(new Vector3(0, 0.0f, 0), new Vector3(0.34f * w, 0.2f, 0.21f + 0.03f * (w - 1f)), l.Bottom);
        if (l.Outfit.HasFlag(Outfit.Robe))
        {
            // Flares from the waist to the ankles; the legs show below it in a stride.
            b.Cylinder(new Vector3(0, -0.72f, 0), 0.27f * w, 0.78f, 8, l.Bottom, null, 0.19f * w);
        }
        if (l.Outfit.HasFlag(Outfit.Satchel))
        {
            b.Box(new Vector3(0.22f * w, -0.05f, 0.02f), new Vector3(0.08f, 0.2f, 0.22f), l.Accent);
        }
        return b.Build(l.Name + ".Hips");
    }

    private static Mesh TorsoMesh(CharacterLook l)
    {
        var b = new MeshBuilder();
        float w = l.Build;
        b.Box(new Vector3(0, 0.22f, 0), new Vector3(0.34f * w, 0.44f, 0.22f + 0.02f * (w - 1f)), l.Top);
        b.Box(new Vector3(0, 0.43f, 0), new Vector3(0.42f * w, 0.12f, 0.24f), l.Top);
        if (l.Outfit.HasFlag(Outfit.Belly))
        {
            // Supplies the depth that Build hardly adds to the torso box. At build 1.32 the sphere
            // reaches 0.32 forward, against about 0.11 for the box.
            b.Sphere(new Vector3(0, 0.14f, 0.06f), 0.2f * w, l.Top, 8, 5);
        }
        if (l.Outfit.HasFlag(Outfit.Backpack))
        {
            b.Box(new Vector3(0, 0.27f, -0.22f), new Vector3(0.36f, 0.46f, 0.2f), l.Accent);
            // A roll lying across the top of the pack: the turn of -90 about z lays the upright
            // cylinder along +x, so starting at x = -0.22 with length 0.44 centres it.
            b.Cylinder(new Vector3(-0.22f, 0.56f, -0.22f), 0.08f, 0.44f, 6, Color.FromHex(0x5A6E3A), EngineMath.Euler(0, 0, -90));
        }
        if (l.Outfit.HasFlag(Outfit.Scarf))
        {
            b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.08f, 0.28f), l.Accent);
            b.Box(new Vector3(0.08f, 0.36f, 0.13f), new Vector3(0.08f, 0.22f, 0.03f), l.Accent);
        }
        if (l.Outfit.HasFlag(Outfit.Collar))
        {
            b.Box(new Vector3(0, 0.49f, 0.1f), new Vector3(0.1f, 0.05f, 0.05f), l.Accent);
        }
        if (l.Outfit.HasFlag(Outfit.Cross))
        {
            // The bars reach z = 0.125, a little in front of the torso box at about 0.11; set
            // further back they would vanish inside it.
            b.Box(new Vector3(0, 0.3f, 0.115f), new Vector3(0.16f, 0.05f, 0.02f), l.Accent);
            b.Box(new Vector3(0, 0.3f, 0.115f), new Vector3(0.05f, 0.16f, 0.02f), l.Accent);
        }
        return b.Build(l.Name + ".Torso");
    }

    private static Mesh HeadMesh(CharacterLook l)
    {
        var b = new MeshBuilder();
        float s = l.HeadSize;
        float r = 0.14f * s;
        // Adding r keeps the underside of the head 0.07 above the neck joint at any HeadSize, so a
        // larger head grows upwards and the neck, 0.09 tall, still ends inside it.
        Vector3 c = new(0, 0.07f + r, 0.01f);
        b.Cylinder(Vector3.Zero, 0.055f, 0.09f, 6, l.Skin);
        b.Sphere(c, r, l.Skin, 8, 6);
        // Eyes and nose make the facing readable at a distance.
        var eye = Color.FromHex(0x1A1A1A);
        b.Box(c + new Vector3(-0.05f * s, 0.02f * s, r * 0.92f), new Vector3(0.03f, 0.04f, 0.02f) * s, eye);
        b.Box(c + new Vector3(0.05f * s, 0.02f * s, r * 0.92f), new Vector3(0.03f, 0.04f, 0.02f) * s, eye);
        b.Box(c + new Vector3(0, -0.02f * s, r * 1.0f), new Vector3(0.03f, 0.04f, 0.04f) * s, l.Skin * 0.9f);
        Headgear(b, l, c, r);
        return b.Build(l.Name + ".Head");
    }

    /// <summary>
    /// Sizes and offsets are mostly multiples of the head radius r around its centre c, so headwear
    /// follows HeadSize. The straw hat, hood and bucket hat skip HairCap, so the look's hair colour
    /// does not show with them. A value with no case leaves the head bare.
    /// </summary>
    private static void Headgear(MeshBuilder b, CharacterLook l, Vector3 c, float r)
    {
        void HairCap()
        {
            // Over the crown, clear of the eyes, and down the back of the head.
            b.Box(c + new Vector3(0, r * 0.72f, -r * 0.08f), new Vector3(r * 2.1f, r * 0.62f, r * 2.05f), l.Hair);
            b.Box(c + new Vector3(0, r * 0.05f, -r * 0.78f), new Vector3(r * 2.05f, r * 1.3f, r * 0.55f), l.Hair);
        }
        switch (l.Headwear)
        {
            case Headwear.ShortHair:
                HairCap();
                break;
            case Headwear.Ponytail:
                HairCap();
                b.Box(c + new Vector3(0, r * 0.1f, -r * 1.25f), new Vector3(0.08f, 0.3f, 0.08f), l.Hair, EngineMath.Euler(-20, 0, 0));
                break;
            case Headwear.StrawHat:
                b.Cylinder(c + new Vector3(0, r * 0.55f, 0), r * 2.7f, 0.03f, 12, l.Accent);
                b.Cylinder(c + new Vector3(0, r * 0.55f, 0), r * 1.05f, r * 0.9f, 10, l.Accent, null, r * 0.9f);
                // The band's radius is slightly larger than the crown's (1.08 r against 1.05 r),
                // which keeps it visible outside the crown.
                b.Cylinder(c + new Vector3(0, r * 0.6f, 0), r * 1.08f, r * 0.25f, 10, Color.FromHex(0xB8342C));
                break;
            // The front of the first box is at 0.95 r and it spans the height of the eyes, which
            // show only because they reach about 0.99 r. Moving the hood forward by more than 0.04
            // r would hide them.
            case Headwear.Hood:
                // Over the crown and the back of the head, rising to a point behind.
                b.Box(c + new Vector3(0, r * 0.5f, -r * 0.15f), new Vector3(r * 2.3f, r * 1.1f, r * 2.2f), l.Accent);
                b.Box(c + new Vector3(0, -r * 0.1f, -r * 0.75f), new Vector3(r * 2.3f, r * 1.6f, r * 0.9f), l.Accent);
                b.Cone(c + new Vector3(0, r * 0.9f, -r * 0.55f), r * 0.8f, r * 1.6f, 6, l.Accent, EngineMath.Euler(-35, 0, 0));
                break;
            case Headwear.BucketHat:
                b.Cylinder(c + new Vector3(0, r * 0.35f, 0), r * 1.12f, r * 0.9f, 10, l.Accent, null, r * 0.95f);
                b.Cylinder(c + new Vector3(0, r * 0.3f, 0), r * 1.6f, 0.025f, 10, l.Accent, null, r * 1.25f);
                break;
            case Headwear.Bun:
                HairCap();
                b.Sphere(c + new Vector3(0, r * 1.1f, -r * 0.5f), r * 0.55f, l.Hair, 6, 4);
                b.Box(c + new Vector3(0, r * 1.02f, r * 0.25f), new Vector3(r * 1.2f, r * 0.35f, r * 0.5f), l.Accent);
                break;
            case Headwear.PriestHat:
                HairCap();
                b.Cylinder(c + new Vector3(0, r * 0.7f, 0), r * 2.0f, 0.035f, 12, Color.FromHex(0x15151A));
                b.Sphere(c + new Vector3(0, r * 0.75f, 0), r * 0.95f, Color.FromHex(0x15151A), 8, 4);
                break;
            case Headwear.Cap:
                HairCap();
                // Slightly larger than the hair on each side and up to 1.1 r against the hair's
                // 1.03 r, so the hair shows only below the cap's edge.
                b.Box(c + new Vector3(0, r * 0.85f, 0), new Vector3(r * 2.15f, r * 0.5f, r * 2.1f), l.Accent);
                b.Box(c + new Vector3(0, r * 0.65f, r * 1.35f), new Vector3(r * 1.7f, 0.025f, r * 1.0f), l.Accent);
                break;
        }
    }

    private static Mesh UpperArmMesh(CharacterLook l)
    {
        var b = new MeshBuilder();
        float t = 0.1f + 0.03f * (l.Build - 1f);
        // The box runs from 0.04 above the shoulder down to the elbow, so the shoulder stays
        // covered when the arm swings.
        b.Box(new Vector3(0, -k_UpperArm * 0.5f + 0.02f, 0), new Vector3(t, k_UpperArm + 0.04f, t), l.Top);
        return b.Build(l.Name + ".UpperArm");
    }

    private static Mesh LowerArmMesh(CharacterLook l)
    {
        var b = new MeshBuilder();
        Color sleeve = l.Outfit.HasFlag(Outfit.Shorts) ? l.Skin : l.Top;
        b.Box(new Vector3(0, -0.12f, 0), new Vector3(0.085f, 0.25f, 0.085f), sleeve);
        // The hand starts 0.01 above the end of the forearm, so no gap opens between them.
        b.Box(new Vector3(0, -0.28f, 0.005f), new Vector3(0.09f, 0.09f, 0.1f), l.Skin);
        return b.Build(l.Name + ".LowerArm");
    }

    private static Mesh UpperLegMesh(CharacterLook l)
    {
        var b = new MeshBuilder();
        float t = 0.14f + 0.04f * (l.Build - 1f);
        // The extra 0.02 of length sticks out 0.01 past the hip joint and the knee, overlapping
        // the neighbouring parts so that a bent leg shows less of a gap.
        b.Box(new Vector3(0, -k_Thigh * 0.5f, 0), new Vector3(t, k_Thigh + 0.02f, t + 0.01f), l.Bottom);
        return b.Build(l.Name + ".UpperLeg");
    }

    private static Mesh LowerLegMesh(CharacterLook l)
    {
        var b = new MeshBuilder();
        Color shin = l.Outfit.HasFlag(Outfit.Shorts) ? l.Skin : l.Bottom;
        b.Box(new Vector3(0, -k_Shin * 0.5f, 0), new Vector3(0.115f, k_Shin + 0.02f, 0.125f), shin);
        // Shifted forward so the shoe runs from 0.08 behind the ankle to 0.17 in front, which
        // makes the toes point along +z.
        b.Box(new Vector3(0, -k_Shin - 0.035f, 0.045f), new Vector3(0.125f, 0.07f, 0.25f), l.Shoes);
        return b.Build(l.Name + ".LowerLeg");
    }
}
