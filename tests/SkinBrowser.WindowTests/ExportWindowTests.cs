using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// Putting a skin to use in a real window, on a first start: the storage question over the welcome screen,
/// answered by name, then the first skin exported into the game's folder under a storage root of the run's own
/// and saved twice to a Pictures folder of its own. The permission card spans (35, 265) to (505, 695) in canvas
/// units, its DENY and ALLOW buttons share the row from y 599 to 671; after an export the alert's card, made
/// to cover the rating prompt, spans (30, 252) to (510, 714), its message plate from y 270 to 397 and its game
/// button from y 630 to 690.
/// </summary>
public sealed class ExportWindowTests(ExportWindowTests.ExportRun run) : IClassFixture<ExportWindowTests.ExportRun>
{
    private const string GameFolder = "phone/games/com.mojang/minecraftpe";

    [WindowFact]
    public void The_first_start_asks_for_storage_in_the_window_and_the_answer_is_kept()
    {
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.Contains("permissionTitle text=\"Storage access\"", result.Output);
        Assert.Contains("permissionName text=\"android.permission.WRITE_EXTERNAL_STORAGE\"", result.Output);
        Assert.Contains("permission Asking Completed for 2", result.Output);
        Assert.Equal("{\"android.permission.WRITE_EXTERNAL_STORAGE\":true}", File.ReadAllText(Path.Combine(result.Folder, "data", "permissions.json")));

        using var shot = new Screenshot(run.Shot("permission"));
        // The card's gold border down its left edge, a grey DENY and a green ALLOW.
        var border = shot.Region(0, 0, 34, 400, 40, 560).ToList();
        Assert.True(border.Count(p => p.Red > 200 && p.Green > 140 && p.Blue < 120) > border.Count / 4, "no gold border on the question's card");
        var deny = shot.Region(0, 0, 80, 610, 250, 650).ToList();
        var allow = shot.Region(0, 0, 290, 610, 460, 650).ToList();
        Assert.True(deny.Count(p => Math.Abs(p.Red - p.Blue) < 30 && p.Red > 80) > deny.Count / 2, "DENY is not a grey button");
        Assert.True(allow.Count(p => p.Green > p.Red + 40 && p.Green > p.Blue + 40) > allow.Count / 2, "ALLOW is not a green button");
    }

    [WindowFact]
    public void The_skin_on_show_is_written_into_the_games_folder_and_the_alert_says_so_in_black_over_the_rating_prompt()
    {
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.Contains("showNumberText text=\"0\"", result.Output);
        Assert.Contains("alertMessage text=\"Success! Please restart MCPE.\"", result.Output);

        var custom = Decode(Path.Combine(result.Folder, GameFolder, "custom.png"));
        var served = Decode(Directory.GetFiles(Path.Combine(result.Folder, "data"), "0.png", SearchOption.AllDirectories).Single());
        Assert.Equal(served.Pixels, custom.Pixels);
        Assert.Equal(["custom.png"], Directory.GetFiles(Path.Combine(result.Folder, GameFolder)).Select(Path.GetFileName));

        using var shot = new Screenshot(run.Shot("alert"));
        // The message in black on the alert's light card, which is drawn over the rating prompt's dark one.
        var message = shot.Region(0, 0, 80, 290, 460, 380).ToList();
        Assert.True(message.Count(p => p.Red > 200 && p.Green > 200) > message.Count / 2, "no light alert card where the message stands");
        Assert.True(message.Count(p => p.Red < 60 && p.Green < 60 && p.Blue < 60) > 100, "no black message text");
        Assert.DoesNotContain(message, p => p.Red > 180 && p.Green < 80 && p.Blue < 80);
        var game = shot.Region(0, 0, 130, 640, 410, 680).ToList();
        Assert.True(game.Count(p => Math.Abs(p.Red - p.Blue) < 30 && p.Red > 80 && p.Red < 160) > game.Count / 2, "no START THE GAME button under the message");
    }

    [WindowFact]
    public void Two_saves_to_Pictures_keep_both_pictures()
    {
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.Contains("alertMessage text=\"Skin Saved Successfully!.\"", result.Output);
        var album = Path.Combine(result.Folder, "pics", "Pellimar");
        Assert.Equal(["Skin (1).png", "Skin.png"], Directory.GetFiles(album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var custom = Decode(Path.Combine(result.Folder, GameFolder, "custom.png"));
        Assert.Equal(custom.Pixels, Decode(Path.Combine(album, "Skin.png")).Pixels);
        Assert.Equal(custom.Pixels, Decode(Path.Combine(album, "Skin (1).png")).Pixels);
    }

    private static SKBitmap Decode(string path) => SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a readable PNG.");

    /// <summary>One first start for all the tests of the class, with the game's folder made under the run's storage root.</summary>
    public sealed class ExportRun() : WindowRun(Script, folder => Directory.CreateDirectory(Path.Combine(folder, GameFolder)),
        "--set", "Rotator.rotateSpeed=0",
        "--set", "SceneManager.externalStorageRoot={dir}/phone",
        "--set", "SceneManager.picturesFolder={dir}/pics")
    {
        private const string Script = """
            until Storage access 60
            frames 2
            screenshot {dir}/permission.png
            dump
            click AllowPermission
            until Please Tap to Continue 60
            until Demo Skins 60
            tap 270 520
            wait 2
            tap 98 196
            frames 10
            click ShowExportPanel
            frames 2
            click ExportMCPE
            frames 5
            screenshot {dir}/alert.png
            dump
            click HideAlertPanel
            click ShowExportPanel
            click ExportGallery
            click HideAlertPanel
            click ShowExportPanel
            click ExportGallery
            frames 2
            dump
            quit
            """;
    }
}
