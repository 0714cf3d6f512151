using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Tests.Motion;

/// <summary>The mixer checked on the samples it renders, as a device would pull them.</summary>
public class MixerTests
{
    private const int Rate = 44100;

    // A constant level shows every step the mixer makes: a click is a jump between two samples.
    private static AudioClipData Level(float seconds, float level = 0.5f, string name = "level") =>
        new(name, Enumerable.Repeat((short)(level * short.MaxValue), (int)(seconds * Rate)).ToArray(), Rate);

    private static float[] Render(AudioMixer m, float seconds)
    {
        var buf = new float[(int)(seconds * Rate)];
        m.Render(buf);
        return buf;
    }

    private static float MaxStep(float previous, float[] samples)
    {
        float max = MathF.Abs(samples[0] - previous);
        for (int i = 1; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i] - samples[i - 1]));
        }
        return max;
    }

    [Fact]
    public void Every_start_stop_pause_resume_and_volume_change_is_a_ramp_and_nothing_starts_on_a_stale_sample()
    {
        var m = new AudioMixer(Rate);
        Assert.All(Render(m, 0.05f), s => Assert.Equal(0f, s)); // a fresh stream is silence

        // The largest step a ramp from 0 to 0.5 may take over its length.
        float startStep = 0.5f / (AudioMixer.StartRamp * Rate) * 1.05f;
        float stopStep = 0.5f / (AudioMixer.StopRamp * Rate) * 1.05f;
        float last = 0f;
        var steps = new List<(string what, float step, float allowed)>();
        void Do(string what, Action act, float allowed, float seconds = 0.1f)
        {
            act();
            var s = Render(m, seconds);
            steps.Add((what, MaxStep(last, s), allowed));
            last = s[^1];
        }

        int v = 0;
        Do("start", () => v = m.Play(Level(2f), 1f), startStep);
        Assert.Equal(0.5f, last, 2);
        Do("pause", () => m.paused = true, stopStep);
        Assert.Equal(0f, last);
        double held = m.PlayedSeconds(v);
        Do("paused", () => { }, 0f, 0.5f);
        Assert.Equal(held, m.PlayedSeconds(v), 6); // a paused voice keeps its place
        Do("resume", () => m.paused = false, stopStep);
        Assert.Equal(0.5f, last, 2);
        Do("volume", () => m.SetVolume(v, 0.2f), stopStep);
        Assert.Equal(0.1f, last, 2);
        Do("stop", () => m.Stop(v), stopStep);
        Assert.Equal(0f, last);
        Assert.False(m.IsPlaying(v));
        Assert.Equal(0, m.voiceCount);

        // A clip that ends away from zero still fades out; a new start after it begins from silence.
        Do("end of clip", () => v = m.Play(Level(0.05f), 1f), startStep, 0.1f);
        Assert.False(m.IsPlaying(v));
        Do("start again", () => m.Play(Level(1f), 1f), startStep);

        Assert.All(steps, s => Assert.True(s.step <= s.allowed + 1e-6f, $"{s.what}: a step of {s.step} (allowed {s.allowed})"));
    }

    [Fact]
    public void A_clip_ends_by_the_samples_the_device_has_taken_not_by_the_clock()
    {
        using var h = new MotionHost(nameof(A_clip_ends_by_the_samples_the_device_has_taken_not_by_the_clock), 0.05f);
        var backend = new MixerAudioBackend(new AudioMixer(Rate));
        AudioOutput.Backend = backend;
        var src = new GameObject("tune").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = AudioClip.Create("tune", new float[Rate / 2], Rate);
        src.Play();

        // The device starts cold: a second passes and it has taken nothing yet, so nothing of the tune is lost.
        h.Seconds(1f);
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);

        Render(backend.mixer, 0.3f);
        h.Frames(1);
        Assert.True(src.isPlaying);
        Assert.Equal(0.3f, src.time, 2);
        Assert.Equal(0.2f, src.timeLeft, 2);
        Render(backend.mixer, 0.25f);
        h.Frames(1);
        Assert.False(src.isPlaying);
        AudioOutput.Backend = new SilentAudioBackend();
    }

    [Fact]
    public void A_cross_fade_hands_one_track_to_the_next_without_a_gap_or_a_jump()
    {
        using var h = new MotionHost(nameof(A_cross_fade_hands_one_track_to_the_next_without_a_gap_or_a_jump), 0.02f);
        var backend = new MixerAudioBackend(new AudioMixer(Rate));
        AudioOutput.Backend = backend;
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = AudioClip.Create("a", Enumerable.Repeat(0.4f, Rate).ToArray(), Rate);
        src.Play();
        var heard = new List<float>();
        var frame = new float[(int)(0.02f * Rate)];
        bool faded = false;
        for (int f = 0; f < 75; f++) // 1.5 s: the second track runs to 1.7 s
        {
            // As a track player does: the next track comes in when the one playing has 0.3 s left.
            if (!faded && src.timeLeft <= 0.3f)
            {
                src.CrossFade(AudioClip.Create("b", Enumerable.Repeat(0.4f, Rate).ToArray(), Rate), 0.3f);
                faded = true;
            }
            backend.mixer.Render(frame);
            heard.AddRange(frame);
            h.Frames(1);
        }
        Assert.True(faded);
        Assert.Equal("b", src.clip!.name);
        // After the opening ramp the level never dips: the two tracks overlap exactly as one fades and the other rises.
        var settled = heard.Skip(Rate / 100).ToArray(); // past the opening ramp and the limiter's look-ahead
        int worst = Array.IndexOf(settled, settled.Min());
        Assert.True(settled.Min() > 0.39f, $"dip to {settled.Min()} at {worst} of {settled.Length}");
        Assert.True(MaxStep(settled[0], settled) < 1e-3f);
        AudioOutput.Backend = new SilentAudioBackend();
    }

    [Fact]
    public void The_limiter_holds_any_sum_under_its_ceiling_and_leaves_a_quiet_mix_alone()
    {
        var m = new AudioMixer(Rate);
        var sine = new AudioClipData("sine", Enumerable.Range(0, Rate).Select(i => (short)(MathF.Sin(i * 2f * MathF.PI * 440f / Rate) * 30000)).ToArray(), Rate);
        m.Play(sine, 0.2f);
        var quiet = Render(m, 0.2f);
        float expected = 0.2f * 30000f / 32768f;
        Assert.Equal(expected, quiet.Skip(Rate / 20).Max(), 2);

        for (int i = 0; i < 15; i++)
        {
            m.Play(sine, 1f); // fifteen full-scale voices in phase
        }
        var loud = Render(m, 0.5f);
        Assert.True(loud.Max(MathF.Abs) <= m.ceiling + 1e-6f);
        Assert.True(loud.Max() > m.ceiling * 0.9f, "limited, not silenced");
        Assert.Equal(AudioMixer.DefaultCeiling, m.ceiling);
        Assert.True(20f * MathF.Log10(m.ceiling) <= -2.9f);
    }
}
