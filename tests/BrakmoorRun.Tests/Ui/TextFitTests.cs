/*
 * Checks how a label fits its text to its box, by wrapping between words or by shrinking the font,
 * and that the result is kept between frames. HalfEm replaces the scene's text measurer, which
 * makes expected widths simple arithmetic and counts the measurements. The tests read the fitted
 * text and size from the single text command drawn, because the label's own text stays as it was
 * set.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ui;

public class TextFitTests
{
    /// <summary>Every character half an em wide, so widths are easy to work out.</summary>
    private sealed class HalfEm : ITextMeasurer
    {
        /// <summary>
        /// Compared before and after further frames to tell whether fitting ran again.
        /// </summary>
        public int calls;

        /// <summary>
        /// The widest line decides and weight is ignored: "Play again\nnow" at 40 px is 10 × 40 ×
        /// 0.5 = 200 px.
        /// </summary>
        public float MeasureWidth(string text, float fontSizePixels, bool bold)
        {
            calls++;
            int longest = text.Split('\n').Max(l => l.Length);
            return longest * fontSizePixels * 0.5f;
        }
    }

    /// <summary>
    /// At 40 px a 200 px box holds 10 characters, so "Play again" just fits and "now" wraps.
    /// Unwrapped, the 15 characters of "Jogar novamente" fit 240 px at 240 / 7.5 = 32 px. A 100 px
    /// box would need about 13.3 px, so the size stops at the minimum of 20, and a minimum of 0
    /// turns shrinking off.
    /// </summary>
    [Theory]
    // text, box width (px at scale 1), wrap, min size, expected text, expected pixel size; font 40 → 20 px per char
    [InlineData("Play again now", 1000f, true, 0f, "Play again now", 40f)]
    [InlineData("Play again now", 200f, true, 0f, "Play again\nnow", 40f)]
    [InlineData("Play again now", 100f, true, 0f, "Play\nagain\nnow", 40f)]
    [InlineData("Terms\nof use apply", 200f, true, 0f, "Terms\nof use\napply", 40f)]
    [InlineData("Jogar novamente", 1000f, false, 20f, "Jogar novamente", 40f)]
    [InlineData("Jogar novamente", 240f, false, 20f, "Jogar novamente", 32f)]
    [InlineData("Jogar novamente", 100f, false, 20f, "Jogar novamente", 20f)]
    [InlineData("Jogar novamente", 100f, false, 0f, "Jogar novamente", 40f)]
    public void LabelsWrapBetweenWordsAndShrinkDownToTheirMinimum(string text, float width, bool wrap, float min, string expected, float expectedSize)
    {
        using var ui = new UiScene();
        ui.World.Ui.TextMeasurer = new HalfEm();
        TextLabel label = ui.Add<TextLabel>("Label", Vector2.Zero, new Vector2(width, 400));
        label.text = text;
        label.fontSize = 40;
        label.wordWrap = wrap;
        label.minFontSize = min;
        ui.Test.Step();

        UiDrawCommand drawn = Assert.Single(ui.Commands(UiDrawKind.Text));
        Assert.Equal(expected, drawn.text);
        // The fitted size may fall slightly short of the exact answer but may not exceed it, since
        // a larger font would overflow the box.
        Assert.InRange(drawn.fontSize, expectedSize - 1.5f, expectedSize + 0.01f);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void FittingIsWorkedOutAgainOnlyWhenTheTextOrSizeChanges()
    {
        using var ui = new UiScene();
        var measurer = new HalfEm();
        ui.World.Ui.TextMeasurer = measurer;
        TextLabel label = ui.Add<TextLabel>("Label", Vector2.Zero, new Vector2(200, 400));
        label.text = "Play again now";
        label.wordWrap = true;
        label.fontSize = 40;
        ui.Test.Step();
        int afterFirst = measurer.calls;

        ui.Test.Step(10);
        // Ten unchanged frames must not measure at all; the counter would move if fitting ran on
        // each draw.
        Assert.Equal(afterFirst, measurer.calls);

        label.text = "Menu principal";
        ui.Test.Step();
        Assert.True(measurer.calls > afterFirst);
        // "Menu principal" is 14 characters or 280 px, too wide for the 200 px box, so it breaks
        // at the space.
        Assert.Equal("Menu\nprincipal", Assert.Single(ui.Commands(UiDrawKind.Text)).text);
    }
}
