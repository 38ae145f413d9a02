using Springbell.Engine;

namespace Springbell.App;

/// <summary>Frames without a window: a fixed 1/60 s step, as fast as the machine allows.</summary>
public sealed class HeadlessFrameHost : IFrameHost
{
    readonly HeadlessHost host;

    public HeadlessFrameHost(EngineWorld world) => host = new HeadlessHost(world);

    public bool HasWindow => false;
    public bool CloseRequested => false;
    public void RunFrame() => host.Step();
    public void Shot(string path) => throw new InvalidOperationException("There is no window headless.");

    // The world belongs to the app, which disposes it.
    public void Dispose() { }
}
