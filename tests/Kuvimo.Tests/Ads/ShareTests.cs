using System.Buffers.Binary;
using System.IO.Compression;
using Kuvimo.Ads;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Screens;
using Kuvimo.Settings;
using Kuvimo.Tests.Menus;

namespace Kuvimo.Tests.Ads;

public sealed class ShareTests : IDisposable
{
    private readonly MenuTestGame t = new();

    public ShareTests()
    {
        t.Host.Screens.Register(ScreenNames.Tamat, TamatScreen.Build);
        t.Host.Screens.Register(ScreenNames.MainMenu, _ => { });
        t.Host.Start(ScreenNames.Tamat);
        t.Driver.Frame();
    }

    public void Dispose() => t.Dispose();

    private string SharedFile => Path.Combine(t.Host.Platform.TemporaryCacheFolder, "shared img.png");

    [Fact]
    public void Sharing_twice_leaves_only_the_latest_rgb_png_and_shows_the_share_panel()
    {
        t.Backend.Screenshot = Png(4, 2, 10);
        t.Click("ShareButton");
        t.Driver.Frame();
        Assert.True(t.Driver.IsVisible("SharePanel"));
        t.Click("SharePanel/Card/CloseButton");
        t.Driver.Frame();
        Assert.False(t.Driver.IsVisible("SharePanel"));

        var second = Png(6, 3, 200);
        t.Backend.Screenshot = second;
        t.Click("ShareButton");
        t.Driver.Frame();

        Assert.Equal(["shared img.png"], Directory.GetFiles(t.Host.Platform.TemporaryCacheFolder).Select(Path.GetFileName));
        var bytes = File.ReadAllBytes(SharedFile);
        Assert.Equal(second, bytes);
        Assert.Equal(2, bytes[25]); // colour type 2: RGB, no alpha
        Assert.Equal(8, bytes[24]);

        var share = t.Host.Platform.Shares[^1];
        Assert.Equal(2, t.Host.Platform.Shares.Count);
        Assert.Equal(Path.GetFullPath(SharedFile), Path.GetFullPath(share.FilePath!));
        Assert.Equal("Kuvimo Indonesia", share.Subject);
        var expected = "Ayo mainkan game Kuvimo Indonesia gratis di android kamu sekarang juga !" + Environment.NewLine + " Download disini -  " + GameSettings.Current.StorePageUrl;
        Assert.Equal(expected, share.Text);
        Assert.Equal("Kuvimo Indonesia", t.Text("SharePanel/Card/Subject"));
        Assert.Equal(expected, t.Text("SharePanel/Card/Text"));
        Assert.Equal("shared img.png", t.Text("SharePanel/Card/File"));
    }

    [Fact]
    public void The_panel_copies_the_text_and_opens_the_folder_by_mouse_and_keys()
    {
        t.Backend.Screenshot = Png(2, 2, 1);
        t.Click("ShareButton");
        t.Driver.Frame();
        t.Click("SharePanel/Card/CopyButton");
        Assert.Equal(ScreenshotShare.ShareText, t.Host.Platform.GetClipboard());
        Assert.Equal("Tersalin!", t.Text("SharePanel/Card/CopyButton"));
        t.Click("SharePanel/Card/OpenFolderButton");
        Assert.Equal(Path.GetFullPath(t.Host.Platform.TemporaryCacheFolder), Assert.Single(t.Host.Platform.OpenedFolders));

        // The screen's own keys wait while the panel is open; Esc closes the panel only.
        t.Host.Platform.SetClipboard("x");
        t.Driver.Press(Key.C);
        Assert.Equal(ScreenshotShare.ShareText, t.Host.Platform.GetClipboard());
        t.Driver.Press(Key.Escape);
        t.Driver.Frame();
        Assert.False(t.Driver.IsVisible("SharePanel"));
        Assert.Equal(ScreenNames.Tamat, t.Driver.ActiveScreen);
    }

    [Fact]
    public void Without_a_captured_frame_the_panel_still_shares_the_text_but_offers_no_folder()
    {
        t.Driver.Press(Key.S);
        t.Driver.Frame();
        Assert.Null(t.Host.Platform.Shares.Single().FilePath);
        Assert.False(File.Exists(SharedFile));
        Assert.False(t.Driver.IsInteractable("SharePanel/Card/OpenFolderButton"));
    }

    [Fact]
    public void The_end_screen_links_and_the_way_back()
    {
        t.Click("InstagramButton");
        t.Click("FacebookButton");
        Assert.Equal(["https://kuvimo.example/instagram", "https://kuvimo.example/facebook"], t.Host.Platform.OpenedLinks);
        Time.timeScale = 0f;
        t.Click("MainMenuButton");
        t.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_button_helper_link_changes_nothing()
    {
        var helper = new GameObject("Helper").AddComponent<ButtonHelper>();
        helper.gotourl("https://example.org");
        t.Driver.Frames(2);
        Assert.Empty(t.Host.Platform.OpenedLinks);
        Assert.Equal(ScreenNames.Tamat, t.Driver.ActiveScreen);
        helper.gotosceneAsync(ScreenNames.MainMenu);
        Assert.True(t.Driver.RunUntil(() => t.Driver.ActiveScreen == ScreenNames.MainMenu, 5));
    }

    /// <summary>A solid-grey 24-bit RGB PNG.</summary>
    private static byte[] Png(int w, int h, byte shade)
    {
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < h; y++)
            {
                z.WriteByte(0);
                for (var x = 0; x < w * 3; x++)
                {
                    z.WriteByte(shade);
                }
            }
        }

        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var buf = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc(typed));
        s.Write(buf);
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }
}
