using Kiv.App;
using Kiv.Content;
using Kiv.Desktop;
using Kiv.Engine;
using Kiv.Tasks;

HostOptions options;
string? cdn;
try
{
    var rest = new List<string>();
    options = HostOptions.Parse(args, rest);
    cdn = ContentEndpoint.ParseCdn(rest);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    Console.Error.WriteLine(ContentEndpoint.Usage);
    return 2;
}

await using var content = await ContentEndpoint.OpenAsync(cdn, ContentEndpoint.DefaultServerFolder);

var world = new World();
FrameTask.Install(world);
ContentPackages.Initialize();
if (SourceTree.FindGameFolder(AppContext.BaseDirectory) is { } gameFolder)
{
    world.Settings.IsEditor = true;
    ContentPackages.RawContentRoot = gameFolder;
}

// The package cache and logs live under the persistent data folder; KIV_DATA moves it (a fresh one is a first run).
if (Environment.GetEnvironmentVariable("KIV_DATA") is { Length: > 0 } dataFolder) world.Settings.PersistentDataPath = Path.GetFullPath(dataFolder);
BuildinFileManifest.Register(world);

EngineLog.Info((content.IsEmbedded ? "embedded content server: " : "content server: ") + content.BaseAddress);
world.RegisterScene(StartScene.Name, w => StartScene.Build(w, content.BaseAddress));
var session = new HostSession(world, StartScene.Name, typeof(StartScene).Assembly, typeof(GameStart).Assembly);

if (!options.Headless) return DesktopHost.Run(session, options);

var host = new HeadlessHost(session, options);
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    host.RequestStop();
};
return host.Run();
