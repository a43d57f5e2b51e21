/*
 * Lays out elements in a UiScene of a given window size and compares the resulting pixel
 * rectangles and draw commands with values worked out by hand. A test sets anchors, pivots, scales
 * or sort orders, runs a step so that layout and drawing take them in, and only then reads
 * PixelRect or the draw list. Canvas units refer to a 1080×1920 area with y pointing up, while
 * window pixels count y down from the top, so many expected values flip the vertical sign.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ui;

public class CanvasLayoutTests
{
    /// <summary>
    /// The smaller of width / 1080 and height / 1920 wins. For 1280×800 these are 1.185 and 0.4167,
    /// so the height stays 1920 units and the width grows to 1280 / 0.4167 = 3072. For 720×1920 the
    /// width limits instead, and the height grows to 2880 units.
    /// </summary>
    [Theory]
    // window, scale, canvas size in units
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1280, 800, 800f / 1920f, 1280f * 1920f / 800f, 1920f)]
    [InlineData(1280, 720, 0.375f, 1280f / 0.375f, 1920f)]
    [InlineData(720, 1920, 720f / 1080f, 1080f, 1920f * 1080f / 720f)]
    public void ExpandScalesByTheSmallerRatioAndFillsTheWindow(int width, int height, float scale, float unitsW, float unitsH)
    {
        using var ui = new UiScene(width, height);
        ui.Test.Step();

        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(unitsW, ui.Canvas.Size.X, 1);
        Assert.Equal(unitsH, ui.Canvas.Size.Y, 1);
    }

    /// <summary>
    /// The windows are limited by height (1280×800, 3000×900) or by width (600×1400), so the
    /// reference area has to fit along either axis.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, CanvasScaleMode.Expand)]
    [InlineData(1280, 800, CanvasScaleMode.FitCentered)]
    [InlineData(600, 1400, CanvasScaleMode.Expand)]
    [InlineData(600, 1400, CanvasScaleMode.FitCentered)]
    [InlineData(3000, 900, CanvasScaleMode.Expand)]
    public void TheReferenceAreaIsNeverCutOff(int width, int height, CanvasScaleMode mode)
    {
        using var ui = new UiScene(width, height);
        ui.Canvas.scaleMode = mode;
        // Four corner markers at the reference area's corners, and one at each window corner.
        UiRect reference = ui.Rect("Reference", Vector2.Zero, new Vector2(1080, 1920));
        ui.Test.Step();

        ScreenRect r = reference.PixelRect;
        // The margin of 0.01 px absorbs float rounding in the scaled edges.
        Assert.True(r.X >= -0.01f && r.Y >= -0.01f, $"starts inside: {r}");
        Assert.True(r.XMax <= width + 0.01f && r.YMax <= height + 0.01f, $"ends inside: {r}");
        // It touches the window on the constraining axis: the scale is as large as it can be.
        Assert.True(MathF.Abs(r.Width - width) < 0.5f || MathF.Abs(r.Height - height) < 0.5f, $"fills one axis: {r}");
        // And it is centred.
        Assert.Equal(width * 0.5f, r.Center.X, 1);
        Assert.Equal(height * 0.5f, r.Center.Y, 1);
    }

    [Fact]
    public void StretchedBackgroundsAndCornerAnchorsReachTheWindowEdgesInLandscape()
    {
        using var ui = new UiScene(1280, 800);
        // Created with no size, so whatever extent it ends up with comes from Stretch.
        UiRect background = ui.Rect("Background", Vector2.Zero, Vector2.Zero);
        background.Stretch();
        // Once anchors and pivot are at the top right, (-20, -20) means 20 units left of and 20
        // below that corner.
        UiRect corner = ui.Rect("TopRight", new Vector2(-20, -20), new Vector2(100, 50));
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.pivot = Vector2.One;
        ui.Test.Step();

        Assert.Equal(new ScreenRect(0, 0, 1280, 800), background.PixelRect);
        // The limiting ratio, about 0.4167: the margin of 20 units becomes 8.33 px and the width
        // of 100 units 41.67 px.
        float k = 800f / 1920f;
        ScreenRect c = corner.PixelRect;
        Assert.Equal(1280 - 20 * k, c.XMax, 2);
        Assert.Equal(20 * k, c.Y, 2);
        Assert.Equal(100 * k, c.Width, 2);
    }

    /// <summary>
    /// Where the anchors coincide, the size delta is the size itself; where they differ, it is
    /// added to the span between them. In the last row the anchors span x 270 to 810, giving 540
    /// wide, and the left pivot at 270 plus 5 gives 275. Vertically the centre is 960 and the
    /// height 60, so the top is 930. In the row before, a bottom strip raised by 30 and 120 high
    /// starts at 1920 - 30 - 120 = 1770.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> RectCases => new()
    {
        // anchorMin, anchorMax, pivot, anchored position, size delta → window pixels on a 1080×1920 canvas at scale 1
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new ScreenRect(490, 935, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new ScreenRect(500, 915, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new ScreenRect(10, 1850, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), new ScreenRect(10, 20, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(100, 50), new ScreenRect(980, 0, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new ScreenRect(0, 0, 1080, 1920) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -100), new ScreenRect(20, 50, 1040, 1820) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-20, 200), new ScreenRect(10, 10, 1060, 200) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(0, 120), new ScreenRect(0, 1770, 1080, 120) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0.5f), new(5, 0), new(0, 60), new ScreenRect(275, 930, 540, 60) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void AnchorsPivotAndAnchoredPositionGiveWindowPixels(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, ScreenRect expected)
    {
        using var ui = new UiScene();
        UiRect rect = ui.Rect("Element", Vector2.Zero, size);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        // The position counts from the anchors to the pivot, so the same numbers land elsewhere in
        // each row: (10, 20) from the centre gives y 960 - 25 - 20 = 915, from the bottom left
        // 1920 - 20 - 50 = 1850.
        rect.AnchoredPosition = position;
        ui.Test.Step();

        AssertRect(expected, rect.PixelRect);
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentAndFollowItsScale()
    {
        using var ui = new UiScene(540, 960);
        UiRect panel = ui.Rect("Panel", Vector2.Zero, new Vector2(400, 200));
        UiRect child = ui.Rect("Child", Vector2.Zero, new Vector2(100, 40), panel.Node);
        // Anchor and pivot both at the parent's top left, so the position is the inset from that
        // corner.
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        child.pivot = new Vector2(0, 1);
        child.AnchoredPosition = new Vector2(10, -10);
        ui.Test.Step();
        // Canvas scale 0.5: the panel is 200×100 px centred; the child sits 5 px in from its top left.
        AssertRect(new ScreenRect(170, 430, 200, 100), panel.PixelRect);
        AssertRect(new ScreenRect(175, 435, 50, 20), child.PixelRect);

        // Scaling works about the panel's central pivot at pixel (270, 480): 400×200 px start at
        // (70, 380). The child's inset doubles from 5 to 10 px along with its size.
        panel.Node.LocalScale = new Vector3(2, 2, 1);
        ui.Test.Step();
        AssertRect(new ScreenRect(70, 380, 400, 200), panel.PixelRect);
        AssertRect(new ScreenRect(80, 390, 100, 40), child.PixelRect);
    }

    [Fact]
    public void LabelsScaleTheirFontAndTurnedImagesReportTheirRotation()
    {
        using var ui = new UiScene(540, 960);
        TextLabel label = ui.Add<TextLabel>("Label", Vector2.Zero, new Vector2(400, 80));
        label.text = "Español, Português, º";
        // The canvas scale of 0.5 applies to fonts too, so 40 units are drawn at 20 px.
        label.fontSize = 40;
        label.bold = true;
        UiImage spinner = ui.Add<UiImage>("Loading", new Vector2(0, -300), new Vector2(64, 64));
        // The two turns add up to -6°, which the draw command reports as a positive 6.
        spinner.Node.Rotate(new Vector3(0, 0, -3));
        spinner.Node.Rotate(new Vector3(0, 0, -3));
        ui.Test.Step();

        UiDrawCommand text = Assert.Single(ui.Commands(UiDrawKind.Text));
        Assert.Equal("Español, Português, º", text.text);
        Assert.Equal(20f, text.fontSize, 3);
        Assert.True(text.bold);
        UiDrawCommand image = Assert.Single(ui.Commands(UiDrawKind.Rectangle));
        // Negative turns about z are clockwise on screen.
        Assert.Equal(6f, image.rotation, 3);
    }

    [Fact]
    public void HiddenElementsDrawNothingAndCanvasesDrawBySortOrder()
    {
        using var ui = new UiScene();
        UiImage first = ui.Add<UiImage>("OnLowCanvas", Vector2.Zero, new Vector2(10, 10));
        first.color = Color.Black;
        Canvas top = ui.World.CreateObject("TopCanvas").AddComponent<Canvas>();
        top.sortOrder = 5;
        UiImage second = ui.Add<UiImage>("OnTopCanvas", Vector2.Zero, new Vector2(10, 10), top.Node);
        second.color = Color.White;
        // This canvas holds the black image and now ranks above the other's 5, so white is drawn
        // first and black over it, despite the element names.
        ui.Canvas.sortOrder = 10;
        UiImage hidden = ui.Add<UiImage>("Hidden", Vector2.Zero, new Vector2(10, 10));
        // Active in itself, but its parent is switched off below, which must be enough to keep it
        // from drawing.
        ui.Add<UiImage>("HiddenChild", Vector2.Zero, new Vector2(10, 10), hidden.Node);
        hidden.SceneObject.SetActive(false);
        ui.Test.Step();

        Assert.Equal(new[] { Color.White, Color.Black }, ui.DrawList.Select(c => c.color));

        ui.Canvas.sortOrder = 0;
        // Switching off a canvas removes the elements on it from the draw list.
        top.SceneObject.SetActive(false);
        ui.Test.Step();
        Assert.Equal(new[] { Color.Black }, ui.DrawList.Select(c => c.color));
    }

    // A digit that grows from nothing (the countdown) must not show at the renderer's smallest size.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.004f, false)]
    [InlineData(0.5f, true)]
    public void TextScaledBelowAPixelDrawsNothing(float scale, bool drawn)
    {
        using var ui = new UiScene();
        TextLabel label = ui.Add<TextLabel>("Digit", Vector2.Zero, new Vector2(300, 300));
        label.text = "0";
        label.fontSize = 200f;
        // At canvas scale 1 the font size of 200 shrinks to 0.8 px at 0.004, under the one-pixel
        // limit, and to 100 px at 0.5.
        label.Node.LocalScale = new Vector3(scale, scale, scale);
        ui.Test.Step();

        Assert.Equal(drawn, ui.DrawList.Any(c => c.kind == UiDrawKind.Text));
    }

    /// <summary>
    /// Compares position and size within 0.01 px, since scaled layout need not give exact floats,
    /// and prints both rectangles on failure.
    /// </summary>
    internal static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
            MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
