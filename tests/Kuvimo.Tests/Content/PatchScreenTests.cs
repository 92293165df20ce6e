using Kuvimo.ContentTool.Building;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Patching;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Content;

/// <summary>The patch screen against a real release server (the content host's /patcher/ files).</summary>
public sealed class PatchScreenTests : IAsyncLifetime
{
    private ContentWorld world = null!;

    private string PatcherFolder => Path.Combine(world.HostFolder, ContentHost.PatcherFolder);

    private string ContentFolder => Path.Combine(world.DataFolder, "patcher", "content");

    public async Task InitializeAsync() => world = await ContentWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void WithoutAReleaseServerThePatchScreenPassesStraightOn()
    {
        using var game = world.Start(ScreenNames.Patch);
        game.Game.Host.Step();
        Assert.Equal(ScreenNames.Start, game.Screen);
    }

    [Fact]
    public void AnOfferedUpdateIsShownAppliedAndThenTheGameStarts()
    {
        PublishPatch();
        using var game = StartPatched();
        game.Pump(() => game.Driver.IsVisible("Canvas/UpdateInfoWindow"));

        Assert.Equal("1.0.0.0", game.Driver.Text("Canvas/VersionText"));
        Assert.StartsWith("Ukuran: ", game.Driver.Text("Canvas/UpdateInfoWindow/Box/PatchSize"), StringComparison.Ordinal);
        Assert.Equal("Lagu baru", game.Driver.Text("Canvas/UpdateInfoWindow/Box/ReleaseNotes"));
        Assert.True(game.Driver.Click("Canvas/UpdateInfoWindow/Box/OkButton").Ok);
        game.PumpUntilScreen(ScreenNames.Start);

        Assert.Equal("baru", File.ReadAllText(Path.Combine(ContentFolder, "data.txt")));
        Assert.False(File.Exists(Path.Combine(ContentFolder, "lama.txt")));
        Assert.Equal(new ContentVersion(1, 0, 1, 0), ContentPatcher.Current!.InstalledVersion);
    }

    [Fact]
    public void RefusingTheUpdateLeavesTheGame()
    {
        PublishPatch();
        using var game = StartPatched();
        game.Pump(() => game.Driver.IsVisible("Canvas/UpdateInfoWindow"));

        game.Driver.Press(Kuvimo.Engine.Input.Key.Escape);
        game.Driver.Frame();

        Assert.True(game.Game.Host.QuitRequested);
        Assert.Equal(ScreenNames.Patch, game.Screen);
    }

    [Fact]
    public void ANewMainBuildIsAskedForAndTheGameDoesNotStart()
    {
        PatcherRelease.WriteIndex(PatcherFolder, new ReleaseIndex { Version = "2.0.0.0", MinimumMainBuild = 99 });
        using var game = StartPatched();
        game.Pump(() => game.Driver.IsVisible("Canvas/RequiredUpdateMainBuildWindow"));

        game.Driver.Click("Canvas/RequiredUpdateMainBuildWindow/Box/CloseButton");
        Assert.True(game.Game.Host.QuitRequested);
        Assert.Equal(ScreenNames.Patch, game.Screen);
    }

    [Theory]
    [InlineData(false, "release server down")]
    [InlineData(true, "release server down")]
    [InlineData(false, "patch fails its checksum")]
    [InlineData(true, "patch fails its checksum")]
    [InlineData(false, "nothing to update")]
    [InlineData(true, "nothing to update")]
    public void TheStartRulesFollowThePatchMarker(bool marker, string situation)
    {
        if (marker)
        {
            Prefs.SetString(KeyMaster.CurrentPatches, "ada");
        }

        switch (situation)
        {
            case "release server down":
                world.Host!.SetFault("patcher/release.json", new HostFault { Status = 500 });
                break;
            case "patch fails its checksum":
                PublishPatch();
                world.Host!.SetFault("patcher/patch.zip", new HostFault { ReplaceBody = new byte[100] });
                break;
            default:
                PatcherRelease.WriteIndex(PatcherFolder, new ReleaseIndex { Version = "1.0.0.0" });
                break;
        }

        using var game = StartPatched();
        if (situation == "patch fails its checksum")
        {
            game.Pump(() => game.Driver.IsVisible("Canvas/UpdateInfoWindow"));
            game.Driver.Click("Canvas/UpdateInfoWindow/Box/OkButton");
        }

        var fails = situation != "nothing to update" && !marker;
        game.Pump(() => game.Screen == ScreenNames.Start || game.Driver.IsVisible("Canvas/ErrorWindow"));

        if (fails)
        {
            Assert.Equal(PatcherLoader.FirstStartMessage, game.Driver.Text("Canvas/ErrorWindow/Box/ErrorText"));
            game.Driver.Click("Canvas/ErrorWindow/Box/CloseButton");
            Assert.True(game.Game.Host.QuitRequested);
        }
        else
        {
            Assert.Equal(ScreenNames.Start, game.Screen);
        }

        Assert.False(File.Exists(Path.Combine(ContentFolder, "data.txt")), "a failed or absent update changes no file");
    }

    private StartedGame StartPatched() => world.Start(ScreenNames.Patch, s => s.PatcherReleaseServer = world.Address + "/patcher/");

    private void PublishPatch()
    {
        var patch = PatcherRelease.WriteArchive(PatcherFolder, "patch.zip", new Dictionary<string, byte[]> { ["data.txt"] = "baru"u8.ToArray() }, ["lama.txt"]);
        patch.From = "1.0.0.0";
        patch.To = "1.0.1.0";
        patch.Notes = "Lagu baru";
        PatcherRelease.WriteIndex(PatcherFolder, new ReleaseIndex { Version = "1.0.1.0", Updates = [patch] });
        Directory.CreateDirectory(ContentFolder);
        File.WriteAllText(Path.Combine(ContentFolder, "lama.txt"), "lama");
    }
}
