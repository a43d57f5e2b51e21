namespace BrakmoorRun.Platform;

/// <summary>
/// Draws an object's mesh together with the pieces under it that have renderers of their own (the
/// ones a view check may hide) as one mesh: a single draw while nothing is hidden. Once one of those
/// renderers stops being drawn, the object goes back to drawing <see cref="rest"/> and each piece its
/// own mesh, so the hidden piece stays out and the others stay in. The pieces' renderers start
/// disabled; a reused copy starts merged again with its template's fields.
/// </summary>
public sealed class MergedPieces : Component
{
    /// <summary>The object's renderer: draws <see cref="merged"/>, or <see cref="rest"/> once split.</summary>
    public MeshRenderer? whole;

    /// <summary>The object's mesh and every piece's, in the object's space.</summary>
    public Mesh? merged;

    /// <summary>The object's mesh without the pieces.</summary>
    public Mesh? rest;

    public MeshRenderer[] pieces = Array.Empty<MeshRenderer>();

    /// <summary>Drawn as one mesh now (or a coarse far copy of it).</summary>
    public bool IsMerged => whole != null && whole.mesh != rest;

    protected override void OnActivate() => World.Rendering.RegisterMerged(this);

    protected override void OnDeactivate() => World.Rendering.UnregisterMerged(this);

    // Called just before each frame is drawn, after the frame's late work has hidden what it hides.
    internal void SplitIfPieceHidden()
    {
        if (!IsMerged)
        {
            return;
        }
        foreach (MeshRenderer piece in pieces)
        {
            if (piece.shadowCastingMode == ShadowCastingMode.ShadowsOnly)
            {
                Split();
                return;
            }
        }
    }

    private void Split()
    {
        whole!.mesh = rest;
        foreach (MeshRenderer piece in pieces)
        {
            piece.Enabled = true;
        }
    }
}
