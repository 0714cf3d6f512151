/*
 * Tests audio playback and sound synthesis without a sound device. The playback tests step time
 * through a MotionHost and ask sources whether they are still playing, which must follow the
 * clip's length, pausing and looping. Where the values sent to a device matter, a recording
 * backend takes its place and the test reads volumes and stops by voice number. The synthesis
 * tests examine the generated samples directly and need no host.
 */
using System.Diagnostics;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Tests.Motion;

public class AudioTests
{
    /// <summary>A device that plays nothing but remembers what it was asked.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Voices are numbered from 1 in the order they start, so a test can name them as 1, 2 and
        /// 3. Starting another sound in between would shift those numbers.
        /// </summary>
        private int _next = 1;
        public readonly Dictionary<int, float> Volumes = new();
        public readonly HashSet<int> Stopped = new();
        public bool Paused;

        public bool Available => true;
        public int Play(AudioClipData clip, float volume, float pitch, bool loop)
        {
            Volumes[_next] = volume;
            return _next++;
        }
        public void Stop(int voice) => Stopped.Add(voice);
        /// <summary>
        /// A voice here never ends by itself. It counts as playing until Stop is called, whatever
        /// the clip's length.
        /// </summary>
        public bool IsPlaying(int voice) => !Stopped.Contains(voice);
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
        public void SetPitch(int voice, float pitch) { }
        public void SetPaused(bool paused) => Paused = paused;
        public void Update() { }
    }

    /// <summary>
    /// At 1000 samples per second the sample count equals the length in milliseconds, so 0.5 s
    /// gives 500 samples.
    /// </summary>
    private static AudioClip Silence(float seconds) => AudioClip.Create("quiet", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void IsPlayingLastsTheClipLengthWithoutADevice()
    {
        using var h = new MotionHost(nameof(IsPlayingLastsTheClipLengthWithoutADevice), 0.05f);
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        src.playOnAwake = false;
        Assert.False(src.isPlaying);
        src.clip = Silence(0.5f);
        src.Play();
        Assert.True(src.isPlaying);
        // 0.4 s is still within the 0.5 s clip. The further 0.15 s brings the total to 0.55 s,
        // just past its end.
        h.Seconds(0.4f);
        Assert.True(src.isPlaying);
        h.Seconds(0.15f);
        Assert.False(src.isPlaying);

        // Real time, not game time: a frozen game still hears its sounds end.
        Time.timeScale = 0f;
        src.PlayOneShot(Silence(0.3f));
        // The two one-shots overlap. At 0.4 s the first has ended and the second keeps the source
        // playing; at 0.65 s both are over.
        src.PlayOneShot(Silence(0.6f));
        Assert.True(src.isPlaying);
        h.Seconds(0.4f);
        Assert.True(src.isPlaying);
        h.Seconds(0.25f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsPlaybackAndLoopsNeverEnd()
    {
        using var h = new MotionHost(nameof(ListenerPauseHoldsPlaybackAndLoopsNeverEnd), 0.05f);
        var go = new GameObject("music");
        var src = go.AddComponent<AudioSource>();
        src.clip = Silence(0.5f);
        var looped = go.AddComponent<AudioSource>();
        looped.clip = Silence(0.2f);
        looped.loop = true;
        // The clips are assigned after AddComponent, so playing on awake must wait until this
        // frame to find them.
        h.Frames(1);
        Assert.True(src.isPlaying && looped.isPlaying); // played on awake
        AudioListener.pause = true;
        // Two seconds is four times the clip's length. Without the hold the clip would have ended.
        // After resuming it still has its full length left, which the next 0.6 s covers.
        h.Seconds(2f);
        Assert.True(src.isPlaying);
        AudioListener.pause = false;
        h.Seconds(0.6f);
        Assert.False(src.isPlaying);
        Assert.True(looped.isPlaying);
        // Deactivating the object ends even a looping source, which would otherwise never stop.
        go.SetActive(false);
        Assert.False(looped.isPlaying);
    }

    [Fact]
    public void VolumeMuteAndListenerVolumeReachTheDevice()
    {
        using var h = new MotionHost(nameof(VolumeMuteAndListenerVolumeReachTheDevice), 0.05f);
        var dev = new RecordingBackend();
        // Has to be in place before the first Play, because the checks below count on that sound
        // getting voice 1.
        AudioOutput.Backend = dev;
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        src.volume = 0.5f;
        src.clip = Silence(1f);
        src.Play();
        Assert.Equal(0.5f, dev.Volumes[1], 4);
        src.PlayOneShot(Silence(1f), 0.5f);
        // The one-shot's own volume is multiplied by the source's: 0.5 x 0.5 = 0.25.
        Assert.Equal(0.25f, dev.Volumes[2], 4);
        src.mute = true;
        // Muting must reach voices that are already playing, the main one and the one-shot, not
        // just sounds started later.
        Assert.Equal(0f, dev.Volumes[1]);
        Assert.Equal(0f, dev.Volumes[2]);
        src.mute = false;
        AudioListener.volume = 0.5f;
        Assert.Equal(0.25f, dev.Volumes[1], 4);
        AudioListener.pause = true;
        Assert.True(dev.Paused);
        AudioListener.pause = false;
        // This stops voice 1 and starts voice 3. The final Stop must then reach the new main voice
        // 3 as well as the one-shot voice 2.
        src.Play();
        Assert.Contains(1, dev.Stopped); // restarting replaces the main voice
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Contains(3, dev.Stopped);
        Assert.Contains(2, dev.Stopped);
    }

    [Fact]
    public void SynthesisedClipsHaveTheirLengthAndNeverClip()
    {
        var sw = Stopwatch.StartNew();
        var clips = new (AudioClip clip, float min, float max)[]
        {
            (SynthPresets.Pop(), 0.05f, 0.3f),
            (SynthPresets.MergeChime(), 0.3f, 1.5f),
            (SynthPresets.Coin(), 0.1f, 0.6f),
            (SynthPresets.Whoosh(), 0.2f, 1f),
            (SynthPresets.Click(), 0.01f, 0.1f),
            (SynthPresets.LevelUp(), 0.5f, 2f),
            (SynthPresets.ErrorBuzz(), 0.15f, 0.6f),
            (SynthPresets.CalmMusicA(), 18f, 30f),
            (SynthPresets.CalmMusicB(), 18f, 30f),
        };
        foreach (var (clip, min, max) in clips)
        {
            Assert.InRange(clip.length, min, max);
            // The cast to int comes before Abs because Math.Abs on a short throws for -32768,
            // which has no positive counterpart in 16 bits.
            int peak = clip.data.samples.Max(s => Math.Abs((int)s));
            // The peak must lie between 3276 and 31767, out of a full scale of 32767.
            Assert.InRange(peak, short.MaxValue / 10, short.MaxValue - 1000); // audible, with headroom
            // A clip that stops at a high sample ends with an audible click, so the last one must
            // be below a quarter of full scale. Clips whose name starts with "music" are exempt.
            Assert.True(Math.Abs((int)clip.data.samples[^1]) < short.MaxValue / 4 || clip.name.StartsWith("music", StringComparison.Ordinal), clip.name);
        }
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(20), "generation should stay quick");

        // 0.5 s at 8000 samples per second gives exactly 4000 samples. Normalizing to 0.9 caps the
        // peak at 29490, and the check allows one more for rounding.
        var exact = new SoundBuilder(0.5f, 8000).Tone(0f, 0.5f, 440f, 880f, Waveform.Square, 3f, Envelope.Flat).Normalize(0.9f).ToClip("x");
        Assert.Equal(4000, exact.samples);
        Assert.Equal(0.5f, exact.length, 5);
        Assert.True(exact.data.samples.Max(s => Math.Abs((int)s)) <= (int)(0.9f * short.MaxValue) + 1);
        Assert.Equal(440f, AudioSynth.Note("A4"), 3);
        // C sharp and D flat are the same pitch, so both spellings must give the same frequency.
        Assert.Equal(AudioSynth.Note("C#5"), AudioSynth.Note("Db5"), 3);
    }

    [Fact]
    public void LoopingBuilderWrapsTailsToTheStart()
    {
        // The tone starts at 0.9 s and lasts 0.3 s, so 0.2 s of it runs past the 1 s buffer and
        // wraps round to samples 0 to 199. Sample 100 lies in the middle of that tail.
        var s = new SoundBuilder(1f, 1000, loop: true).Tone(0.9f, 0.3f, 50f, 0f, Waveform.Sine, 0.5f, Envelope.Flat);
        Assert.NotEqual(0f, s.Samples[100]);
        // The same tone without looping is cut off at the end of the buffer, so sample 100 stays
        // silent.
        var once = new SoundBuilder(1f, 1000).Tone(0.9f, 0.3f, 50f, 0f, Waveform.Sine, 0.5f, Envelope.Flat);
        Assert.Equal(0f, once.Samples[100]);
    }
}
