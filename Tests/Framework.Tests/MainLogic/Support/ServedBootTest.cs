
namespace Kiv.Framework.Tests.MainLogic;

/// <summary>A test class's boot content, built once per test and served by the embedded server, and boots launched against it.</summary>
public abstract class ServedBootTest : IAsyncLifetime
{
    private readonly string root;

    private protected ServedBootTest(string folderPrefix) => root = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    private protected BootContent Content { get; private set; } = null!;

    private protected FaultyServer Server { get; private set; } = null!;

    private protected string DataPath => Path.Combine(root, "data");

    public async Task InitializeAsync()
    {
        Content = new BootContent(root);
        Content.Build();
        Server = await FaultyServer.StartAsync(Content.ServerRoot);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private protected BootRig Launch() => new(DataPath, Content.BuiltinRoot, Server.BaseAddress);
}
