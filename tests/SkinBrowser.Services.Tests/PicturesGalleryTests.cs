/*
 * Checks where the desktop gallery saves pictures, how it names them and how it reports failures.
 * The folder comes from an override, from the XDG_PICTURES_DIR line of user-dirs.dirs, or else
 * from Pictures in the home folder. Gallery builds the object with environment variables and
 * permissions supplied by the test, and Skin makes images that can be told apart by their shade.
 * The saving tests then compare the result's status and path with the files really on disk.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>The desktop's gallery: the Pictures folder from the user's folders file, numbered names, and failures.</summary>
public sealed class PicturesGalleryTests : IDisposable
{
    private readonly MachineFolder _disk = new();
    private readonly ScriptedPermissions _permissions = new(new AppFocus());

    public void Dispose() => _disk.Dispose();

    /// <summary>
    /// With no config home given, the file is looked for in .config under the test's own home, so
    /// the real user's settings are not read.
    /// </summary>
    private PicturesGallery Gallery(string? configHome = null) => new(() => _permissions, name => name switch
    {
        "HOME" => _disk.Path("home"),
        "XDG_CONFIG_HOME" => configHome,
        _ => null,
    });

    private static PixelImage Skin(byte shade)
    {
        var image = new PixelImage(64, 64);
        for (var x = 0; x < 64; x++)
        {
            // One row is enough: red carries the shade and blue the column, 0 to 63, so a mixed-up
            // picture or a shifted row shows when the pixels are compared.
            image.SetPixel(x, 3, new Rgba32(shade, 20, (byte)x, 255));
        }
        return image;
    }

    /// <summary>
    /// The value is handled as text and never run. $HOME is replaced only as a whole name, so
    /// $HOMEDIR gives null, as do a command substitution and a relative path. An escaped quote
    /// becomes a plain one, and ".." is resolved, so "$HOME/../u/Fotos" ends as /home/u/Fotos.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_PICTURES_DIR=\"$HOME/My Pictures\"  \n", "/home/u/My Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/a\\\"b\"", "/home/u/a\"b")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../u/Fotos\"", "/home/u/Fotos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOMEDIR/x\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$(rm -rf ~)/x\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"relative/x\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    [InlineData("", null)]
    public void The_pictures_folder_is_read_from_the_user_folders_file_as_text(string text, string? expected)
    {
        Assert.Equal(expected, PicturesGallery.ReadUserDirs(text, "/home/u"));
    }

    [Fact]
    public void Pictures_come_from_the_config_homes_folders_file_else_the_homes_Pictures()
    {
        Assert.Equal(_disk.Path("home", "Pictures"), Gallery().PicturesFolder);

        _disk.File("config/user-dirs.dirs", System.Text.Encoding.UTF8.GetBytes("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n"));
        Assert.Equal(_disk.Path("home", "Bilder"), Gallery(_disk.Path("config")).PicturesFolder);
        // A relative XDG_CONFIG_HOME is ignored, and ~/.config holds no such file here.
        Assert.Equal(_disk.Path("home", "Pictures"), Gallery("config").PicturesFolder);

        // The folders file still names Bilder here, so this shows that the override goes before
        // it.
        var overridden = Gallery(_disk.Path("config"));
        overridden.FolderOverride = _disk.Path("elsewhere");
        Assert.Equal(_disk.Path("elsewhere"), overridden.PicturesFolder);
    }

    /// <summary>
    /// The last row resolves to home-not, a sibling whose name merely begins like the home
    /// folder's, so comparing the start of the text would not be enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData("$HOME/../../etc")]
    [InlineData("$HOME/../../../../srv/x")]
    [InlineData("/srv/photos")]
    [InlineData("$HOME/../home-not/Pictures")]
    public void A_pictures_folder_outside_home_is_not_used_and_one_line_says_so(string value)
    {
        var log = new DebugLog();
        _disk.File("config/user-dirs.dirs", System.Text.Encoding.UTF8.GetBytes($"XDG_PICTURES_DIR=\"{value}\"\n"));
        var gallery = new PicturesGallery(() => _permissions, name => name switch
        {
            "HOME" => _disk.Path("home"),
            "XDG_CONFIG_HOME" => _disk.Path("config"),
            _ => null,
        }, log);

        var saved = gallery.Save(Skin(10), "Pellimar", "Skin");
        // A second save, so that the single log line below proves the notice is not repeated for
        // every picture.
        gallery.Save(Skin(20), "Pellimar", "Skin");

        Assert.Equal(Path.Combine(_disk.Path("home", "Pictures"), "Pellimar", "Skin.png"), saved.Path);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"XDG_PICTURES_DIR of {_disk.Path("config", "user-dirs.dirs")} is outside the home folder {_disk.Path("home")}; pictures are saved in {_disk.Path("home", "Pictures")} instead: ", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Saves_never_replace_an_earlier_picture_and_each_holds_its_image()
    {
        var gallery = Gallery();
        var album = _disk.Path("home", "Pictures", "Pellimar");
        // Whatever already holds a name, file or folder, keeps it.
        Directory.CreateDirectory(Path.Combine(album, "Skin (1).png"));

        var first = gallery.Save(Skin(10), "Pellimar", "Skin");
        var second = gallery.Save(Skin(20), "Pellimar", "Skin");
        // A name that already ends in .png does not get the ending twice; it joins the same
        // numbering as "Skin".
        var third = gallery.Save(Skin(30), "Pellimar", "Skin.png");

        // The first save finds Skin.png free. The second finds it taken and (1) held by the
        // folder, so it gets (2), and the third moves on to (3).
        Assert.Equal([Path.Combine(album, "Skin.png"), Path.Combine(album, "Skin (2).png"), Path.Combine(album, "Skin (3).png")],
            [first.Path, second.Path, third.Path]);
        Assert.All([first, second, third], r => Assert.Equal(SaveStatus.Saved, r.Status));
        foreach (var (result, shade) in new[] { (first, 10), (second, 20), (third, 30) })
        {
            // The files are decoded and compared by pixels, so the test does not depend on how the
            // PNG was compressed.
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(result.Path), out var saved, out _));
            Assert.Equal(Skin((byte)shade).Pixels, saved!.Pixels);
        }
        Assert.Equal(["home/Pictures/Pellimar/Skin (2).png", "home/Pictures/Pellimar/Skin (3).png", "home/Pictures/Pellimar/Skin.png"], _disk.Files());
    }

    /// <summary>
    /// The status tells how far the save came: FolderUnavailable when the album folder cannot be
    /// made, WriteFailed when it exists but takes no file.
    /// </summary>
    [Theory]
    [InlineData("file-in-the-way", SaveStatus.FolderUnavailable)]
    [InlineData("read-only", SaveStatus.FolderUnavailable)]
    [InlineData("album-read-only", SaveStatus.WriteFailed)]
    [InlineData("no-permission", SaveStatus.PermissionRefused)]
    public void A_pictures_folder_that_cannot_be_made_or_written_says_so_and_writes_nothing(string kind, SaveStatus expected)
    {
        var gallery = Gallery();
        switch (kind)
        {
            case "file-in-the-way":
                _disk.File("home/Pictures", [1]);
                break;
            case "read-only":
                // Home exists but nothing can be added to it, so creating Pictures already fails.
                _disk.MakeReadOnly(_disk.Folder("home"));
                break;
            case "album-read-only":
                // The whole album path is made first and only then locked, so the failure comes at
                // the file itself.
                _disk.MakeReadOnly(_disk.Folder("home", "Pictures", "Pellimar"));
                break;
            default:
                _permissions.Denied.Add(PermissionNames.WriteExternalStorage);
                break;
        }
        var before = _disk.Files();

        var result = gallery.Save(Skin(1), "Pellimar", "Skin");

        Assert.Equal(expected, result.Status);
        Assert.NotEmpty(result.Detail);
        Assert.Equal(before, _disk.Files());
    }

    /// <summary>
    /// Names that climb up, contain a separator or are empty are refused, for the album as well as
    /// for the picture.
    /// </summary>
    [Theory]
    [InlineData("..", "Skin")]
    [InlineData("a/b", "Skin")]
    [InlineData("Pellimar", "../../escape")]
    [InlineData("Pellimar", "")]
    public void An_album_or_name_that_is_not_a_plain_file_name_writes_nothing(string album, string name)
    {
        var result = Gallery().Save(Skin(1), album, name);

        Assert.False(result.Succeeded);
        // The whole test folder is listed, so a file that had escaped from the album into it would
        // be seen too.
        Assert.Empty(_disk.Files());
    }
}
