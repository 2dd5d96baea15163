using Jitter2.LinearMath;
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Physics;

public class BoxGridTests
{
    private static JBoundingBox Box(float x, float y, float half, float z = 0f) =>
        new(new JVector(x - half, y - half, z - half), new JVector(x + half, y + half, z + half));

    // A filed box of half size 0.5 at (10, 2); a query box of half size 0.5 at the given place.
    [Theory]
    [InlineData(10.9f, 2f, 0f, 0f, true)]     // overlapping
    [InlineData(11.04f, 2f, 0f, 0.05f, true)] // within the margin
    [InlineData(11.1f, 2f, 0f, 0.05f, false)] // just past the margin
    [InlineData(11.9f, 2f, 0f, 0f, false)]    // neighbouring cell, apart
    [InlineData(10f, 2f, 1.5f, 0f, false)]    // same cell, apart in depth
    [InlineData(-10f, 2f, 0f, 0f, false)]     // far away on the other side of the origin
    public void AnyTouches_FindsOnlyBoxesWithinTheMargin(float x, float y, float z, float margin, bool expected)
    {
        var grid = new BoxGrid();
        grid.Add(Box(10f, 2f, 0.5f));
        Assert.Equal(expected, grid.AnyTouches(Box(x, y, 0.5f, z), margin));
    }

    [Fact]
    public void AnyTouches_FindsBoxesAcrossCellBorders_AndBoxesTooLargeToFile()
    {
        var grid = new BoxGrid();
        // Straddles the border between cells at x = 4.
        grid.Add(Box(4f, 0f, 0.3f));
        // Covers far more cells than are filed for one box.
        grid.Add(new JBoundingBox(new JVector(-1000f, -50f, -1f), new JVector(1000f, -49f, 1f)));

        Assert.True(grid.AnyTouches(Box(3.9f, 0f, 0.1f), 0f));
        Assert.True(grid.AnyTouches(Box(4.1f, 0f, 0.1f), 0f));
        Assert.True(grid.AnyTouches(Box(700f, -49.5f, 0.1f), 0f));
        Assert.False(grid.AnyTouches(Box(700f, 0f, 0.1f), 0f));
        // A query larger than the filing limit looks at every box.
        Assert.True(grid.AnyTouches(new JBoundingBox(new JVector(-500f, -0.1f, -0.1f), new JVector(500f, 0.1f, 0.1f)), 0f));
    }

    [Fact]
    public void Clear_ForgetsEveryBox_AndTheGridRefillsAfterwards()
    {
        var grid = new BoxGrid();
        for (int i = 0; i < 500; i++) grid.Add(Box(i * 3f, 0f, 0.5f));
        Assert.True(grid.AnyTouches(Box(300f, 0f, 0.5f), 0f));

        grid.Clear();
        Assert.Equal(0, grid.Count);
        Assert.False(grid.AnyTouches(Box(300f, 0f, 0.5f), 0f));

        grid.Add(Box(-20f, 7f, 0.5f));
        Assert.True(grid.AnyTouches(Box(-20f, 7.9f, 0.5f), 0f));
        Assert.False(grid.AnyTouches(Box(300f, 0f, 0.5f), 0f));
    }
}
