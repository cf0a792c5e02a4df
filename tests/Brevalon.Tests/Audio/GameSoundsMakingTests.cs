using Brevalon.Audio;

namespace Brevalon.Tests.Audio;

/// <summary>The sounds are made on workers, one clip each: they must come out as the same samples as made one by one.</summary>
public sealed class GameSoundsMakingTests
{
    [Fact]
    public void Clips_made_on_workers_are_bit_for_bit_the_clips_made_one_after_the_other()
    {
        GameSounds.MakeInBackground();
        var made = GameSounds.All;
        var oneByOne = GameSounds.MakeOneByOne();
        Assert.Equal(oneByOne.Select(c => (c.Name, c.MaxVoices)), made.Select(c => (c.Name, c.MaxVoices)));
        for (int i = 0; i < made.Count; i++)
        {
            var a = made[i].Samples;
            var b = oneByOne[i].Samples;
            Assert.Equal(b.Length, a.Length);
            int differing = Enumerable.Range(0, a.Length).Count(k => BitConverter.SingleToUInt32Bits(a[k]) != BitConverter.SingleToUInt32Bits(b[k]));
            Assert.True(differing == 0, $"{made[i].Name}: {differing} of {a.Length} samples differ");
        }
    }
}
