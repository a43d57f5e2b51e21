using System.Numerics;

namespace BrakmoorRun.Platform;

public sealed partial class World
{
    // Children a spawned copy may be given while it lives (its contents, spawned under it from
    // their own pools): room for them is made when the copy is prewarmed, not on its first use.
    private const int k_SpawnedChildrenRoom = 16;

    // Copies of templates spawned through the pools, waiting detached and reset to be used again.
    private readonly Dictionary<SceneObject, Stack<SceneObject>> m_Pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// As <see cref="Clone(SceneObject, Vector3, Quaternion, SceneNode?)"/>, but the copy comes from
    /// the template's pool when one waits there, and goes back to it when destroyed. A reused copy
    /// is in the state of a fresh clone and receives the same callbacks.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        Place(TakeOrClone(template), position, rotation, parent);

    /// <summary>The pooled form of <see cref="Clone(SceneObject, SceneNode?, bool)"/>.</summary>
    public SceneObject Spawn(SceneObject template, SceneNode? parent, bool keepWorldPose = false) =>
        Place(TakeOrClone(template), parent, keepWorldPose);

    /// <summary>The pooled form of <see cref="Clone(SceneObject)"/>.</summary>
    public SceneObject Spawn(SceneObject template) => Spawn(template, null, keepWorldPose: true);

    public T Spawn<T>(T template, Vector3 position, Quaternion rotation, SceneNode? parent = null) where T : Component
    {
        SceneObject copy = Spawn(template.SceneObject, position, rotation, parent);
        return (T)FindCounterpart(template, copy);
    }

    /// <summary>
    /// Fills <paramref name="template"/>'s pool up to <paramref name="copies"/> fresh clones, so
    /// spawning them later allocates nothing. The clones never join the world until spawned.
    /// </summary>
    public void Prewarm(SceneObject template, int copies)
    {
        for (int i = PooledCount(template); i < copies; i++)
        {
            SceneObject copy = CloneMap.Clone(template, out CloneMap map);
            map.MarkParts(copy, template);
            copy.Node.ReserveChildren(copy.Node.ChildCount + k_SpawnedChildrenRoom);
            // Puts the clone back once, so what a later return needs is made now.
            map.Refill();
            ReturnToPool(copy);
        }
    }

    /// <summary>Copies waiting in <paramref name="template"/>'s pool.</summary>
    public int PooledCount(SceneObject template) => m_Pools.TryGetValue(template, out Stack<SceneObject>? free) ? free.Count : 0;

    private SceneObject TakeOrClone(SceneObject template)
    {
        if (m_Pools.TryGetValue(template, out Stack<SceneObject>? free) && free.Count > 0)
        {
            SceneObject taken = free.Pop();
            taken.RecycleMap!.SetPooled(false);
            return taken;
        }
        SceneObject copy = CloneMap.Clone(template, out CloneMap map);
        map.MarkParts(copy, template);
        return copy;
    }

    internal void ReturnToPool(SceneObject copy)
    {
        SceneObject template = copy.RecycleTemplate!;
        if (!m_Pools.TryGetValue(template, out Stack<SceneObject>? free))
        {
            free = new Stack<SceneObject>();
            m_Pools[template] = free;
        }
        copy.RecycleMap!.SetPooled(true);
        free.Push(copy);
    }
}
