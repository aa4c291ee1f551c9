/*
 * Checks that CachedText reuses its line buffers without allocating and without showing remains of
 * an earlier text. Lines are UTF-8 bytes ended by a zero, so both the fake measure and the Line
 * helper stop at the first zero. Widths therefore reveal exactly which bytes were measured.
 */
using System.Numerics;
using System.Text;
using Snowpack.Desktop.Rendering;

namespace Snowpack.Tests.Desktop.Rendering;

// Counts allocated bytes: runs with the other counting classes, alone.
[Collection(AllocationCollection.Name)]
public sealed class CachedTextTests
{
    /// <summary>Ten pixels a byte, twenty tall: enough to see which bytes were measured.</summary>
    private sealed class ByteMeasure : ITextMeasure
    {
        /// <summary>
        /// "1st" gives 30 by 20, as its zero is at index 3. A buffer without a zero would give a
        /// width of -10.
        /// </summary>
        public Vector2 Measure(byte[] utf8) => new(10f * Array.IndexOf(utf8, (byte)0), 20f);
    }

    private static string Line(CachedText cached, int i) =>
        Encoding.UTF8.GetString(cached.Lines[i], 0, Array.IndexOf(cached.Lines[i], (byte)0));

    [Fact]
    public void A_hidden_label_given_its_first_line_mid_race_allocates_nothing()
    {
        var measure = new ByteMeasure();
        // Runs every path once, so the measured call below is not the first.
        var other = new CachedText();
        other.Set("", measure);
        other.Set("warm", measure);

        var cached = new CachedText();
        // Setting the empty text first creates the buffers outside the measured span, as a hidden
        // label would before the race.
        cached.Set("", measure);
        var before = GC.GetAllocatedBytesForCurrentThread();
        cached.Set("Walk onto the road: your ball builds it", measure);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("Walk onto the road: your ball builds it", Line(cached, 0));
        // 39 bytes at 10 each, on a single line.
        Assert.Equal(new Vector2(390f, 20f), cached.Size);
    }

    [Fact]
    public void A_shorter_or_longer_text_reads_back_whole_and_measured_as_itself()
    {
        var measure = new ByteMeasure();
        var cached = new CachedText();
        cached.Set("Roll into the box for double speed", measure);
        // The buffer still held the longer text; a missing zero after "1st" would bring its tail
        // back.
        cached.Set("1st", measure);
        Assert.Equal("1st", Line(cached, 0));
        Assert.Equal(new Vector2(30f, 20f), cached.Size);

        // Twice the minimum buffer size, so the second line cannot fit in a buffer of that minimum
        // and needs a larger one.
        var longer = new string('x', CachedText.MinLineBytes * 2);
        cached.Set("ab\n" + longer, measure);
        Assert.Equal(2, cached.Lines.Length);
        Assert.Equal("ab", Line(cached, 0));
        Assert.Equal(longer, Line(cached, 1));
        // The width is that of the widest line and the height the sum of both, 2 x 20.
        Assert.Equal(new Vector2(10f * longer.Length, 40f), cached.Size);

        cached.Set("", measure);
        // Empty text still has one line, and the second line from before must be gone.
        Assert.Single(cached.Lines);
        Assert.Equal("", Line(cached, 0));
    }
}
