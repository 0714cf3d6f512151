using Plumfield.Engine.Video;

namespace Plumfield.Engine.Tests.Video;

/// <summary>A test that decodes real video with the system's ffmpeg; skipped, saying so, where there is none.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!Ffmpeg.IsAvailable)
        {
            Skip = $"ffmpeg is not installed (apt-get install ffmpeg, or set {Ffmpeg.PathVariable}); .ci/run installs it";
        }
    }
}
