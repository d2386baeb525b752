using System.Text;
using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.Tests.Rendering;

public class TextBlockTests
{
    // Every glyph is 10 px wide at size 20 with the fixed metrics: widths in characters are easy to read.
    const float Size = 20f;

    /// <summary>
    /// At 105 px "one two three" would need 130, so the line breaks after "two", while "three four"
    /// fits with 100. The limit is inclusive: "Привет мир," takes exactly 110. A word longer than
    /// the line is cut, at 80 px after eight characters. Spaces at the end of a line are dropped,
    /// and empty text still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("Hello world", 1000f, true, new[] { "Hello world" })]
    [InlineData("Hello world", 60f, true, new[] { "Hello", "world" })]
    [InlineData("Hello world", 60f, false, new[] { "Hello world" })]
    [InlineData("one two three four", 105f, true, new[] { "one two", "three four" })]
    [InlineData("a\nb\n\nc", 1000f, true, new[] { "a", "b", "", "c" })]
    [InlineData("Donaudampfschifffahrt", 80f, true, new[] { "Donaudam", "pfschiff", "fahrt" })]
    [InlineData("trailing   \nspaces", 1000f, true, new[] { "trailing", "spaces" })]
    [InlineData("Привет мир, как дела", 110f, true, new[] { "Привет мир,", "как дела" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Lines_break_at_newlines_and_wrap_between_words(string text, float width, bool wrap, string[] expected)
    {
        var block = new TextBlock();
        block.Update(text, Size, width, wrap, FixedFontMetrics.Default);
        var lines = Enumerable.Range(0, block.lineCount).Select(block.LineText).ToArray();
        Assert.Equal(expected, lines);
        for (int i = 0; i < block.lineCount; i++)
        {
            // Without wrapping a line may run over: "Hello world" is 110 px in a 60 px width.
            if (wrap) Assert.True(block.LineWidth(i) <= width, $"line {i} is {block.LineWidth(i)} px wide");
            Assert.Equal(lines[i].Length * 10f, block.LineWidth(i), 3);
        }
    }

    [Fact]
    public void Each_line_is_stored_as_zero_terminated_utf8_and_made_again_only_on_change()
    {
        var block = new TextBlock();
        string text = "Grüße\nЇжак ґанок";
        Assert.True(block.Update(text, Size, 1000f, true, FixedFontMetrics.Default));
        for (int i = 0; i < block.lineCount; i++)
        {
            // The slice runs on to the end of the whole buffer, so the first zero byte marks where
            // this line stops.
            var bytes = block.utf8[block.LineByteStart(i)..];
            int end = bytes.IndexOf((byte)0);
            Assert.Equal(block.LineText(i), Encoding.UTF8.GetString(bytes[..end]));
        }
        // The same text (even a different string object with the same characters) keeps the layout.
        Assert.False(block.Update(new string(text.AsSpan()), Size, 1000f, true, FixedFontMetrics.Default));
        // A new size alone forces a new layout, even with unchanged text.
        Assert.True(block.Update(text, Size * 2, 1000f, true, FixedFontMetrics.Default));
        Assert.True(block.Update("other", Size * 2, 1000f, true, FixedFontMetrics.Default));
        Assert.Equal("other", block.LineText(0));
    }

    /// <summary>
    /// The alignment shares out the free space. At 0.5 the first line starts at 100 + (200 - 100) /
    /// 2 = 150, and the two lines, 48 px high together, start at 50 + (100 - 48) / 2 = 76.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 150f, 76f)]
    [InlineData(1f, 1f, 200f, 102f)]
    public void Alignment_places_lines_inside_the_area(float ax, float ay, float firstX, float firstY)
    {
        var block = new TextBlock();
        block.Update("abcdefghij\nabcde", Size, 1000f, true, FixedFontMetrics.Default);
        // 2 lines of 24 px in a 200×100 area at (100, 50): the widest line is 100 px.
        var area = new ScreenRect(100, 50, 200, 100);
        var first = block.LineOrigin(0, area, ax, ay);
        Assert.Equal(firstX, first.X);
        Assert.Equal(firstY, first.Y);
        var second = block.LineOrigin(1, area, ax, ay);
        Assert.Equal(first.Y + 24, second.Y);
        // Lines align by their own width: the second is 50 px wide, so at 0.5 it starts at 175,
        // not at 150 with the first.
        Assert.Equal(100f + (200f - 50f) * ax, second.X, 0);
    }
}
