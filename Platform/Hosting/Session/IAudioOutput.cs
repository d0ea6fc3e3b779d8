namespace Kiv.Hosting;

/// <summary>Where a host sends the world's sound; hosts run silent without one.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Called once per host frame after the world's tick, on the main thread.</summary>
    void AfterTick(Kiv.Engine.World world);
}
