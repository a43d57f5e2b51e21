using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>A pose of every bound node.</summary>
internal sealed class PoseBuffer
{
    public readonly Quaternion[] rotations;
    public readonly Vector3[] positions;

    public PoseBuffer(int count)
    {
        rotations = new Quaternion[count];
        positions = new Vector3[count];
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="weight"/> on the masked nodes.</summary>
    public void BlendTowards(PoseBuffer other, float weight, bool[]? mask)
    {
        for (int i = 0; i < rotations.Length; i++)
        {
            if (mask != null && !mask[i])
            {
                continue;
            }
            rotations[i] = EngineMath.Nlerp(rotations[i], other.rotations[i], weight);
            positions[i] = Vector3.Lerp(positions[i], other.positions[i], weight);
        }
    }
}
