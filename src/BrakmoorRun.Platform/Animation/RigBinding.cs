/*
 * Turns clip tracks into local rotations and positions on scene nodes. Bind resolves the names to
 * slots, and that slot index is shared by the node array, both rest arrays, every buffer from
 * CreateBuffer and the mask. A pose is built by ResetToRest, then Sample, which overwrites only
 * the nodes the clip has tracks for, and reaches the scene only through Write. Bind has to come
 * before CreateBuffer, because a buffer takes its size from the current node count.
 */
using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The nodes a player of clips moves, found by name below its object, with their rest pose taken
/// when first found, and the pose buffers it samples into.
/// </summary>
internal sealed class RigBinding
{
    private SceneNode?[] m_Nodes = Array.Empty<SceneNode?>();
    private Quaternion[] m_RestRotations = Array.Empty<Quaternion>();
    private Vector3[] m_RestPositions = Array.Empty<Vector3>();

    public int Count => m_Nodes.Length;

    public void Bind(SceneNode root, IReadOnlyList<string> names)
    {
        var nodes = new SceneNode?[names.Count];
        var restRotations = new Quaternion[names.Count];
        var restPositions = new Vector3[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            SceneNode? node = names[i].Length == 0 ? root : FindDescendant(root, names[i]);
            nodes[i] = node;
            // Searches the arrays of the previous Bind, so the fields are replaced only after the
            // loop. A null node can match an old unresolved slot, hence the null test below.
            int previous = Array.IndexOf(m_Nodes, node);
            if (node != null && previous >= 0)
            {
                // Rebinding keeps the rest pose first seen, not the pose the clip left.
                restRotations[i] = m_RestRotations[previous];
                restPositions[i] = m_RestPositions[previous];
            }
            else if (node != null)
            {
                restRotations[i] = node.LocalRotation;
                restPositions[i] = node.LocalPosition;
            }
            else
            {
                // An unfound name keeps its slot so later indices still line up; its rest position
                // stays zero, and Write skips it.
                restRotations[i] = Quaternion.Identity;
            }
        }
        m_Nodes = nodes;
        m_RestRotations = restRotations;
        m_RestPositions = restPositions;
    }

    public SceneNode? GetNode(int index) => m_Nodes[index];

    public PoseBuffer CreateBuffer() => new(m_Nodes.Length);

    public void ResetToRest(PoseBuffer pose)
    {
        // The copy length comes from the rest arrays, so a buffer made before a Bind to more names
        // is too short and Array.Copy throws.
        Array.Copy(m_RestRotations, pose.rotations, m_RestRotations.Length);
        Array.Copy(m_RestPositions, pose.positions, m_RestPositions.Length);
    }

    /// <summary>Applies a clip at <paramref name="clipTime"/> (already wrapped) over the pose.</summary>
    public void Sample(AnimationClip? clip, int[] trackNodes, float clipTime, PoseBuffer pose)
    {
        if (clip == null)
        {
            return;
        }
        IReadOnlyList<ClipTrack> tracks = clip.Tracks;
        // Entry i of trackNodes is the slot for track i, so both must come from the same clip.
        for (int i = 0; i < trackNodes.Length; i++)
        {
            int node = trackNodes[i];
            ClipTrack track = tracks[i];
            if (track.Kind == ClipTrackKind.Rotation)
            {
                pose.rotations[node] = m_RestRotations[node] * track.SampleRotation(clipTime);
            }
            else
            {
                // Starts from rest, not from the pose's current value, so resampling never
                // accumulates: rest y 1 with offset 0.2 gives 1.2 each time.
                pose.positions[node] = m_RestPositions[node] + track.SamplePosition(clipTime);
            }
        }
    }

    /// <summary>Writes the pose to the nodes that <paramref name="mask"/> marks (all without one).</summary>
    public void Write(PoseBuffer pose, bool[]? mask)
    {
        for (int i = 0; i < m_Nodes.Length; i++)
        {
            SceneNode? node = m_Nodes[i];
            if (node == null || (mask != null && !mask[i]))
            {
                continue;
            }
            node.LocalRotation = pose.rotations[i];
            node.LocalPosition = pose.positions[i];
        }
    }

    public void RestoreRest()
    {
        for (int i = 0; i < m_Nodes.Length; i++)
        {
            SceneNode? node = m_Nodes[i];
            if (node != null)
            {
                node.LocalRotation = m_RestRotations[i];
                node.LocalPosition = m_RestPositions[i];
            }
        }
    }

    /// <summary>
    /// Checks all direct children before descending, so a direct child wins over a deeper node of
    /// the same name.
    /// </summary>
    private static SceneNode? FindDescendant(SceneNode node, string name)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            SceneNode child = node.GetChild(i);
            if (child.Name == name)
            {
                return child;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            SceneNode? found = FindDescendant(node.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
