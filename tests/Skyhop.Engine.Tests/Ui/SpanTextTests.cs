/*
 * Checks SpanText, which writes text and integers into a caller's stack buffer, for its output,
 * its behaviour when the buffer is full and its freedom from heap allocations. The first tests
 * append pieces and compare Written; the last calls Banner repeatedly and compares the thread's
 * allocation counter around each call.
 */
using System.Runtime.CompilerServices;

namespace Skyhop.Engine.Tests.Ui;

public class SpanTextTests
{
    /// <summary>
    /// int.MinValue is included because its magnitude does not fit in an int, so simply negating it
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 0 complete")]
    [InlineData(7, "Level 7 complete")]
    [InlineData(-12, "Level -12 complete")]
    [InlineData(int.MaxValue, "Level 2147483647 complete")]
    [InlineData(int.MinValue, "Level -2147483648 complete")]
    public void Text_and_numbers_are_written_in_order_with_invariant_digits(int level, string expected)
    {
        var text = new SpanText(stackalloc char[48]);
        text.Append("Level ");
        text.Append(level);
        text.Append(" complete");
        Assert.Equal(expected, text.Written.ToString());
        Assert.Equal(expected.Length, text.Length);
    }

    /// <summary>
    /// A piece that does not fit is cut, not dropped: "score " leaves two of eight places, which
    /// take "12". The final "!" must then write nothing.
    /// </summary>
    [Theory]
    [InlineData("score ", 12345, 8, "score 12")]
    [InlineData("score ", 12345, 6, "score ")]
    [InlineData("a long heading", 5, 4, "a lo")]
    [InlineData("", 99, 1, "9")]
    public void Writing_past_the_end_stops_at_the_end(string words, int number, int room, string expected)
    {
        var text = new SpanText(stackalloc char[room]);
        text.Append(words);
        text.Append(number);
        text.Append("!");
        Assert.Equal(expected, text.Written.ToString());
    }

    /// <summary>
    /// Kept out of line so that it stays a method of its own, which the JIT compiles again by its
    /// own call count.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Banner(int level, int gained, int score)
    {
        var heading = new SpanText(stackalloc char[48]);
        heading.Append("Level ");
        heading.Append(level);
        heading.Append(" complete");
        var line = new SpanText(stackalloc char[96]);
        line.Append("+");
        line.Append(gained);
        line.Append(" at the flag, score ");
        line.Append(score);
        return heading.Length + line.Length;
    }

    [Fact]
    public void Writing_numbers_allocates_nothing_while_the_caller_is_optimised_again_and_again()
    {
        // A caller run now and then (a level's end) goes through the JIT's stages over its first few dozen calls;
        // the generic formatting of interpolated text boxes its numbers in the stages that do not optimise.
        int length = Banner(1, 2, 3);
        for (int call = 0; call < 60; call++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            length += Banner(call, call * 7, call * 1000);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Gives background recompilation time to finish between calls, and comes after the
            // counter has been read.
            Thread.Sleep(5);
        }
        Assert.True(length > 0);
    }
}
