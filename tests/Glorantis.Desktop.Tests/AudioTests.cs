/*
 * Exercises loading, playing, overlapping, looping and stopping sounds on the real audio service.
 * A machine without a sound device takes a shorter path that expects silence instead of errors.
 */
using Glorantis.Desktop.Services;

namespace Glorantis.Desktop.Tests;

public class AudioTests
{
    private static float[] Tone(double seconds)
    {
        // At 44100 samples a second, 0.05 seconds give 2205 samples.
        var s = new float[(int)(44100 * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.2f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f);
        return s;
    }

    [Fact]
    public void PlaysWithADeviceAndIsSilentWithoutOne()
    {
        using var audio = new RaylibAudio();
        int shortTone = audio.Load("blip", Tone(0.05), 44100);
        int longTone = audio.Load("hum", Tone(2), 44100);
        Assert.Equal(1, longTone - shortTone);

        int voice = audio.Play(longTone, 0.5f);
        if (!audio.Available)
        {
            // Machines without sound (CI, Xvfb) run the game silently.
            Assert.Equal(-1, voice);
            // With no device the voice is -1, and every call on it must be harmless, so the game
            // needs no checks of its own.
            Assert.False(audio.IsPlaying(voice));
            audio.SetVolume(voice, 1f);
            audio.Stop(voice);
            audio.Update();
            return;
        }

        Assert.True(voice > 0);
        Assert.True(audio.IsPlaying(voice));
        int overlap = audio.Play(longTone, 0.5f);
        Assert.True(overlap > 0 && overlap != voice, "a sound overlaps itself on a second voice");
        audio.Stop(voice);
        Assert.False(audio.IsPlaying(voice));

        int loop = audio.Play(shortTone, 0.2f, loop: true);
        // 150 ms is three times the 50 ms tone, so only a looping voice can still be playing.
        Thread.Sleep(150); // longer than the tone
        audio.Update();
        Assert.True(audio.IsPlaying(loop), "a loop keeps playing past its end");
        audio.Stop(loop);
        Assert.False(audio.IsPlaying(loop));
        Assert.Equal(-1, audio.Play(99, 1f));
    }
}
