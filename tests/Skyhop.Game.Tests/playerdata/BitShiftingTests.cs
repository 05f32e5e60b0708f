/*
 * Pins down the one-bit shifts that BitShifting applies to ints, longs, text and single bytes,
 * including what is lost at the edges. Shifting left doubles a value and unshifting halves it, so
 * a round trip holds only while the top bits are free.
 */
namespace Skyhop.Game.Tests.PlayerData;

public class BitShiftingTests
{
    [Theory]
    [InlineData(5, 10)]
    [InlineData(0, 0)]
    [InlineData(-3, -6)]
    [InlineData(0x3FFFFFFF, 0x7FFFFFFE)]
    [InlineData(0x40000000, int.MinValue)] // the top bit is lost
    public void ShiftIntDoubles(int value, int shifted) => Assert.Equal(shifted, BitShifting.ShiftInt(value));

    [Theory]
    [InlineData(10, 5)]
    [InlineData(-3, -2)] // rounds towards minus infinity
    [InlineData(-1, -1)]
    [InlineData(7, 3)]
    public void UnShiftIntHalvesDownwards(int shifted, int value) => Assert.Equal(value, BitShifting.UnShiftInt(shifted));

    /// <summary>
    /// These are the ends of the range that survives, -2^30 and 2^30 - 1. One step further and the
    /// doubled value no longer fits in 32 bits.
    /// </summary>
    [Theory]
    [InlineData(-1073741824)]
    [InlineData(1073741823)]
    [InlineData(-7)]
    public void IntsInRangeComeBack(int value) => Assert.Equal(value, BitShifting.UnShiftInt(BitShifting.ShiftInt(value)));

    /// <summary>
    /// The same limits for 64 bits: -2^62 and 2^62 - 1. Doubling them still fits in a long, so
    /// value * 2 is a sound expectation.
    /// </summary>
    [Theory]
    [InlineData(638_765_000_000_000_000L)] // ticks of a date in 2025
    [InlineData(-4_611_686_018_427_387_904L)]
    [InlineData(4_611_686_018_427_387_903L)]
    public void LongsInRangeComeBack(long value)
    {
        Assert.Equal(value * 2, BitShifting.ShiftLong(value));
        Assert.Equal(value, BitShifting.UnShiftLong(BitShifting.ShiftLong(value)));
    }

    [Fact]
    public void TextIsHeldAsDoubledBytes()
    {
        // Each UTF-8 byte is doubled on its own: "a" is 0x61 and becomes 0xC2.
        Assert.Equal(new byte[] { 0xC2, 0xC4, 0xC6 }, BitShifting.ShiftString("abc"));
        Assert.Equal("abc", BitShifting.UnShiftString([0xC2, 0xC4, 0xC6]));
        Assert.Equal("Local User", BitShifting.UnShiftString(BitShifting.ShiftString("Local User")));
        Assert.Empty(BitShifting.ShiftString(""));
        Assert.Equal("", BitShifting.UnShiftString([]));
    }

    [Fact]
    public void NonAsciiTextLosesTheTopBit()
    {
        // "é" is C3 A9 in UTF-8; doubled and cut it comes back as 43 29: "C)".
        Assert.Equal(new byte[] { 0x86, 0x52 }, BitShifting.ShiftString("é"));
        Assert.Equal("C)", BitShifting.UnShiftString(BitShifting.ShiftString("é")));
    }

    /// <summary>
    /// 0xFF doubled is 0x1FE, cut to 0xFE. To the right a zero comes in at the top, so 0x80 gives
    /// 0x40.
    /// </summary>
    [Theory]
    [InlineData(0x61, 0xC2, 0x30)]
    [InlineData(0xFF, 0xFE, 0x7F)]
    [InlineData(0x80, 0x00, 0x40)]
    public void BytesShiftWithinEightBits(int value, int left, int right)
    {
        Assert.Equal((byte)left, BitShifting.ShiftLeft((byte)value));
        Assert.Equal((byte)right, BitShifting.ShiftRight((byte)value));
    }
}
