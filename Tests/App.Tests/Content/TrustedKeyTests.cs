using Kiv.Content.Server;

namespace Kiv.App.Tests;

/// <summary>The app trusts the public key its own package build shipped, and manifests signed by that key only.</summary>
public sealed class TrustedKeyTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kiv-key-data-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    public static TheoryData<bool, string> Servers => new()
    {
        { true, "HotUpdateStart.Start" },
        { false, "更新资源清单失败，Error:manifest DefaultPackage served is refused: manifest signature does not match the trusted key" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task A_served_manifest_is_accepted_only_when_signed_by_the_key_the_app_was_built_with(bool sameKey, string expected)
    {
        using var copy = new AppCopy();
        var builtWith = copy.NewKey("release");
        copy.Pack(builtWith, serverRoot: null, builtin: true);
        // Another version than the built-in one, so the app must fetch the served manifest.
        var served = Path.Combine(copy.Root, "cdn");
        copy.Pack(sameKey ? builtWith : copy.NewKey("other"), served, builtin: false, version: "served");
        await using var server = await ContentServer.StartAsync(served);

        using var app = copy.Start(["--headless", "--cdn", server.BaseAddress], data);

        Assert.True(app.WaitForOutput(expected, Eventually.Deadline), $"no \"{expected}\":\n{app.Output}");
        if (!sameKey) Assert.DoesNotContain("补充元数据dll", app.Output);
        app.Signal(ChildProcess.SigTerm);
        Assert.Equal(0, app.WaitForExit(Eventually.Deadline).ExitCode);
    }
}
