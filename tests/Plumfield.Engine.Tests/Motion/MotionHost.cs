
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;

namespace Plumfield.Engine.Tests.Motion;

/// <summary>A headless host over a temporary data folder named after the test; deleted on dispose.</summary>
internal sealed class MotionHost : IDisposable
{
    private readonly string _dir;

    public MotionHost(string name, float frameTime = 1f / 60f)
    {
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-motion-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(new HostOptions { DataDir = _dir, UseSaveStore = false, LogToFile = false }, frameTime: frameTime);
    }

    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.StepFrames(n);

    public void Seconds(float s) => Host.StepSeconds(s);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An opacity target standing in for a graphic.</summary>
internal sealed class FakeAlpha : Component, IAlphaTarget
{
    public float alpha { get; set; } = 1f;
}
