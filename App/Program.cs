using Kiv.App;
using Kiv.Content;
using Kiv.Desktop;
using Kiv.Engine;
using Kiv.Hosting;
using Kiv.Tasks;

HostOptions options;
AppOptions app;
try
{
    var rest = new List<string>();
    options = HostOptions.Parse(args, rest);
    app = options.Help ? new AppOptions() : AppOptions.Parse(rest);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

var gameFolder = SourceTree.FindGameFolder(AppContext.BaseDirectory);
if (app.PlayMode == PackagePlayMode.EditorSimulation && gameFolder is null)
{
    Console.Error.WriteLine($"--play-mode editor reads the raw content of the source tree, and {AppContext.BaseDirectory} lies outside one; use offline or host");
    return 1;
}

var world = new World();
var session = new HostSession(world, StartScene.Name, typeof(StartScene).Assembly, typeof(GameStart).Assembly);
// From here on Ctrl+C and SIGTERM end the run cleanly, also while the content server is starting.
using var stopSignals = new StopSignals(session.RequestStop);
using var screenshotSignal = options.SignalScreenshotPath is null ? null : new ScreenshotSignal(session.RequestScreenshot);

// Only host mode fetches: the other two read the built-in files or the raw content, with no server anywhere.
ContentEndpoint? content = null;
try
{
    if (app.PlayMode == PackagePlayMode.Host) content = await ContentEndpoint.OpenAsync(app.Cdn, ContentEndpoint.DefaultServerFolder);
}
catch (DirectoryNotFoundException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

await using var contentLifetime = content;

FrameTask.Install(world);
ContentPackages.Initialize();
if (gameFolder is not null)
{
    world.Settings.IsEditor = true;
    ContentPackages.RawContentRoot = gameFolder;
}

// The package cache and logs live under the persistent data folder; KIV_DATA moves it (a fresh one is a first run).
if (Environment.GetEnvironmentVariable("KIV_DATA") is { Length: > 0 } dataFolder) world.Settings.PersistentDataPath = Path.GetFullPath(dataFolder);
BuildinFileManifest.Register(world);

EngineLog.Info(app.PlayMode switch
{
    PackagePlayMode.Offline => "offline: content from the built-in files " + world.Settings.BuiltinDataPath,
    PackagePlayMode.EditorSimulation => "editor simulation: raw content from " + gameFolder,
    _ => (content!.IsEmbedded ? "embedded content server: " : "content server: ") + content.BaseAddress,
});
world.RegisterScene(StartScene.Name, w => StartScene.Build(w, app.PlayMode, content?.BaseAddress ?? GameStart.DefaultHostServer));

return options.Headless ? new HeadlessHost(session, options).Run() : DesktopHost.Run(session, options);
