/*
 * Checks the boxes and text lines that layout produces, in a reference space of 1280 by 720.
 * Anchors, pivots and local positions count y up from the bottom, while boxes count it down from
 * the top, so expected vertical values are flipped. Elements get their settings first, then a
 * frame runs, and only then are the results read. Label tests take their widths and heights from
 * MonospaceTextMeasurer, so they do not depend on a real font.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// In the top-right row the anchor is (1280, 720) with y up, and the offset moves the pivot to
    /// (1240, 692). That pivot is the box's top-right corner, so left is 1240 - 200 = 1040 and top
    /// is 720 - 692 = 28. Where the anchors differ, the size is added to the span between them:
    /// 1280 - 40 = 1240 wide, centred at x 20.
    /// </summary>
    [Theory]
    // anchors min x,y max x,y | pivot | local offset | size → box (top-left origin, y down)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 20f, 640f, 100f, 50f)]             // bottom-left, offset up and right
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -40f, -28f, 200f, 60f, 1040f, 28f, 200f, 60f)]         // top-right, offset in
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1280f, 720f)]              // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]        // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 0f, 1280f, 80f)]                // a strip along the top
    public void Rect_LaysOutFromAnchorsPivotOffsetAndSize(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float offsetX, float offsetY, float width, float height, float x, float y, float w, float h)
    {
        using var ui = new UiTestScene();
        var obj = new SceneObject("Element");
        obj.Transform.SetParent(ui.CanvasObject.Transform);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.anchorMinX = minX; rect.anchorMinY = minY; rect.anchorMaxX = maxX; rect.anchorMaxY = maxY;
        rect.pivotX = pivotX; rect.pivotY = pivotY; rect.width = width; rect.height = height;
        obj.Transform.LocalPosition = new Vec3(offsetX, offsetY, 0f);
        ui.Start();
        Assert.Equal(new UiBox(x, y, w, h), rect.Box);
    }

    [Fact]
    public void Rect_IsPlacedInsideItsParentAndScaledAboutItsPivot()
    {
        using var ui = new UiTestScene();
        SceneObject panel = ui.Element("Panel", 100f, 100f, 400f, 300f);
        SceneObject child = UiDemoFixture.Element("Child", panel, 1f, 0f, -10f, 10f, 80f, 40f, pivotX: 1f, pivotY: 0f);
        // Scaling turns 80 by 40 into 160 by 20 while the pivot, the bottom-right corner, stays at
        // (490, 390). That gives left 490 - 160 = 330 and top 390 - 20 = 370.
        child.Transform.LocalScale = new Vec3(2f, 0.5f, 1f);
        ui.Start();
        // Parent's bottom-right corner is (500, 400); the pivot sits 10 in and 10 up from it.
        Assert.Equal(new UiBox(330f, 370f, 160f, 20f), child.GetComponent<UiRect>()!.Box);
    }

    [Fact]
    public void Copy_PlacedAtWorldPointUnderCanvas_LandsOnThatReferencePointFromBottomLeft()
    {
        using var ui = new UiTestScene();
        var template = new SceneObject("FloatingText");
        UiRect templateRect = template.AddComponent<UiRect>().Place(0f, 0f, 0f, 0f, 120f, 40f);
        // With the pivot in the middle, the centre of the box is the point where the copy was
        // placed.
        templateRect.pivotX = templateRect.pivotY = 0.5f;
        ui.Start();
        SceneObject copy = ui.Runtime.Scene.Instantiate(template, new Vec3(300f, 200f, 0f), Quat.Identity, ui.CanvasObject.Transform);
        // The copy is made after the first frame, so another one has to run before its box is laid
        // out.
        ui.Step();
        UiBox box = copy.GetComponent<UiRect>()!.Box;
        Assert.Equal(300f, box.CenterX);
        Assert.Equal(720f - 200f, box.CenterY);
    }

    /// <summary>
    /// Only "Hidden" is switched off, yet its child must be missing as well. The rest come parent
    /// before child and siblings in the order they were added.
    /// </summary>
    [Fact]
    public void Layout_SkipsInactiveSubtreesAndKeepsHierarchyOrder()
    {
        using var ui = new UiTestScene();
        SceneObject back = ui.Element("Back", 0f, 0f, 10f, 10f);
        SceneObject hidden = ui.Element("Hidden", 0f, 0f, 10f, 10f);
        ui.Element("HiddenChild", 0f, 0f, 10f, 10f, hidden);
        SceneObject front = ui.Element("Front", 0f, 0f, 10f, 10f);
        ui.Element("FrontChild", 0f, 0f, 10f, 10f, front);
        hidden.SetActive(false);
        ui.Start();
        Assert.Equal(["Back", "Front", "FrontChild"], ui.Canvas.Elements.Select(e => e.Object.Name));
    }

    /// <summary>
    /// The box spans x 100 to 300 and y 50 to 150. Three characters at size 20 measure 3 × 12.4 =
    /// 37.2, so the centred line starts at 100 + (200 - 37.2) / 2 = 181.4 and the right-aligned one
    /// at 262.8. A line's Y is its top, hence 50 for TopLeft.
    /// </summary>
    [Theory]
    [InlineData(UiTextAlignment.TopLeft, 100f, 50f)]
    [InlineData(UiTextAlignment.Center, 100f + (200f - 3 * 20f * MonospaceTextMeasurer.AdvancePerFontSize) / 2f, 50f + (100f - 20f * MonospaceTextMeasurer.LineHeightPerFontSize) / 2f)]
    [InlineData(UiTextAlignment.BottomRight, 300f - 3 * 20f * MonospaceTextMeasurer.AdvancePerFontSize, 150f - 20f * MonospaceTextMeasurer.LineHeightPerFontSize)]
    public void Label_PlacesItsLineByAlignmentWithTheMeasure(UiTextAlignment alignment, float x, float y)
    {
        using var ui = new UiTestScene();
        UiLabel label = ui.Element("Label", 100f, 50f, 200f, 100f).AddComponent<UiLabel>();
        label.fontSize = 20f;
        label.alignment = alignment;
        label.text = "abc";
        ui.Start();
        UiTextLine line = Assert.Single(label.Lines);
        Assert.Equal(x, line.X, 3);
        Assert.Equal(y, line.Y, 3);
    }

    [Fact]
    public void Label_SplitsLinesAndShrinksToFitWhenAsked()
    {
        using var ui = new UiTestScene();
        UiLabel label = ui.Element("Label", 0f, 0f, 62f, 200f).AddComponent<UiLabel>();
        label.fontSize = 20f;
        label.shrinkToFit = true;
        label.text = "ten chars!\nab";
        ui.Start();
        // "ten chars!" measures 10 × 12.4 = 124 at size 20, twice the width: the font halves.
        Assert.Equal(10f, label.EffectiveFontSize, 3);
        // Start and Length index into the whole text. The first line takes characters 0 to 9, the
        // newline at 10 belongs to neither line, and the second starts at 11.
        Assert.Equal([(0, 10), (11, 2)], label.Lines.Select(l => (l.Start, l.Length)));
        Assert.True(label.Lines[1].Y > label.Lines[0].Y);
    }
}
