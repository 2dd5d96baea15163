/*
 * Checks the text that UiLabel builds from numbers, and that updating it costs no memory. The
 * labels stand alone without a scene or a frame, since only their text state is read.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

public sealed class UiLabelTextTests
{
    /// <summary>
    /// The digits argument is a minimum width: 7 becomes "07", while 100 keeps all three digits.
    /// int.MinValue is included because it has no positive int counterpart, so simply negating it
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData("", 0, 1, "0")]
    [InlineData("", 287, 1, "287")]
    [InlineData("", -3, 1, "-3")]
    [InlineData("x ", 7, 2, "x 07")]
    [InlineData("x ", 42, 2, "x 42")]
    [InlineData("x", 100, 2, "x100")]
    [InlineData("", int.MinValue, 1, "-2147483648")]
    public void SetNumber_FormatsPrefixSignAndPaddedDigits(string prefix, int value, int digits, string expected)
    {
        var label = new UiLabel();
        label.SetNumber(prefix, value, digits);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void SetText_ChangesVersionOnlyOnRealChange_AndRepeatedNumbersAllocateNothing()
    {
        var label = new UiLabel();
        label.SetNumber("x ", 7, 2);
        int version = label.TextVersion;
        label.SetText("x 07");
        label.SetNumber("x ", 7, 2);
        Assert.Equal(version, label.TextVersion);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) label.SetNumber("x ", 7, 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        label.SetNumber("x ", 8, 2);
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Equal("x 08", label.text);
    }

    [Fact]
    public void ChangingNumbers_AllocateNothing_AndTheTextStillReadsAsSet()
    {
        var label = new UiLabel();
        label.SetNumber("x ", 1000, 2);
        // Reading the text here gives a string that must still say "x 1000" after the loop, even
        // though the label changes its number without allocating.
        string first = label.text;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Counting down from the longest text means that no later one needs more room. The text is
        // read only after the measurement.
        for (int i = 999; i >= 0; i--) label.SetNumber("x ", i, 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("x 00", label.text);
        Assert.Equal("x 1000", first);
        Assert.Equal("x 00", label.TextSpan.ToString());

        label.text = "two\nlines";
        Assert.Equal("two\nlines", label.text);
        label.SetText("two\nlines".AsSpan());
        Assert.Equal("two\nlines", label.text);
    }
}
