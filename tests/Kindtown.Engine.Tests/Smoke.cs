/*
 * Checks that a clip's length is its sample count over its rate, 22050 / 44100 = 0.5, and that a
 * rate of zero is rejected.
 */
using Kindtown.Engine.Audio;

namespace Kindtown.Engine.Tests;

public class AudioClipTests
{
    [Fact]
    public void Length_is_samples_over_rate()
    {
        var clip = new AudioClip("a", new float[22050], 44100);
        Assert.Equal(0.5f, clip.Length, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("b", new float[1], 0));
    }
}
