/*
 * Checks the storage that stands in for a phone's shared storage on the desktop: how its root
 * folder is chosen, which paths count as inside it, and how files are written there. Storage
 * builds it with environment variables and permissions supplied by the test, and MachineFolder
 * provides real folders on disk to work against. Most tests set RootOverride to place the root,
 * lay out files around it, and then ask what exists or try a write. Failures must come back as a
 * result, with what was on disk left as it was.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>The desktop's shared storage: which launcher folder is the root, what lies inside it, and its writes.</summary>
public sealed class LauncherDataStorageTests : IDisposable
{
    private const string GameFolder = "games/com.mojang/minecraftpe";

    private readonly MachineFolder _disk = new();
    private readonly ScriptedPermissions _permissions = new(new AppFocus());

    public void Dispose() => _disk.Dispose();

    /// <summary>
    /// HOME lies in the test folder, so the real user's launcher data plays no part. The
    /// permissions object is shared with the test, which can deny a permission after the storage
    /// has been made.
    /// </summary>
    private LauncherDataStorage Storage(string? dataHome = null) => new(() => _permissions, name => name switch
    {
        "HOME" => _disk.Path("home"),
        "XDG_DATA_HOME" => dataHome,
        _ => null,
    });

    /// <summary>
    /// When neither folder exists the XDG path is still the answer, though nothing is there yet.
    /// The Flatpak folder wins only in the row where it exists alone; once both exist, the XDG one
    /// is used again.
    /// </summary>
    [Theory]
    // XDG_DATA_HOME, the folders that exist, the root expected (relative to the test folder).
    [InlineData(null, "", "home/.local/share/mcpelauncher")]
    [InlineData("data", "", "home/.local/share/mcpelauncher")]
    [InlineData("/xdg", "", "xdg/mcpelauncher")]
    [InlineData(null, "home/.var/app/io.mrarm.mcpelauncher/data/mcpelauncher", "home/.var/app/io.mrarm.mcpelauncher/data/mcpelauncher")]
    [InlineData(null, "home/.local/share/mcpelauncher,home/.var/app/io.mrarm.mcpelauncher/data/mcpelauncher", "home/.local/share/mcpelauncher")]
    [InlineData("/xdg", "xdg/mcpelauncher,home/.var/app/io.mrarm.mcpelauncher/data/mcpelauncher", "xdg/mcpelauncher")]
    public void The_root_is_the_launchers_XDG_data_folder_unless_only_the_Flatpak_one_exists(string? dataHome, string existing, string expected)
    {
        foreach (var folder in existing.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            _disk.Folder(folder);
        }
        // A relative XDG_DATA_HOME is ignored, as the XDG rules say.
        var storage = Storage(dataHome is { } d && d.StartsWith('/') ? _disk.Path(d[1..]) : dataHome);

        // A row's absolute value is moved into the test folder, so "/xdg" means the xdg folder
        // there, while "data" is passed on unchanged to show that a relative value has no effect.
        Assert.Equal(_disk.Path(expected), storage.RootPath);
    }

    [Fact]
    public void An_override_wins_and_is_made_absolute_without_a_trailing_separator()
    {
        var storage = Storage();
        storage.RootOverride = _disk.Path("phone") + "/";
        Assert.Equal(_disk.Path("phone"), storage.RootPath);

        // A relative override is resolved against the working directory, not against the home
        // folder.
        storage.RootOverride = "relative/root";
        Assert.Equal(System.IO.Path.GetFullPath("relative/root"), storage.RootPath);

        // An empty override counts as none, so the root goes back to the one found from the
        // environment.
        storage.RootOverride = "";
        Assert.Equal(_disk.Path("home", ".local", "share", "mcpelauncher"), storage.RootPath);
    }

    [Fact]
    public void Only_folders_and_files_inside_the_root_exist_for_it()
    {
        var storage = Storage();
        // The root is phone/storage, and the same game folder and file are also made beside it
        // under phone. The refusals below are thus about real things on disk that lie outside the
        // root, not about missing ones.
        storage.RootOverride = _disk.Folder("phone", "storage");
        _disk.Folder("phone", "storage", GameFolder);
        _disk.Folder("phone", GameFolder);
        _disk.File("phone/storage/" + GameFolder + "/custom.png", [1]);
        _disk.File("phone/" + GameFolder + "/custom.png", [1]);
        var root = storage.RootPath;

        Assert.True(storage.FolderExists(root + "/" + GameFolder));
        // Doubled separators name the same folder, as on a phone.
        Assert.True(storage.FolderExists("/" + root + "//" + GameFolder));
        Assert.True(storage.FileExists(root + "/" + GameFolder + "/custom.png"));
        Assert.True(storage.FolderExists(root));
        Assert.False(storage.FolderExists(_disk.Path("phone", GameFolder)));
        Assert.False(storage.FileExists(_disk.Path("phone", GameFolder, "custom.png")));
        // This text starts with the root but resolves to the game folder under phone, which
        // exists. Comparing the unresolved text with the root would let it through.
        Assert.False(storage.FolderExists(root + "/../" + GameFolder));
        // A sibling whose name starts like the root is not inside it.
        _disk.Folder("phone", "storage2");
        Assert.False(storage.FolderExists(_disk.Path("phone", "storage2")));
        // A relative path is not looked up below the root, although this very folder exists there,
        // and an empty path does not stand for the root.
        Assert.False(storage.FolderExists(GameFolder));
        Assert.False(storage.FolderExists(""));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_nothing_else_behind()
    {
        var storage = Storage();
        storage.RootOverride = _disk.Folder("root");
        var folder = _disk.Folder("root", GameFolder);
        var target = System.IO.Path.Combine(folder, "custom.png");
        // The old content is longer than the new, so a write over it that did not shorten the file
        // would leave three 9s at the end and fail the comparison.
        System.IO.File.WriteAllBytes(target, [9, 9, 9, 9, 9, 9]);

        // The doubled slashes are untidy on purpose: the write must accept them and report the
        // plain path.
        var result = storage.WriteFile("//" + storage.RootPath + "/" + GameFolder + "/custom.png", [1, 2, 3]);

        Assert.Equal(SaveStatus.Saved, result.Status);
        Assert.Equal(target, result.Path);
        Assert.Equal([1, 2, 3], System.IO.File.ReadAllBytes(target));
        // The complete list of files also shows that no temporary file stayed behind.
        Assert.Equal(["root/" + GameFolder + "/custom.png"], _disk.Files());
    }

    /// <summary>
    /// The ways in which a write can be turned down; the test's switch turns each value into a real
    /// condition on disk or in the permissions.
    /// </summary>
    public enum Refusal
    {
        NoPermission,
        OutsideTheRoot,
        NoFolder,
        FolderInThePlaceOfTheFile,
        ReadOnlyFolder,
    }

    /// <summary>
    /// FolderUnavailable covers a target folder that is missing or outside the root. WriteFailed
    /// covers a folder that is there, but where the file cannot be put in place.
    /// </summary>
    [Theory]
    [InlineData(Refusal.NoPermission, SaveStatus.PermissionRefused)]
    [InlineData(Refusal.OutsideTheRoot, SaveStatus.FolderUnavailable)]
    [InlineData(Refusal.NoFolder, SaveStatus.FolderUnavailable)]
    [InlineData(Refusal.FolderInThePlaceOfTheFile, SaveStatus.WriteFailed)]
    [InlineData(Refusal.ReadOnlyFolder, SaveStatus.WriteFailed)]
    public void A_refused_or_failed_write_says_why_and_leaves_the_old_file_whole(Refusal refusal, SaveStatus expected)
    {
        var storage = Storage();
        storage.RootOverride = _disk.Folder("root");
        var folder = _disk.Folder("root", GameFolder);
        var target = System.IO.Path.Combine(folder, "custom.png");
        System.IO.File.WriteAllBytes(target, [7, 7]);
        var path = target;
        switch (refusal)
        {
            case Refusal.NoPermission:
                _permissions.Denied.Add(PermissionNames.WriteExternalStorage);
                break;
            case Refusal.OutsideTheRoot:
                // The outside folder really is created, so the refusal must come from where it
                // lies and not from its absence.
                path = _disk.Path(GameFolder, "custom.png");
                _disk.Folder(GameFolder);
                break;
            case Refusal.NoFolder:
                path = storage.RootPath + "/games/other/custom.png";
                break;
            case Refusal.FolderInThePlaceOfTheFile:
                System.IO.File.Delete(target);
                _disk.Folder("root", GameFolder, "custom.png");
                break;
            case Refusal.ReadOnlyFolder:
                // On Linux, adding or renaming an entry needs write permission on the folder,
                // whatever the old file's own mode is.
                _disk.MakeReadOnly(folder);
                break;
        }
        // Taken after the set-up, so the comparison below shows only what the write itself
        // changed.
        var before = _disk.Files();

        var result = storage.WriteFile(path, [1, 2, 3]);

        Assert.Equal(expected, result.Status);
        Assert.False(result.Succeeded);
        Assert.NotEmpty(result.Detail);
        Assert.Equal(before, _disk.Files());
        // In the case with a folder in the file's place there is no old file to compare.
        if (System.IO.File.Exists(target))
        {
            Assert.Equal([7, 7], System.IO.File.ReadAllBytes(target));
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("file")]
    [InlineData("loop")]
    [InlineData("games-loop")]
    public void A_root_that_is_missing_a_file_or_a_link_loop_holds_no_game_folder(string kind)
    {
        var storage = Storage();
        var root = _disk.Path("root");
        switch (kind)
        {
            case "file":
                _disk.File("root", [1]);
                break;
            case "loop":
                // The link points to itself, so following it never reaches a folder and the system
                // reports an error.
                System.IO.File.CreateSymbolicLink(root, root);
                break;
            case "games-loop":
                _disk.Folder("root");
                // Here the root is a real folder and the loop sits one level below it, in the
                // middle of the path asked for.
                System.IO.File.CreateSymbolicLink(_disk.Path("root", "games"), _disk.Path("root", "games"));
                break;
            default:
                break;
        }
        storage.RootOverride = root;

        // Both calls must answer with a plain no; an exception from the loop or the missing folder
        // would fail the test.
        Assert.False(storage.FolderExists(root + "/" + GameFolder));
        Assert.False(storage.WriteFile(root + "/" + GameFolder + "/custom.png", [1]).Succeeded);
    }
}
