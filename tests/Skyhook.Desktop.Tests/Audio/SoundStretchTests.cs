/*
 * Feeds SoundStretch consecutive blocks as a slowed game would and checks the length and
 * smoothness of the joined result, then which speeds count as plain.
 */
using Skyhook.Desktop.Audio;

namespace Skyhook.Desktop.Tests.Audio;

public sealed class SoundStretchTests
{
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.75)]
    public void A_slowed_game_s_blocks_fill_their_real_time_and_join_without_a_seam(double speed)
    {
        // One instance serves all 60 blocks, so whatever it carries across an edge is tested too.
        var stretch = new SoundStretch { Speed = speed };
        var into = new short[4000];
        var all = new List<short>();
        var input = new List<short>();
        for (var block = 0; block < 60; block++)
        {
            // A slow ramp across block edges: any seam would show as a jump.
            var samples = Enumerable.Range(block * 735, 735).Select(n => (short)(n / 2)).ToArray();
            input.AddRange(samples);
            all.AddRange(into.AsSpan(0, stretch.Stretch(samples, into)).ToArray());
        }
        // The 44100 samples become 88200 at half speed and 58800 at 0.75, give or take two.
        Assert.Equal(input.Count / speed, all.Count, 2.0);
        for (var i = 1; i < all.Count; i++)
            Assert.InRange(all[i] - all[i - 1], 0, 1);
    }

    [Fact]
    public void At_full_speed_or_a_nonsense_speed_the_sound_passes_unchanged()
    {
        Assert.True(new SoundStretch().IsPlain);
        Assert.True(new SoundStretch { Speed = 0 }.IsPlain);
        Assert.True(new SoundStretch { Speed = double.NaN }.IsPlain);
        Assert.False(new SoundStretch { Speed = 0.5 }.IsPlain);
    }
}
