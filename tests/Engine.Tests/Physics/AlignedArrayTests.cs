/*
 * Checks AlignedArray with 32-byte vectors as elements: initial zeros, reading and writing by
 * index, clearing a range, and the bounds checks.
 */
using System.Runtime.Intrinsics;
using JellyRain.Engine.Physics.SoftStep;

namespace JellyRain.Engine.Tests.Physics;

public class AlignedArrayTests
{
    [Fact]
    public void Starts_zeroed_keeps_what_is_written_and_clears_a_range()
    {
        var array = new AlignedArray<Vector256<float>>(4);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Vector256<float>.Zero, array[i]));
        for (int i = 0; i < 4; i++) array[i] = Vector256.Create((float)i + 1);
        // The arguments are start and count: elements 1 and 2 are cleared, and their neighbours 0
        // and 3 must keep 1 and 4.
        array.Clear(1, 2);
        Assert.Equal(Vector256.Create(1f), array[0]);
        Assert.Equal(Vector256<float>.Zero, array[1]);
        Assert.Equal(Vector256<float>.Zero, array[2]);
        Assert.Equal(Vector256.Create(4f), array[3]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_outside_throws(int index)
    {
        var array = new AlignedArray<Vector256<float>>(4);
        Assert.Throws<IndexOutOfRangeException>(() => array[index]);
        // Clear checks both ends of its range: -1 fails on the start, while for index 4 the call
        // is Clear(2, 3), which would end at 5 in an array of 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => array.Clear(index < 0 ? index : 2, 3));
    }
}
