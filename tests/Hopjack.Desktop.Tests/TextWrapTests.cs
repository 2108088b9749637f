using Hopjack.Desktop.Rendering.Passes;

namespace Hopjack.Desktop.Tests;

public class TextWrapTests
{
    [Theory]
    [InlineData("Next level", 200f, new[] { "Next level" })]
    [InlineData("All enemies are down.", 120f, new[] { "All enemies", "are down." })]
    [InlineData("Tap\nto start", 500f, new[] { "Tap", "to start" })]
    // A word wider than the box keeps its own line rather than being cut.
    [InlineData("Unbelievable win", 50f, new[] { "Unbelievable", "win" })]
    [InlineData("", 100f, new[] { "" })]
    public void LinesBreakAtLineBreaksAndAtSpacesThatWouldOverflow(string text, float width, string[] expected)
    {
        var lines = new List<string>();

        // Ten units per character.
        TextWrap.Wrap(text, width, s => s.Length * 10f, lines);

        Assert.Equal(expected, lines);
    }
}
