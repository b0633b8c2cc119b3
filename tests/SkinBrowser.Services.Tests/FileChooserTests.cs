using SkinBrowser.Platform;
using SkinBrowser.Platform.Files;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// The desktop's file dialog: the portal over a private session bus with a stand-in portal on it, zenity as a
/// stand-in program on PATH, and the answer when neither is there.
/// </summary>
public sealed class FileChooserTests : IDisposable
{
    private readonly MachineFolder _disk = new();

    public void Dispose() => _disk.Dispose();

    [BusTheory]
    [InlineData("my skin #1.png")]
    [InlineData(null)]
    public async Task The_portal_offers_png_files_and_its_answer_comes_back(string? file)
    {
        using var bus = await PrivateSessionBus.StartAsync();
        using var portal = await TestFilePortal.StartAsync(bus.Address);
        var path = file is null ? null : _disk.Path(file);
        // Null makes the portal answer as if the user had cancelled. The other name has a space
        // and a #, which must survive the trip back as a path.
        portal.Answer = path;
        // zenity is there too, and must not be asked while a portal answers.
        var chooser = new DesktopFileChooser(new PortalFileChooser(bus.Address), Zenity("echo /from/zenity.png"));

        var choice = chooser.Open("Import a skin", FileTypeFilter.Png);
        var request = await portal.NextAsync();
        Assert.True(Poll.Until(() => choice.IsSettled));

        Assert.Equal("Import a skin", request.Title);
        Assert.StartsWith("skinbrowser", request.HandleToken, StringComparison.Ordinal);
        Assert.Equal(["PNG images"], request.FilterNames);
        Assert.Equal([(0u, "*.png"), (1u, "image/png")], request.Rules);
        Assert.Equal(path is null ? FileChoiceStatus.Cancelled : FileChoiceStatus.Chosen, choice.Status);
        Assert.Equal(path ?? "", choice.Path);
        Assert.Equal("the desktop portal", choice.Detail);
        // The script creates this file as its first step, so its absence proves that zenity was
        // not started, even after a cancelled portal dialog.
        Assert.False(File.Exists(_disk.Path("zenity-ran")));
    }

    [BusTheory]
    [InlineData(0, "/home/user/skins/steve.png", FileChoiceStatus.Chosen)]
    [InlineData(1, "", FileChoiceStatus.Cancelled)]
    [InlineData(5, "", FileChoiceStatus.Unavailable)]
    public async Task Without_a_portal_zenity_is_asked_with_an_argument_list(int exitCode, string printed, FileChoiceStatus status)
    {
        using var bus = await PrivateSessionBus.StartAsync();
        // Prints each argument on a line of its own, so an argument that had been split would show
        // up as extra lines.
        var zenity = Zenity($"printf '%s\\n' \"$@\" > \"{_disk.Path("arguments")}\"\necho '{printed}'\nexit {exitCode}");
        var chooser = new DesktopFileChooser(new PortalFileChooser(bus.Address), zenity);

        // The title is full of shell syntax and must arrive as one literal argument, with nothing
        // interpreting the semicolon or the tilde.
        var choice = chooser.Open("Import a skin; rm -rf ~", FileTypeFilter.Png);
        Assert.True(Poll.Until(() => choice.IsSettled));

        // Compared by hand so that a failure prints the chooser's own detail. Exit code 0 means
        // chosen, 1 cancelled, and 5 that no dialog could be had.
        Assert.True(status == choice.Status, choice.Detail);
        Assert.Equal(printed, choice.Path);
        Assert.Equal(["--file-selection", "--title=Import a skin; rm -rf ~", "--file-filter=PNG images | *.png"],
            File.ReadAllLines(_disk.Path("arguments")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/skinbrowser/bus")]
    public void With_neither_the_choice_says_there_is_no_dialog(string? busAddress)
    {
        // PATH leads to an empty folder, so a zenity installed on the machine is not found.
        var chooser = new DesktopFileChooser(new PortalFileChooser(busAddress), new ZenityFileChooser(name => name == "PATH" ? _disk.Folder("empty") : null));

        var choice = chooser.Open("Import a skin", FileTypeFilter.Png);
        Assert.True(Poll.Until(() => choice.IsSettled));

        Assert.Equal(FileChoiceStatus.Unavailable, choice.Status);
        Assert.Contains("zenity is not on PATH", choice.Detail, StringComparison.Ordinal);
    }

    /// <summary>A zenity of the test's own, alone in a folder that stands for PATH.</summary>
    private ZenityFileChooser Zenity(string body)
    {
        // The marker is touched before the body runs, because a body may end the script with exit.
        _disk.Program("bin/zenity", $"touch \"{_disk.Path("zenity-ran")}\"\n{body}");
        var folder = _disk.Path("bin");
        return new ZenityFileChooser(name => name == "PATH" ? folder : null);
    }
}
