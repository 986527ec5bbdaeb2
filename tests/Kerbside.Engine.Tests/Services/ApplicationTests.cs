/*
 * Tests opening links, quitting, the application identifier and settings that the environment can
 * override. Services are put into the run through the callback given to Host.Start, and the static
 * Application then finds them there. No test starts a browser: links go to a recorder or to a
 * command that does not exist, or the test stops at the start info.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;

namespace Kerbside.Engine.Tests.Services;

[Collection("run")]
public sealed class ApplicationTests
{
    /// <summary>
    /// A null in the second column means the address must be refused with one log line; otherwise
    /// the opener gets it trimmed and escaped, and nothing is logged.
    /// </summary>
    [Theory]
    [InlineData("https://kerbside.example/privacy-policy", "https://kerbside.example/privacy-policy")]
    [InlineData("http://store.example/apps/details?id=games.kerbside", "http://store.example/apps/details?id=games.kerbside")]
    [InlineData("  https://store.example/a b  ", "https://store.example/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://store.example/file", null)]
    [InlineData("https://", null)]
    [InlineData("--help", null)]
    [InlineData("store.example/no-scheme", null)]
    [InlineData("", null)]
    public void OnlyHttpAndHttpsAddressesReachTheOpener(string url, string? opened)
    {
        var opener = new RecordingLinkOpener();
        var log = new LogCapture();
        using var host = Host.Start(rt =>
        {
            Log.AddSink(log);
            rt.SetService<ILinkOpener>(opener);
        });

        Application.OpenURL(url);

        if (opened is null)
        {
            Assert.Empty(opener.Opened);
            Assert.Contains("refusing to open", Assert.Single(log.Lines), StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal([opened], opener.Opened);
            Assert.Empty(log.Entries);
        }
    }

    [Fact]
    public void AMissingOpenerIsLoggedNotThrown()
    {
        var log = new LogCapture();
        using var host = Host.Start(rt =>
        {
            Log.AddSink(log);
            rt.SetService<ILinkOpener>(new SystemLinkOpener("kerbside-no-such-opener"));
        });

        Application.OpenURL("https://kerbside.example/");

        var line = Assert.Single(log.Lines);
        Assert.Contains("kerbside-no-such-opener", line, StringComparison.Ordinal);
        Assert.Contains("https://kerbside.example/", line, StringComparison.Ordinal);
        Assert.EndsWith("is not installed", line, StringComparison.Ordinal);
        // .NET's own message for a failed start includes the working directory, so the line must
        // not simply pass that on.
        Assert.DoesNotContain(Environment.CurrentDirectory, line, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSystemOpenerGetsTheAddressAsItsOneArgumentWithoutAShell()
    {
        // Only the start info is built and nothing runs. The spaces are escaped, while &, $ and ;
        // stay as they are inside the one argument.
        var info = SystemLinkOpener.StartInfo("xdg-open", new Uri("https://kerbside.example/a?b=1&c=$(rm -rf ~);d"));

        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://kerbside.example/a?b=1&c=$(rm%20-rf%20~);d"], info.ArgumentList);
    }

    [Fact]
    public void QuittingEndsTheHostsRun()
    {
        using var host = Host.Start();
        host.Step();
        Application.Quit();
        // Running turns false at once, and further steps add no frames.
        Assert.False(host.Running);
        var frames = host.Runtime.Time.FrameCount;
        host.Step(10);
        Assert.Equal(frames, host.Runtime.Time.FrameCount);
    }

    [Fact]
    public void TheIdentifierComesFromTheRun()
    {
        using var host = Host.Start(rt => rt.SetService(new ApplicationInfo("games.kerbside.parking")));
        Assert.Equal("games.kerbside.parking", Application.identifier);
    }

    [Theory]
    [InlineData(null, "https://default.example/")]
    [InlineData("", "https://default.example/")]
    [InlineData("   ", "https://default.example/")]
    [InlineData(" https://override.example/ ", "https://override.example/")]
    public void ASettingIsItsDefaultUnlessTheEnvironmentSetsIt(string? environment, string expected)
    {
        // The lookup answers "wrong" for other names, so a missing prefix would show in the
        // result. Blank values count as unset, and a set one is trimmed.
        var settings = new Settings("KERBSIDE_", new Dictionary<string, string> { ["PRIVACY_POLICY_URL"] = "https://default.example/" },
            name => name == "KERBSIDE_PRIVACY_POLICY_URL" ? environment : "wrong");

        Assert.Equal(expected, settings.Get("PRIVACY_POLICY_URL"));
        // A name without a default throws, even though the lookup would return "wrong" for it.
        Assert.Throws<KeyNotFoundException>(() => settings.Get("UNKNOWN"));
    }
}
