/*
 * Drives VideoPlayer components through a TestHost and checks what the target RawImage shows, what
 * the player reports and how many lines are logged. NewPlayer wires a player to its image,
 * MakeClip has ffmpeg generate a short test pattern, and Warnings gathers log lines until its stop
 * action is called. Playback advances while a test steps the host, so assertions sit between Play,
 * a run of frames and the next command. Ffmpeg.PathOverride and Debug.MessageLogged are static, so
 * tests that touch them put them back in a finally block.
 */
using System.Diagnostics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Engine.Video;

namespace Plumfield.Engine.Tests.Video;

public sealed class VideoPlayerTests
{
    /// <summary>
    /// Counts its own Update calls, which lets a test prove that the frame loop kept running after
    /// a video failed.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int updates;

        protected override void Update() => updates++;
    }

    /// <summary>
    /// Puts the player on the same object as its target image, under a fresh canvas. A null poster
    /// is allowed and leaves the player with nothing of its own to show.
    /// </summary>
    private static (VideoPlayer player, RawImage image) NewPlayer(string url, Texture2D? poster)
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var image = GameObject.CreateUI("Video", canvas.transform).AddComponent<RawImage>();
        var player = image.gameObject.AddComponent<VideoPlayer>();
        player.url = url;
        player.targetImage = image;
        player.posterTexture = poster;
        return (player, image);
    }

    /// <summary>
    /// Returns a live list that grows as messages above or below Info arrive. The event is static,
    /// so the caller must invoke stop, or the handler outlives the test and collects lines from
    /// later ones.
    /// </summary>
    private static List<string> Warnings(out Action stop)
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level != LogLevel.Info)
            {
                lines.Add(text);
            }
        }
        Debug.MessageLogged += OnLog;
        stop = () => Debug.MessageLogged -= OnLog;
        return lines;
    }

    // A test pattern clip made by ffmpeg itself.
    private static string MakeClip(string dir, string name, double seconds)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        // Locate may return null, so callers need the FfmpegFact attribute, which skips the test
        // where ffmpeg is absent.
        var psi = new ProcessStartInfo(Ffmpeg.Locate()!) { UseShellExecute = false, RedirectStandardError = true };
        // The source runs at 30 frames a second, so 0.5 seconds gives 15 frames. Invariant
        // formatting keeps the decimal point on systems that would write a comma, and the file:
        // prefix stops a name with a leading dash being read as an option.
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=30",
                     "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p", "file:" + path })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Draining stderr before waiting avoids a deadlock if ffmpeg fills the pipe; the text then
        // explains a non-zero exit code.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    [Fact]
    public void Without_ffmpeg_players_show_their_poster_or_nothing_log_one_line_and_the_game_goes_on()
    {
        using var t = new TestHost(nameof(Without_ffmpeg_players_show_their_poster_or_nothing_log_one_line_and_the_game_goes_on));
        var warnings = Warnings(out var stop);
        Ffmpeg.PathOverride = Path.Combine(t.Dir, "no-ffmpeg-here");
        try
        {
            var clip = Path.Combine(t.Dir, "promo.mp4");
            Directory.CreateDirectory(t.Dir);
            // The clip has to exist, so that the failure comes from the absent ffmpeg and not from
            // an absent file.
            File.WriteAllBytes(clip, new byte[16]);
            var poster = new Texture2D(4, 4) { name = "poster" };
            var (withPoster, posterImage) = NewPlayer(clip, poster);
            var (bare, bareImage) = NewPlayer(clip, null);
            bare.isLooping = true;
            var ticker = new GameObject("ticker").AddComponent<Ticker>();
            string? reported = null;
            withPoster.errorReceived += (_, why) => reported = why;

            // Three Play calls over two players must still add up to a single warning.
            withPoster.Play();
            bare.Play();
            withPoster.Play();
            t.Host.StepFrames(10);

            Assert.Same(poster, posterImage.texture);
            Assert.Equal("NoVideo", bareImage.texture!.name);
            Assert.Equal(0, bareImage.texture.pixels[3]);
            Assert.False(withPoster.isPlaying);
            Assert.False(bare.isPlaying);
            Assert.Equal("ffmpeg is not available", reported);
            Assert.Single(warnings);
            Assert.Contains("ffmpeg was not found", warnings[0]);
            Assert.Equal(10, ticker.updates);
        }
        finally
        {
            Ffmpeg.PathOverride = null;
            stop();
        }
    }

    [FfmpegFact]
    public void A_clip_plays_its_frames_into_the_raw_image_and_ends_once()
    {
        using var t = new TestHost(nameof(A_clip_plays_its_frames_into_the_raw_image_and_ends_once));
        // A leading dash and a blank: the name reaches ffmpeg as a file, never as an option.
        var clip = MakeClip(t.Dir, "-promo clip.mp4", 0.5);
        var poster = new Texture2D(2, 2) { name = "poster" };
        var (player, image) = NewPlayer(clip, poster);
        int ends = 0;
        player.loopPointReached += _ => ends++;
        player.Play();
        Assert.True(player.isPlaying);
        // Playing has begun but no frame has been shown yet, so the poster is still up.
        Assert.Same(poster, image.texture);

        Pump.Until(t.Host, () => player.frame >= 3);
        var frame = player.texture!;
        Assert.Same(frame, image.texture);
        Assert.Equal((320, 180), (frame.width, frame.height));
        // Skipping each fourth byte leaves alpha out; otherwise an opaque black picture would
        // pass.
        Assert.Contains(frame.pixels.Where((_, i) => i % 4 != 3), b => b > 32);
        Assert.All(Enumerable.Range(0, 100), i => Assert.Equal(255, frame.pixels[i * 4 + 3]));

        Pump.Until(t.Host, () => !player.isPlaying);
        Assert.Equal(1, ends);
        // Half a second at 30 frames a second is 15 frames; one either way is tolerated.
        Assert.InRange(player.frame, 14, 16);
        Assert.Same(frame, image.texture);
        Assert.Null(player.error);
    }

    [FfmpegFact]
    public void A_looping_clip_keeps_playing_pauses_on_its_frame_and_stop_shows_the_poster()
    {
        using var t = new TestHost(nameof(A_looping_clip_keeps_playing_pauses_on_its_frame_and_stop_shows_the_poster));
        var clip = MakeClip(t.Dir, "loop.mp4", 0.2);
        var poster = new Texture2D(2, 2) { name = "poster" };
        var (player, image) = NewPlayer(clip, poster);
        player.isLooping = true;
        int loops = 0;
        player.loopPointReached += _ => loops++;
        player.Play();
        Pump.Until(t.Host, () => loops >= 2);
        Assert.True(player.isPlaying);
        // One pass of 0.2 seconds holds about 6 frames, so a higher number shows that the counter
        // is not reset when the clip loops.
        Assert.True(player.frame > 6, $"frames carry on past the first pass ({player.frame})");

        player.Pause();
        long held = player.frame;
        t.Host.StepFrames(30);
        Assert.Equal(held, player.frame);
        player.Play();
        Pump.Until(t.Host, () => player.frame > held);

        player.Stop();
        Assert.False(player.isPlaying);
        Assert.Same(poster, image.texture);
        // These frames give a picture decoded before Stop the chance to arrive late and wrongly
        // replace the poster.
        t.Host.StepFrames(30);
        Assert.Same(poster, image.texture);
    }

    [FfmpegFact]
    public void A_missing_or_damaged_file_shows_the_poster_and_logs_one_line_each()
    {
        using var t = new TestHost(nameof(A_missing_or_damaged_file_shows_the_poster_and_logs_one_line_each));
        var warnings = Warnings(out var stop);
        try
        {
            Directory.CreateDirectory(t.Dir);
            var damaged = Path.Combine(t.Dir, "damaged.mp4");
            File.WriteAllText(damaged, "this is not a video");
            var poster = new Texture2D(2, 2) { name = "poster" };
            var (missing, missingImage) = NewPlayer(Path.Combine(t.Dir, "absent.mp4"), poster);
            var (broken, brokenImage) = NewPlayer(damaged, poster);
            missing.Play();
            // The repeated Play must not log again, which the total of two warnings below
            // confirms.
            missing.Play();
            broken.Play();
            Pump.Until(t.Host, () => !broken.isPlaying);
            Assert.Same(poster, missingImage.texture);
            Assert.Same(poster, brokenImage.texture);
            Assert.Equal("the file does not exist", missing.error);
            Assert.NotNull(broken.error);
            Assert.Equal(2, warnings.Count);
            // The order of the two lines follows from starting the missing file before the damaged
            // one.
            Assert.Contains("absent.mp4\" cannot be played: the file does not exist", warnings[0]);
            Assert.Contains("damaged.mp4\" cannot be played: ", warnings[1]);
        }
        finally
        {
            stop();
        }
    }
}
