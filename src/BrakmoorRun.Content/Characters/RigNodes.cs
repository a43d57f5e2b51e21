/*
 * Holds the names that CharacterRig.Build gives its nodes and that clips use to find them, so a
 * rename here must reach any place that spells a name out as text.
 */
namespace BrakmoorRun.Content.Characters;

/// <summary>The names of a character rig's limb nodes, which the clips address.</summary>
public static class RigNodes
{
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    /// <summary>
    /// Parts ending in ".L" sit at negative x and those ending in ".R" at positive x.
    /// </summary>
    public const string UpperArmLeft = "UpperArm.L";
    public const string LowerArmLeft = "LowerArm.L";
    public const string UpperArmRight = "UpperArm.R";
    public const string LowerArmRight = "LowerArm.R";
    public const string UpperLegLeft = "UpperLeg.L";
    public const string LowerLegLeft = "LowerLeg.L";
    public const string UpperLegRight = "UpperLeg.R";
    public const string LowerLegRight = "LowerLeg.R";

    /// <summary>Every part, parents before children.</summary>
    public static readonly string[] All =
    {
        Hips, Torso, Head,
        UpperArmLeft, LowerArmLeft, UpperArmRight, LowerArmRight,
        UpperLegLeft, LowerLegLeft, UpperLegRight, LowerLegRight,
    };
}
