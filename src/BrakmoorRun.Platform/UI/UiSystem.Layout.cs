/*
 * Lays out the user interface by walking each active canvas depth first, turning anchors into
 * window rectangles and, in the same walk, collecting press targets, focus targets and draw
 * commands. RunPass resets the shared lists and starts the walk; WalkNode places a node, stores
 * its rectangle in its UiRect, draws it and then descends. Frame and Context are structs passed by
 * value, so what a node changes reaches its descendants but not its siblings. The current canvas,
 * screen height and emit flag are fields set by RunPass, so the placing and drawing helpers work
 * only during a pass.
 */
using System.Numerics;

namespace BrakmoorRun.Platform;

public sealed partial class UiSystem
{
    /// <summary>An element's placement during a pass: pivot point in canvas units (y up), accumulated scale, unscaled size.</summary>
    private struct Frame
    {
        public Vector2 pivotPoint;
        public Vector2 scale;
        public Vector2 size;
        public Vector2 pivot;
        /// <summary>
        /// Summed down the hierarchy and handed to draw commands only; positions, rectangles, clips
        /// and press targets are computed as if nothing were turned.
        /// </summary>
        public float rotation;
    }

    /// <summary>What a press at a point would reach: a rectangle, its clip, and the element that handles it.</summary>
    private struct HitTarget
    {
        public ScreenRect rect;
        /// <summary>
        /// The clip has a meaning only when this is true; otherwise it holds the default rectangle.
        /// </summary>
        public bool hasClip;
        public ScreenRect clip;
        /// <summary>
        /// The nearest enabled selectable at or above the target. It is null for a raycast image or
        /// label outside any selectable, which is still listed as a target.
        /// </summary>
        public UiSelectable? handler;
        public UiScrollView? scroll;
    }

    /// <summary>What the walk carries down the hierarchy.</summary>
    private struct Context
    {
        public UiSelectable? selectable;
        public UiScrollView? scroll;
        /// <summary>
        /// Set together with the selectable, so a different kind of selectable nested inside a
        /// field clears it and labels below that one are not treated as the field's own.
        /// </summary>
        public UiInputField? input;
        public bool hasClip;
        public ScreenRect clip;
    }

    /// <summary>An element the keyboard's focus may reach, where the pass laid it out.</summary>
    private struct NavTarget
    {
        public UiSelectable selectable;
        public ScreenRect rect;
        public bool hasClip;
        public ScreenRect clip;
        public UiScrollView? scroll;
    }

    // Sized for the busiest screen, so a popup or a tutorial showing up does not grow them mid-run.
    private readonly List<HitTarget> m_Targets = new(256);
    private readonly List<NavTarget> m_NavTargets = new(256);
    /// <summary>
    /// False in a pass that only measures: layout, press targets and focus targets are rebuilt,
    /// while the draw list keeps its earlier contents.
    /// </summary>
    private bool m_Emit;
    private Canvas? m_Canvas;
    private float m_ScreenHeight;
    /// <summary>
    /// Grows with every pass, drawing or not, and is stamped on each UiRect reached; a rectangle
    /// that was not reached keeps its older number.
    /// </summary>
    private int m_Pass;

    private void RunPass(bool emit)
    {
        m_Emit = emit;
        m_Pass++;
        if (emit)
        {
            m_DrawList.Clear();
        }
        m_Targets.Clear();
        m_NavTargets.Clear();
        SortCanvases();
        int width = m_World.Input.ScreenWidth;
        int height = m_World.Input.ScreenHeight;
        m_ScreenHeight = height;
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            Canvas canvas = m_Canvases[i];
            // A canvas skipped here as nested gets no root frame of its own. When the walk meets
            // its node under another canvas, it is handled like any other node, in that canvas's
            // units.
            if (!canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }
            canvas.Fit(width, height);
            m_Canvas = canvas;
            // The origin is the canvas's bottom left. For an 800 by 600 canvas the pivot point is
            // (400, 300), and a child anchored at (0, 0) resolves to (-400, -300) from it, which
            // is the corner.
            var root = new Frame
            {
                pivotPoint = canvas.Size * 0.5f,
                scale = Vector2.One,
                size = canvas.Size,
                pivot = new Vector2(0.5f, 0.5f),
            };
            WalkChildren(canvas.Node, root, default);
        }
        m_Canvas = null;
    }

    private void WalkChildren(SceneNode node, Frame frame, Context context)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            WalkNode(node.GetChild(i), frame, context);
        }
    }

    private void WalkNode(SceneNode node, Frame parent, Context context)
    {
        // Returning here skips the whole subtree, so nothing below an inactive object is laid out,
        // drawn or pressable in this pass.
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        UiRect? rect = obj.GetComponent<UiRect>();
        if (rect is { Enabled: false })
        {
            // A disabled rectangle counts as none: the node takes over its parent's frame, its own
            // position and scale are ignored, and its rectangle is not updated.
            rect = null;
        }
        Frame frame = rect != null ? Place(rect, parent) : parent;
        Quaternion q = node.LocalRotation;
        if (q.Z != 0)
        {
            frame.rotation += ZAngle(q);
        }
        ScreenRect pixels = ToPixels(frame);

        UiLayoutGroup? group = obj.GetComponent<UiLayoutGroup>();
        if (group is { Enabled: true })
        {
            // Must run before the children are walked, because it sets the anchors and positions
            // that Place reads for them later in this same pass.
            float length = group.Arrange(frame.size);
            if (group.fitContent && rect != null && group.FitTo(rect, length))
            {
                // The group's own size has just changed, so its frame and pixels are stale. Place
                // starts again from the parent's rotation, hence the node's own turn is added once
                // more, and the children are arranged a second time against the new size.
                frame = Place(rect, parent);
                frame.rotation = parent.rotation + (q.Z != 0 ? ZAngle(q) : 0f);
                pixels = ToPixels(frame);
                group.Arrange(frame.size);
            }
        }
        rect?.SetLayout(frame.size, pixels, m_Pass);

        // Only this node's drawing and press targets depend on it. Children are walked even when
        // the node lies outside the clip, so their rectangles stay current and any that reach into
        // the clip still show.
        bool visible = !context.hasClip || context.clip.Overlaps(pixels);
        UiSelectable? selectable = obj.GetComponent<UiSelectable>();
        if (selectable is { Enabled: true })
        {
            context.selectable = selectable;
            context.input = selectable as UiInputField;
            if (selectable.interactable && selectable.navigation != UiNavigation.None)
            {
                // Added without testing visibility, so elements scrolled out of view stay in the
                // list, along with their clip and scroll view. One that is not interactable is
                // left out here but still becomes a press target below.
                m_NavTargets.Add(new NavTarget { selectable = selectable, rect = pixels, hasClip = context.hasClip, clip = context.clip, scroll = context.scroll });
            }
        }
        else
        {
            // A disabled selectable leaves the context alone, so presses on this node and its
            // children go to the enabled selectable further up, if there is one.
            selectable = null;
        }
        UiScrollView? scroll = obj.GetComponent<UiScrollView>();
        if (scroll is { Enabled: true })
        {
            // Set before the target is added, so a press on the scroll view's own empty area
            // already carries the scroll view.
            context.scroll = scroll;
        }
        if (visible && (selectable is { Enabled: true } || scroll is { Enabled: true }))
        {
            AddTarget(pixels, context);
        }
        if (visible)
        {
            DrawImage(obj, frame, pixels, context);
            DrawLabel(obj, frame, pixels, context);
        }

        // The viewport may be a node below the scroll view, so clipping starts where the walk
        // meets that node. The node's own image and label are already drawn by then and only its
        // children are clipped.
        bool clips = context.scroll is { clip: true } && context.scroll.ViewportNode == node;
        Context inner = context;
        if (clips)
        {
            inner.clip = context.hasClip ? context.clip.Intersect(pixels) : pixels;
            inner.hasClip = true;
            Emit(new UiDrawCommand { kind = UiDrawKind.ClipBegin, position = inner.clip.Position, size = inner.clip.Size });
        }
        WalkChildren(node, frame, inner);
        // Tests this node's own selectable rather than the inherited one, so the frame is drawn
        // once, after the children and therefore on top of them.
        if (visible && selectable != null && selectable == m_Selected && m_SelectedByKeyboard && m_Emit)
        {
            DrawFocusFrame(pixels);
        }
        if (clips)
        {
            // Clips do not stack in the draw list: leaving an inner clip means beginning the outer
            // one again, or ending clipping when there was none.
            Emit(context.hasClip
                ? new UiDrawCommand { kind = UiDrawKind.ClipBegin, position = context.clip.Position, size = context.clip.Size }
                : new UiDrawCommand { kind = UiDrawKind.ClipEnd });
        }
    }

    /// <summary>
    /// The keyboard's focus: a frame just inside the element's edges, over what it draws (inside, so
    /// a row that fills a scroll view's width keeps its frame within the view's clip).
    /// </summary>
    private void DrawFocusFrame(ScreenRect r)
    {
        // At least 2 pixels thick, but at most half the shorter side so opposite bars cannot
        // overlap: a row 3 pixels high gets 1.5. The side bars fit between the top and bottom
        // ones, so no corner is painted twice.
        float t = MathF.Max(2f, FocusFrameWidth * m_Canvas!.Scale);
        t = MathF.Min(t, MathF.Min(r.Width, r.Height) * 0.5f);
        float x = r.X;
        float y = r.Y;
        float w = r.Width;
        float h = r.Height;
        Color c = FocusColor;
        m_DrawList.Add(new UiDrawCommand { kind = UiDrawKind.Rectangle, position = new Vector2(x, y), size = new Vector2(w, t), color = c });
        m_DrawList.Add(new UiDrawCommand { kind = UiDrawKind.Rectangle, position = new Vector2(x, y + h - t), size = new Vector2(w, t), color = c });
        m_DrawList.Add(new UiDrawCommand { kind = UiDrawKind.Rectangle, position = new Vector2(x, y + t), size = new Vector2(t, h - 2f * t), color = c });
        m_DrawList.Add(new UiDrawCommand { kind = UiDrawKind.Rectangle, position = new Vector2(x + w - t, y + t), size = new Vector2(t, h - 2f * t), color = c });
    }

    private static Frame Place(UiRect rect, Frame parent)
    {
        // Works relative to the parent's pivot. With a parent 200 wide and pivot 0.5, anchors 0
        // and 1 fall at -100 and 100, a span of 200; a size delta of -20 gives a width of 180. The
        // offset is multiplied by the parent's scale only, as an element's own scale works about
        // its own pivot, and a negative size becomes zero.
        Vector2 parentMin = -parent.size * parent.pivot;
        Vector2 anchorMin = parentMin + rect.anchorMin * parent.size;
        Vector2 anchorMax = parentMin + rect.anchorMax * parent.size;
        Vector2 span = anchorMax - anchorMin;
        Vector3 p = rect.Node.LocalPosition;
        Vector3 s = rect.Node.LocalScale;
        Vector2 local = anchorMin + span * rect.pivot + new Vector2(p.X, p.Y);
        return new Frame
        {
            pivotPoint = parent.pivotPoint + local * parent.scale,
            scale = parent.scale * new Vector2(s.X, s.Y),
            size = Vector2.Max(Vector2.Zero, span + rect.sizeDelta),
            pivot = rect.pivot,
            rotation = parent.rotation,
        };
    }

    private ScreenRect ToPixels(Frame frame)
    {
        Canvas canvas = m_Canvas!;
        float k = canvas.Scale;
        Vector2 scaled = frame.size * frame.scale;
        Vector2 min = frame.pivotPoint - scaled * frame.pivot;
        // Negative scale mirrors; the rectangle stays the same area.
        Vector2 a = min;
        Vector2 b = min + scaled;
        Vector2 lo = Vector2.Min(a, b);
        Vector2 hi = Vector2.Max(a, b);
        float x = canvas.PixelOrigin.X + lo.X * k;
        // Flips y, since canvas units run up and window pixels run down, so the higher edge gives
        // the top. With a window height of 1000, scale 2, no origin offset and an upper edge at
        // 400, the top is 200.
        float top = m_ScreenHeight - (canvas.PixelOrigin.Y + hi.Y * k);
        return new ScreenRect(x, top, (hi.X - lo.X) * k, (hi.Y - lo.Y) * k);
    }

    private void AddTarget(ScreenRect pixels, Context context)
    {
        // Targets are appended in walk order, parents before children and earlier siblings before
        // later ones, which matches the drawing order. One node can add several, for itself, its
        // image and its label.
        m_Targets.Add(new HitTarget
        {
            rect = pixels,
            hasClip = context.hasClip,
            clip = context.clip,
            handler = context.selectable,
            scroll = context.scroll,
        });
    }

    private void Emit(in UiDrawCommand command)
    {
        if (m_Emit)
        {
            m_DrawList.Add(command);
        }
    }

    private void DrawImage(SceneObject obj, Frame frame, ScreenRect pixels, Context context)
    {
        UiImage? image = obj.GetComponent<UiImage>();
        if (image is not { Enabled: true })
        {
            return;
        }
        // The mark of a toggle that is off is neither drawn nor pressable.
        if (context.selectable is UiToggle toggle && toggle.graphic == image && !toggle.isOn)
        {
            return;
        }
        if (image.raycastTarget)
        {
            // Comes before the checks on emitting, colour and fill, so a fully transparent image
            // still takes presses and measuring passes list the same targets as drawing ones.
            AddTarget(pixels, context);
        }
        if (!m_Emit)
        {
            return;
        }
        Color color = image.color;
        UiSelectable? owner = context.selectable;
        // Only the selectable's target graphic is tinted; other images inside it keep their own
        // colour.
        if (owner != null && owner.ResolvedGraphic == image)
        {
            color = Multiply(color, owner.Tint);
        }
        if (color.A <= 0f)
        {
            return;
        }
        ScreenRect r = pixels;
        // Fits the sprite inside the rectangle and centres it: a square sprite in 200 by 100
        // becomes 100 by 100, moved right by 50. The size test keeps the divisions from meeting a
        // zero.
        if (image.preserveAspect && image.sprite is { Width: > 0, Height: > 0 } sprite)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            float w = MathF.Min(r.Width, r.Height * aspect);
            float h = w / aspect;
            r = new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        float fill = EngineMath.Clamp01(image.fillAmount);
        if (fill <= 0f)
        {
            return;
        }
        // The fill shortens the width from the right, after the aspect fit. The rotation changes
        // sign because y points down in pixels.
        m_DrawList.Add(new UiDrawCommand
        {
            kind = image.sprite != null ? UiDrawKind.Sprite : UiDrawKind.Rectangle,
            position = r.Position,
            size = new Vector2(r.Width * fill, r.Height),
            rotation = -frame.rotation,
            color = color,
            sprite = image.sprite,
        });
    }

    private void DrawLabel(SceneObject obj, Frame frame, ScreenRect pixels, Context context)
    {
        TextLabel? label = obj.GetComponent<TextLabel>();
        if (label is not { Enabled: true })
        {
            return;
        }
        UiInputField? input = context.input;
        if (input != null)
        {
            if (input.placeholder == label && !string.IsNullOrEmpty(input.text))
            {
                return;
            }
            // Copies the field's text to its label during layout, in measuring passes too.
            // Comparing references avoids reading the characters; an equal but separate string is
            // simply assigned again.
            if (input.textComponent == label && !ReferenceEquals(label.text, input.text))
            {
                label.text = input.text;
            }
        }
        if (label.raycastTarget)
        {
            AddTarget(pixels, context);
        }
        if (!m_Emit)
        {
            return;
        }
        // Text follows the vertical scale, made positive for mirrored elements: size 40 at canvas
        // scale 1.5 and element scale 0.5 gives 30 pixels.
        float pixelsPerUnit = m_Canvas!.Scale * MathF.Abs(frame.scale.Y);
        float fontPixels = label.fontSize * pixelsPerUnit;
        if (input != null && input.textComponent == label && DrawOverflowingEntry(input, label, frame, pixels, context, fontPixels))
        {
            return;
        }
        // Below a pixel a text is not drawn (a digit scaled down to nothing, not the font's smallest size).
        if (!string.IsNullOrEmpty(label.text) && label.color.A > 0f && fontPixels >= 1f)
        {
            string shown = label.Fit(TextMeasurer, pixels.Width, pixels.Height, fontPixels, pixelsPerUnit, out float drawnPixels);
            m_DrawList.Add(new UiDrawCommand
            {
                kind = UiDrawKind.Text,
                position = pixels.Position,
                size = pixels.Size,
                rotation = -frame.rotation,
                color = label.color,
                text = shown,
                fontSize = drawnPixels,
                alignment = label.alignment,
                verticalAlignment = label.verticalAlignment,
                bold = label.bold,
            });
        }
        if (input != null && input.textComponent == label && input.CaretVisible)
        {
            m_DrawList.Add(Caret(input, label, pixels, fontPixels, frame));
        }
    }

    /// <summary>
    /// A field's text wider than its label: drawn from the left, slid so the caret stays in view,
    /// and clipped to the label. False when the text fits (it is then drawn as any label).
    /// </summary>
    private bool DrawOverflowingEntry(UiInputField input, TextLabel label, Frame frame, ScreenRect pixels, Context context, float fontPixels)
    {
        string shown = label.text ?? "";
        float textWidth = shown.Length == 0 ? 0f : TextMeasurer.MeasureWidth(shown, fontPixels, label.bold);
        if (textWidth <= pixels.Width || label.color.A <= 0f || fontPixels < 1f)
        {
            // Forgets the slide once the text fits, so a later overflow starts from the left
            // again.
            input.ScrollOffset = 0f;
            return false;
        }
        float before = input.CaretOffset(TextMeasurer, shown, fontPixels, label.bold);
        float caretRoom = MathF.Max(2f, input.caretWidth * m_Canvas!.Scale) + 2f;
        float scroll = input.ScrollOffset;
        // Moves the kept offset only as far as the caret needs. In a label 100 wide with text 150
        // wide and caret room 4, a caret at 150 gives 54; moving it to 60 keeps 54, and to 20
        // gives 20. The last clamp closes the gap at the right after text is deleted, and its
        // upper bound is positive because the text is wider than the label here.
        scroll = MathF.Max(scroll, before + caretRoom - pixels.Width);
        scroll = MathF.Min(scroll, before);
        scroll = Math.Clamp(scroll, 0f, textWidth + caretRoom - pixels.Width);
        input.ScrollOffset = scroll;

        ScreenRect clip = context.hasClip ? context.clip.Intersect(pixels) : pixels;
        m_DrawList.Add(new UiDrawCommand { kind = UiDrawKind.ClipBegin, position = clip.Position, size = clip.Size });
        var start = new Vector2(pixels.X - scroll, pixels.Y);
        m_DrawList.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Text,
            position = start,
            size = new Vector2(textWidth + caretRoom, pixels.Height),
            rotation = -frame.rotation,
            color = label.color,
            text = shown,
            fontSize = fontPixels,
            alignment = TextAlignment.Left,
            verticalAlignment = label.verticalAlignment,
            bold = label.bold,
        });
        // The caret goes in before the clip is restored, and at a given x, because the slid text
        // no longer starts where the label's alignment would put it.
        if (input.CaretVisible)
        {
            m_DrawList.Add(Caret(input, label, pixels, fontPixels, frame, start.X + before));
        }
        m_DrawList.Add(context.hasClip
            ? new UiDrawCommand { kind = UiDrawKind.ClipBegin, position = context.clip.Position, size = context.clip.Size }
            : new UiDrawCommand { kind = UiDrawKind.ClipEnd });
        return true;
    }

    private UiDrawCommand Caret(UiInputField input, TextLabel label, ScreenRect pixels, float fontPixels, Frame frame, float? at = null)
    {
        string shown = label.text ?? "";
        float x;
        if (at.HasValue)
        {
            x = at.Value;
        }
        else
        {
            // Without a given x, the text's left edge is worked out from the alignment: centred
            // text 40 wide in a label 100 wide starts at 30, so a caret 10 into it stands at 40.
            float textWidth = shown.Length == 0 ? 0f : TextMeasurer.MeasureWidth(shown, fontPixels, label.bold);
            float before = input.CaretOffset(TextMeasurer, shown, fontPixels, label.bold);
            float start = label.alignment switch
            {
                TextAlignment.Left => pixels.X,
                TextAlignment.Right => pixels.XMax - textWidth,
                _ => pixels.X + (pixels.Width - textWidth) * 0.5f,
            };
            x = start + before;
        }
        float y = label.verticalAlignment switch
        {
            TextVerticalAlignment.Top => pixels.Y,
            TextVerticalAlignment.Bottom => pixels.YMax - fontPixels,
            _ => pixels.Y + (pixels.Height - fontPixels) * 0.5f,
        };
        // Never thinner than one pixel, so the caret does not vanish on a small canvas scale.
        float width = MathF.Max(1f, input.caretWidth * m_Canvas!.Scale * MathF.Abs(frame.scale.X));
        return new UiDrawCommand
        {
            kind = UiDrawKind.Rectangle,
            position = new Vector2(x + 1f, y),
            size = new Vector2(width, fontPixels),
            color = input.caretColor,
        };
    }
}
