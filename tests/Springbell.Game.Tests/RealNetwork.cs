namespace Springbell.Game.Tests;

/// <summary>
/// Tests that talk to a server on loopback through the game's own requests, whose time-outs are real time (two
/// seconds for a document). They run one after another once the parallel tests are done, so that a busy
/// machine can't stretch a request past its time-out.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealNetwork
{
    public const string Name = "Real network";
}
