using Springbell.Engine;

namespace Springbell.App;

/// <summary>Frames without a window: a fixed 1/60 s step, as fast as the machine allows, but no faster than
/// real time while a request is out on the network (the game sees the network as on a device).</summary>
public sealed class HeadlessFrameHost : IFrameHost
{
    readonly HeadlessHost host;

    public HeadlessFrameHost(EngineWorld world) => host = new HeadlessHost(world) { PaceOutsideWork = true };

    public bool HasWindow => false;
    public bool CloseRequested => false;
    public void RunFrame() => host.Step();
    public void Shot(string path) => throw new InvalidOperationException("There is no window headless.");

    // The world belongs to the app, which disposes it.
    public void Dispose() { }
}
