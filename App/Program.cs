using Kiv.App;
using Kiv.Desktop;
using Kiv.Engine;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

var world = new World();
world.RegisterScene(StartScene.Name, StartScene.Build);
var session = new HostSession(world, StartScene.Name, typeof(StartScene).Assembly);

if (!options.Headless) return DesktopHost.Run(session, options);

var host = new HeadlessHost(session, options);
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    host.RequestStop();
};
return host.Run();
