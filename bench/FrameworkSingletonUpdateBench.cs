/*
 * Measures the overhead of KivSingleton's update pass over calling OnUpdate directly. Setup fills
 * the static registry with 100 services and copies the returned instances into an array, so the
 * loop and the registry have equal work. The services differ only in their type arguments, which
 * act as the two digits of a number from 00 to 99.
 */
using BenchmarkDotNet.Attributes;
using KivFrameWork.Singleton;

namespace Kiv.Bench;

/// <summary>The registry's pass over 100 services against a plain loop of the same 100 interface calls.</summary>
[MemoryDiagnoser]
public class FrameworkSingletonUpdateBench
{
    private readonly List<ISingleton> services = new();
    private ISingleton[] plain = [];

    [GlobalSetup]
    public void Setup()
    {
        KivSingleton.ResetForTests();
        CreateTen<D0>();
        CreateTen<D1>();
        CreateTen<D2>();
        CreateTen<D3>();
        CreateTen<D4>();
        CreateTen<D5>();
        CreateTen<D6>();
        CreateTen<D7>();
        CreateTen<D8>();
        CreateTen<D9>();
        // Copied once all 100 exist, so the baseline walks a plain array.
        plain = services.ToArray();
        // One untimed pass keeps any first-pass work out of the measurement.
        KivSingleton.Update();
    }

    [GlobalCleanup]
    public void Cleanup() => KivSingleton.ResetForTests();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var all = plain;
        for (var i = 0; i < all.Length; i++) all[i].OnUpdate();
    }

    [Benchmark]
    public void RegistryUpdate() => KivSingleton.Update();

    /// <summary>
    /// TTens fixes the first digit and the calls run through the second: CreateTen&lt;D3&gt; makes
    /// Service&lt;D3, D0&gt; to Service&lt;D3, D9&gt;.
    /// </summary>
    private void CreateTen<TTens>()
    {
        Create<Service<TTens, D0>>();
        Create<Service<TTens, D1>>();
        Create<Service<TTens, D2>>();
        Create<Service<TTens, D3>>();
        Create<Service<TTens, D4>>();
        Create<Service<TTens, D5>>();
        Create<Service<TTens, D6>>();
        Create<Service<TTens, D7>>();
        Create<Service<TTens, D8>>();
        Create<Service<TTens, D9>>();
    }

    private void Create<T>()
        where T : class, ISingleton, new() => services.Add(KivSingleton.CreateSingleton<T>());

    // The registry keeps one service per type, so each of the 100 is its own closed type.
    public sealed class Service<TTens, TOnes> : ISingleton
    {
        /// <summary>
        /// A single increment keeps the service's own work tiny, so the cost of the calls
        /// dominates.
        /// </summary>
        public int Updates;

        public void OnCreate(object? createParam) { }

        public void OnUpdate() => Updates++;

        public void OnDestroy() { }
    }

    /// <summary>
    /// D0 to D9 are never instantiated; they serve only as distinct type arguments.
    /// </summary>
    public sealed class D0;

    public sealed class D1;

    public sealed class D2;

    public sealed class D3;

    public sealed class D4;

    public sealed class D5;

    public sealed class D6;

    public sealed class D7;

    public sealed class D8;

    public sealed class D9;
}
