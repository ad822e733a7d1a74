using System.Reflection;
using Engine.Hosting;

namespace TestSupport;

/// <summary>How a test project starts headless runs: which assemblies hold its components and how long a frame is.</summary>
/// <param name="Components">Assemblies whose components scene files may name.</param>
/// <param name="FrameStep">Real seconds each frame takes.</param>
public sealed record HostSetup(IReadOnlyList<Assembly> Components, float FrameStep = 1f / 60f)
{
    /// <summary>A host over a content folder, not yet started.</summary>
    public HeadlessHost Create(string contentRoot, HostOptions? options = null)
    {
        return new HeadlessHost(contentRoot, Components, options) { FrameStep = FrameStep };
    }

    /// <summary>A host over a content folder with its scene list started; throws with the log if the start fails.</summary>
    public HeadlessHost Start(string contentRoot, HostOptions? options = null)
    {
        var host = Create(contentRoot, options);
        if (!host.Start())
        {
            var log = TestLog.All(host.Runtime);
            host.Dispose();
            throw new InvalidOperationException("the run did not start:\n" + log);
        }
        return host;
    }
}
