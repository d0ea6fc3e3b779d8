using Kiv.App;
using Kiv.Content;
using Kiv.Desktop;
using Kiv.Engine;
using Kiv.Hosting;
using Kiv.Tasks;

HostOptions options;
string? cdn;
try
{
    var rest = new List<string>();
    options = HostOptions.Parse(args, rest);
    cdn = options.Help ? null : ContentEndpoint.ParseCdn(rest);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    Console.Error.WriteLine(ContentEndpoint.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    Console.WriteLine(ContentEndpoint.Usage);
    return 0;
}

var world = new World();
var session = new HostSession(world, StartScene.Name, typeof(StartScene).Assembly, typeof(GameStart).Assembly);
// From here on Ctrl+C and SIGTERM end the run cleanly, also while the content server is starting.
using var stopSignals = new StopSignals(session.RequestStop);
using var screenshotSignal = options.SignalScreenshotPath is null ? null : new ScreenshotSignal(session.RequestScreenshot);

ContentEndpoint content;
try
{
    content = await ContentEndpoint.OpenAsync(cdn, ContentEndpoint.DefaultServerFolder);
}
catch (DirectoryNotFoundException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

await using var contentLifetime = content;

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

return options.Headless ? new HeadlessHost(session, options).Run() : DesktopHost.Run(session, options);
