/*
 * Lays out the active children in a row by writing their anchors and positions, and can set the
 * group's own width. Arrange returns the length the row takes, padding included; FitTo applies a
 * length and reports whether the width changed.
 */
using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>Children left to right, <see cref="UiLayoutGroup.spacing"/> apart; alignment Start is the top.</summary>
public class UiHorizontalLayoutGroup : UiLayoutGroup
{
    internal override float Arrange(Vector2 ownSize)
    {
        // Start (top) maps to anchor 1 on the y-up axis.
        float anchorY = 1f - Across(childAlignment);
        float cursor = paddingLeft;
        int placed = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            SceneObject child = Node.GetChild(i).SceneObject;
            UiRect? rect = child.ActiveSelf ? child.GetComponent<UiRect>() : null;
            if (rect == null || !rect.Enabled)
            {
                continue;
            }
            // Spacing goes only between placed children, so a skipped child leaves no gap.
            if (placed > 0)
            {
                cursor += spacing;
            }
            if (controlChildSizeAcross)
            {
                rect.sizeDelta = new Vector2(rect.sizeDelta.X, ownSize.Y - paddingTop - paddingBottom);
            }
            float w = rect.sizeDelta.X;
            float h = rect.sizeDelta.Y;
            rect.anchorMin = new Vector2(0f, anchorY);
            rect.anchorMax = new Vector2(0f, anchorY);
            float offset = anchorY switch
            {
                1f => -paddingTop,
                0f => paddingBottom,
                _ => (paddingBottom - paddingTop) * 0.5f,
            };
            // The position is that of the pivot, while the cursor marks the child's left edge:
            // cursor 100, width 50 and pivot 0.5 give x 125. With anchorY 1, height 40 and
            // paddingTop 10, y is -30, which puts the top edge 10 below the group's.
            rect.AnchoredPosition = new Vector2(cursor + w * rect.pivot.X, (rect.pivot.Y - anchorY) * h + offset);
            cursor += w;
            placed++;
        }
        return cursor + paddingRight;
    }

    internal override bool FitTo(UiRect own, float length)
    {
        if (own.anchorMin.X != own.anchorMax.X || own.sizeDelta.X == length)
        {
            return false;
        }
        own.sizeDelta = new Vector2(length, own.sizeDelta.Y);
        return true;
    }
}
