/*
 * Picks a subcommand by the first argument and turns its outcome into the process exit code. Usage
 * errors print the help and give 2, the listed build, format and file failures give 1, and other
 * exceptions pass through.
 */
using Kiv.Content;
using Kiv.Pack;
using Spectre.Console;

return await PackTool.Run(AnsiConsole.Console, args);

namespace Kiv.Pack
{
    internal static class PackTool
    {
        // Kept within 80 columns, so no terminal wraps an option in two.
        public const string Usage = """
            pack build --content <root> --out <content-root>
                       [--assets Assets/AssetPackage] [--package DefaultPackage]
                       [--version V] [--key <private-key.pem>] [--scramble b1,b2]
                       [--builtin <dir>] [--builtin-bundles b1,b2]
                       [--platforms PC,Android,IPhone,WebGL]
            pack serve --root <content-root> [--port N]
            """;

        public static async Task<int> Run(IAnsiConsole console, string[] args)
        {
            try
            {
                // Evaluated inside the try, and serve is awaited here, so failures from a
                // subcommand reach the catches below. A subcommand gets the arguments after its
                // own name.
                return args.FirstOrDefault() switch
                {
                    "build" => BuildCommand.Run(console, args.Skip(1)),
                    "serve" => await ServeCommand.Run(console, args.Skip(1)),
                    // Nothing asked is a usage error, so scripts notice; asking for help is not.
                    null => Help(console, 2),
                    "help" or "--help" or "-h" => Help(console, 0),
                    var other => throw new UsageException($"unknown command '{other}'"),
                };
            }
            catch (UsageException e)
            {
                console.WholeLine($"[red]{e.Message}[/]");
                return Help(console, 2);
            }
            catch (Exception e) when (e is PackageBuildException or ContentFormatException or IOException or UnauthorizedAccessException)
            {
                console.WholeLine($"[red]{e.Message}[/]");
                return 1;
            }
        }

        private static int Help(IAnsiConsole console, int code)
        {
            // Written as plain text, not markup: the square brackets around the optional arguments
            // would be parsed as style tags.
            console.WriteLine(Usage);
            return code;
        }
    }
}
