namespace Kuvimo.Engine.Hosting;

/// <summary>A host over the headless backend and a manual clock, with its driver: what tests
/// and the headless automation mode run on.</summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(HostOptions? options = null)
    {
        Backend = new HeadlessBackend();
        Clock = new ManualClock();
        Host = new GameHost(Backend, Clock, options);
        Driver = new GameDriver(Host);
    }

    public HeadlessBackend Backend { get; }

    public ManualClock Clock { get; }

    public GameHost Host { get; }

    public GameDriver Driver { get; }

    public void Dispose() => Host.Dispose();
}
