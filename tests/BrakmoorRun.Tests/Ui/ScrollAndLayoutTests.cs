/*
 * Checks scroll views and layout groups by building small scenes, stepping them and reading back
 * rectangles, draw commands and click counts. MakeList builds the ten-row list that the clipping,
 * dragging and hit-testing tests share; the last two tests build their own layout groups. Window
 * pixels run from the top left, and a canvas offset of zero is the window's centre at (540, 960).
 * A list has to be stepped once before its rows have places to read or press, except where layout
 * is forced by hand. Touch events go through the scene helper, which is also what carries a drag
 * from press to release.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ui;

public class ScrollAndLayoutTests
{
    /// <summary>A 600×400 view centred on the canvas with a content column of 100-unit rows laid out from its top.</summary>
    private static UiScrollView MakeList(UiScene ui, int rows, out List<UiButton> buttons)
    {
        // Centred on (540, 960), the view covers window x 240 to 840 and y 760 to 1160, and the
        // touch points in the tests are chosen from those edges.
        UiRect view = ui.Rect("Scroll", Vector2.Zero, new Vector2(600, 400));
        view.SceneObject.AddComponent<UiImage>().color = Color.Black;
        UiScrollView scroll = view.SceneObject.AddComponent<UiScrollView>();
        // The height starts at 0 because the layout group below sets it from the rows: ten rows of
        // 100 make 1000.
        UiRect content = ui.Rect("Content", Vector2.Zero, new Vector2(600, 0), view.Node);
        // With anchors and pivot at the top middle, the content's top rests on the view's top at
        // offset 0 and the content grows downwards. AnchoredPosition.Y then reads directly as the
        // distance scrolled, from 0 to content height minus view height.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        UiVerticalLayoutGroup group = content.SceneObject.AddComponent<UiVerticalLayoutGroup>();
        group.fitContent = true;
        scroll.content = content;
        buttons = new List<UiButton>();
        for (int i = 0; i < rows; i++)
        {
            UiButton row = ui.Button("Row" + i, Vector2.Zero, new Vector2(600, 100), content.Node);
            row.GetComponent<UiImage>()!.color = new Color(0, 0, 1, 1f - i * 0.01f);
            buttons.Add(row);
        }
        return scroll;
    }

    [Fact]
    public void ContentIsClippedToTheViewAndRowsOutsideAreNotDrawn()
    {
        using var ui = new UiScene();
        MakeList(ui, rows: 10, out _);
        ui.Test.Step();

        List<UiDrawCommand> list = ui.DrawList;
        int begin = list.FindIndex(c => c.kind == UiDrawKind.ClipBegin);
        int end = list.FindIndex(c => c.kind == UiDrawKind.ClipEnd);
        // The clip has to start after at least one other command, as the view's own background is
        // drawn outside it.
        Assert.True(begin > 0 && end > begin);
        Assert.Equal(new Vector2(240, 760), list[begin].position);
        Assert.Equal(new Vector2(600, 400), list[begin].size);
        // Four rows fit; the fifth starts exactly at the view's bottom edge and is not drawn.
        Assert.Equal(4, end - begin - 1);
        Assert.Equal(1000f, ui.World.FindComponent<UiVerticalLayoutGroup>()!.GetComponent<UiRect>()!.Size.Y);
    }

    [Fact]
    public void DraggingScrollsWithinTheContentAndAPressThatBecomesADragClicksNothing()
    {
        using var ui = new UiScene();
        UiScrollView scroll = MakeList(ui, rows: 10, out List<UiButton> buttons);
        int clicks = 0;
        // Each row shares one counter, so a click on whichever row the finger ends over would be
        // noticed.
        buttons.ForEach(b => b.AddListener(() => clicks++));
        UiRect content = scroll.content!;

        ui.Touch(new Vector2(540, 900), TouchPhase.Began);
        // The interface claims the pointer on the press itself, before it is known whether this
        // will be a click or a drag.
        Assert.True(ui.World.Input.PointerCaptured);
        ui.Touch(new Vector2(540, 800), TouchPhase.Moved);
        ui.Touch(new Vector2(540, 650), TouchPhase.Moved);
        ui.Touch(new Vector2(540, 650), TouchPhase.Ended);
        // Dragged up by 250 px: the content moved up 250 units.
        Assert.Equal(250f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, clicks);

        // Far past the end: the last row's bottom stops at the view's bottom (1000 − 400 = 600).
        ui.Touch(new Vector2(540, 1100), TouchPhase.Began);
        // The drag asks for 250 + 1100 = 1350 units, which is held at 600.
        ui.Touch(new Vector2(540, 0), TouchPhase.Moved);
        ui.Touch(new Vector2(540, 0), TouchPhase.Ended);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        // And back past the start.
        ui.Touch(new Vector2(540, 800), TouchPhase.Began);
        // From 600 this drag asks for 600 − 1100 = −500, which is held at 0.
        ui.Touch(new Vector2(540, 1900), TouchPhase.Moved);
        ui.Touch(new Vector2(540, 1900), TouchPhase.Ended);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // A small wobble is still a click on the row under the finger.
        ui.Touch(new Vector2(540, 800), TouchPhase.Began);
        // The finger moves 3 px across and 5 px down, too little to count as a drag, so the press
        // on row 0 (760 to 860 px) survives to the release.
        ui.Touch(new Vector2(543, 805), TouchPhase.Moved);
        ui.Touch(new Vector2(543, 805), TouchPhase.Ended);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewCannotBePressed()
    {
        using var ui = new UiScene();
        UiScrollView scroll = MakeList(ui, rows: 10, out List<UiButton> buttons);
        int first = 0;
        buttons[0].AddListener(() => first++);
        scroll.content!.AnchoredPosition = new Vector2(0, 150);
        ui.Test.Step();
        // Row 0 now spans 610..710 px, above the view that starts at 760.
        ui.Tap(new Vector2(540, 700));
        Assert.Equal(0, first);
    }

    /// <summary>
    /// The row covers window y 860 to 1060, so a 100-unit child has its middle at 960 when centred,
    /// 860 + 50 = 910 at the start and 1060 − 50 = 1010 at the end. With padding 10 and spacing 20,
    /// A starts at 10, B at 10 + 100 + 20 = 130 and C at 130 + 200 + 20 = 350.
    /// </summary>
    [Theory]
    // spacing, padding left, alignment, expected left edges (px) and vertical centres
    [InlineData(0f, 0f, LayoutAlignment.Center, new[] { 0f, 100f, 300f }, 960f)]
    [InlineData(20f, 10f, LayoutAlignment.Center, new[] { 10f, 130f, 350f }, 960f)]
    [InlineData(20f, 10f, LayoutAlignment.Start, new[] { 10f, 130f, 350f }, 910f)]
    [InlineData(20f, 10f, LayoutAlignment.End, new[] { 10f, 130f, 350f }, 1010f)]
    public void AHorizontalGroupLinesItsActiveChildrenUp(float spacing, float paddingLeft, LayoutAlignment alignment, float[] lefts, float middleForSmall)
    {
        using var ui = new UiScene();
        UiRect row = ui.Rect("Row", Vector2.Zero, new Vector2(1080, 200));
        UiHorizontalLayoutGroup group = row.SceneObject.AddComponent<UiHorizontalLayoutGroup>();
        group.spacing = spacing;
        group.paddingLeft = paddingLeft;
        group.childAlignment = alignment;
        // The far-off starting position must be overwritten by the group; if it were added to the
        // result, A's left edge would be wrong.
        var a = ui.Rect("A", new Vector2(999, 999), new Vector2(100, 100), row.Node);
        var skipped = ui.Rect("Hidden", Vector2.Zero, new Vector2(500, 100), row.Node);
        // An inactive child takes up neither its 500 units nor a second gap, otherwise B would
        // start much further right.
        skipped.SceneObject.SetActive(false);
        var b = ui.Rect("B", Vector2.Zero, new Vector2(200, 100), row.Node);
        // A corner pivot on one child shows that placement goes by the child's edges and not by
        // its pivot point.
        b.pivot = new Vector2(0, 0);
        var c = ui.Rect("C", Vector2.Zero, new Vector2(50, 100), row.Node);
        ui.Test.Step();

        Assert.Equal(lefts, new[] { a.PixelRect.X, b.PixelRect.X, c.PixelRect.X });
        Assert.Equal(middleForSmall, a.PixelRect.Center.Y, 2);
        Assert.Equal(middleForSmall, b.PixelRect.Center.Y, 2);
    }

    [Fact]
    public void ForcedLayoutPlacesNewChildrenAtOnceSoTheirPositionsCanBeRead()
    {
        using var ui = new UiScene();
        UiRect content = ui.Rect("Content", Vector2.Zero, new Vector2(0, 300));
        content.SceneObject.AddComponent<UiHorizontalLayoutGroup>().fitContent = true;
        // With the pivot on the left edge, the content's node sits at that edge and stays there as
        // the width grows, which makes the node distance at the end 300.
        content.pivot = new Vector2(0, 0.5f);
        // The group settles while empty, so the cards below are new to it. No step follows them,
        // and the values read at the end come from ForceLayout.
        ui.Test.Step();
        ui.Rect("Card", Vector2.Zero, new Vector2(200, 300), content.Node);
        UiRect second = ui.Rect("Card2", Vector2.Zero, new Vector2(200, 300), content.Node);

        ui.World.Ui.ForceLayout();

        // The second card's middle lies past the first card's 200 units and half of its own, 200 +
        // 100 = 300.
        Assert.Equal(new Vector2(300, 0), second.AnchoredPosition);
        Assert.Equal(400f, content.sizeDelta.X);
        // Node positions follow, so positions converted between nodes see the layout.
        Assert.Equal(300f, second.Node.Position.X - content.Node.Position.X);
    }
}
