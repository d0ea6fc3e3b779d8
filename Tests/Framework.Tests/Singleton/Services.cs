using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.Singleton;

/// <summary>What the services of one test did, in order ("A.update", ...).</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>The entries ending in ".what", without that suffix.</summary>
    public List<string> Of(string what) =>
        Entries.Where(e => e.EndsWith("." + what, StringComparison.Ordinal)).Select(e => e[..^(what.Length + 1)]).ToList();
}

/// <summary>A service that records its calls into the journal handed over as creation parameter.</summary>
public abstract class Probe<T> : Singleton<T>, ISingleton
    where T : class, ISingleton
{
    public Journal Journal { get; private set; } = new();

    public Action? Created;
    public Action? Updated;
    public Action? Destroyed;

    public void OnCreate(object? createParam)
    {
        if (createParam is Journal journal) Journal = journal;
        Journal.Add(Name + ".create");
        Created?.Invoke();
    }

    public void OnUpdate()
    {
        Journal.Add(Name + ".update");
        Updated?.Invoke();
    }

    public void OnDestroy()
    {
        Journal.Add(Name + ".destroy");
        Destroyed?.Invoke();
    }

    private string Name => GetType().Name.Replace("Service", string.Empty, StringComparison.Ordinal);
}

public static class Services
{
    /// <summary>Published instances outlive a test; each test starts with none.</summary>
    public static void Unpublish()
    {
        Singleton<ServiceA>.ResetForTests();
        Singleton<ServiceB>.ResetForTests();
        Singleton<ServiceC>.ResetForTests();
        Singleton<ServiceD>.ResetForTests();
        Singleton<ServiceE>.ResetForTests();
        Singleton<FailingCreate>.ResetForTests();
        Singleton<FailingConstructor>.ResetForTests();
        Singleton<BaseService>.ResetForTests();
        Singleton<Nesting>.ResetForTests();
    }
}

public sealed class ServiceA : Probe<ServiceA>;

public sealed class ServiceB : Probe<ServiceB>;

public sealed class ServiceC : Probe<ServiceC>;

public sealed class ServiceD : Probe<ServiceD>;

public sealed class ServiceE : Probe<ServiceE>;

/// <summary>OnCreate runs inside the creation call, so the failure is wired in the constructor.</summary>
public sealed class FailingCreate : Probe<FailingCreate>
{
    public FailingCreate() => Created = () => throw new InvalidOperationException("create failed");
}

public sealed class FailingConstructor : Singleton<FailingConstructor>, ISingleton
{
    public FailingConstructor() => throw new FormatException("constructor failed");

    public void OnCreate(object? createParam) { }

    public void OnUpdate() { }

    public void OnDestroy() { }
}

public class BaseService : Singleton<BaseService>, ISingleton
{
    public void OnCreate(object? createParam) { }

    public void OnUpdate() { }

    public void OnDestroy() { }
}

public sealed class DerivedService : BaseService;

/// <summary>Creates <see cref="ServiceB"/> from inside its own OnCreate.</summary>
public sealed class Nesting : Probe<Nesting>
{
    public Nesting() => Created = () => KivSingleton.CreateSingleton<ServiceB>(Journal);
}
