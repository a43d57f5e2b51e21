/*
 * Stacks the active, enabled child rects downward from the top edge and returns the length they
 * take, paddings included. Arrange keeps a running cursor and writes anchors and position, plus
 * the width when controlChildSizeAcross is set, but never a height. FitTo writes a given length
 * into a rect's own height.
 */
using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>Children top to bottom, <see cref="UiLayoutGroup.spacing"/> apart (lists of rows); alignment Start is the left.</summary>
public class UiVerticalLayoutGroup : UiLayoutGroup
{
    internal override float Arrange(Vector2 ownSize)
    {
        float anchorX = Across(childAlignment);
        float cursor = paddingTop;
        int placed = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            SceneObject child = Node.GetChild(i).SceneObject;
            UiRect? rect = child.ActiveSelf ? child.GetComponent<UiRect>() : null;
            if (rect == null || !rect.Enabled)
            {
                continue;
            }
            if (placed > 0)
            {
                cursor += spacing;
            }
            if (controlChildSizeAcross)
            {
                rect.sizeDelta = new Vector2(ownSize.X - paddingLeft - paddingRight, rect.sizeDelta.Y);
            }
            float w = rect.sizeDelta.X;
            float h = rect.sizeDelta.Y;
            rect.anchorMin = new Vector2(anchorX, 1f);
            rect.anchorMax = new Vector2(anchorX, 1f);
            float offset = anchorX switch
            {
                0f => paddingLeft,
                1f => -paddingRight,
                _ => (paddingLeft - paddingRight) * 0.5f,
            };
            // Y runs upward from the top anchor, hence the minus. With paddingTop 10, spacing 5
            // and two rows of height 40 and pivot 0.5, the rows land at -30 and -75, and the
            // cursor ends at 95.
            rect.AnchoredPosition = new Vector2((rect.pivot.X - anchorX) * w + offset, -(cursor + h * (1f - rect.pivot.Y)));
            cursor += h;
            placed++;
        }
        return cursor + paddingBottom;
    }

    internal override bool FitTo(UiRect own, float length)
    {
        // A rect stretched between two Y anchors is left alone, and an equal length reports no
        // change.
        if (own.anchorMin.Y != own.anchorMax.Y || own.sizeDelta.Y == length)
        {
            return false;
        }
        own.sizeDelta = new Vector2(own.sizeDelta.X, length);
        return true;
    }
}
