/*
 * Tests the check of skin files and the store that keeps them, without an app or a scene. Files
 * are made in code, then given to the store as bytes or as a path, or to the check alone. A
 * restart is played by opening a second store over the same data folder, so what it lists comes
 * from disk. Each test has its own machine folder, deleted when the test ends.
 */
using SkinBrowser.MySkins;
using SkinBrowser.Platform;
using SkinBrowser.Skin;
using SkinBrowser.Tests.Platform;
using static SkinBrowser.Tests.MySkins.SkinFiles;

namespace SkinBrowser.Tests.MySkins;

/// <summary>The import check and the store of the user's skins, over a real data folder.</summary>
public sealed class SkinImportTests : IDisposable
{
    private readonly MachineFolder _disk = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _disk.Dispose();

    /// <summary>
    /// Makes a new object at each use, over the same folder, so two stores opened in a test share
    /// only what is on disk.
    /// </summary>
    private DataFiles Files => new(_disk.Path("data"));

    /// <summary>
    /// Files are given as functions, so each is built only when its row runs. The model of a
    /// refused row is not checked. The two altered headers show an order: 2048x2048 over 64x64 of
    /// data is refused for its size, while 128x128, an allowed size, is refused for not matching
    /// its data.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, SkinRefusal, PlayerModelKind> Cases => new()
    {
        { "64x64 with wide arms", () => Png(64, 64), SkinRefusal.None, PlayerModelKind.Classic64x64 },
        { "64x64 with slim arms", () => Png(64, 64, wideArms: false), SkinRefusal.None, PlayerModelKind.Slim },
        { "64x32, the old layout", () => Png(64, 32), SkinRefusal.None, PlayerModelKind.Legacy64x32 },
        { "128x128 with wide arms", () => Png(128, 128), SkinRefusal.None, PlayerModelKind.Classic64x64 },
        { "256x256 with slim arms", () => Png(256, 256, wideArms: false), SkinRefusal.None, PlayerModelKind.Slim },
        { "1024x1024", () => Png(1024, 1024), SkinRefusal.None, PlayerModelKind.Classic64x64 },
        { "512x256, the old layout in high resolution", () => Png(512, 256), SkinRefusal.None, PlayerModelKind.Legacy64x32 },
        { "inner layer half transparent: drawn opaque, as the game does", () => Png(64, 64, innerAlpha: 128), SkinRefusal.None, PlayerModelKind.Classic64x64 },
        { "64x48", () => Png(64, 48), SkinRefusal.WrongSize, default },
        { "32x32", () => Png(32, 32), SkinRefusal.WrongSize, default },
        { "96x96, not a whole multiple of 64", () => Png(96, 96), SkinRefusal.WrongSize, default },
        { "128x32", () => Png(128, 32), SkinRefusal.WrongSize, default },
        { "2048x2048 (by its header)", () => PngHeader.WithSize(Png(64, 64), 2048, 2048), SkinRefusal.ImageTooLarge, default },
        { "every inner face fully transparent", () => Png(64, 64, wideArms: false, innerAlpha: 0), SkinRefusal.Transparent, default },
        { "only the outer layer painted", OuterLayerOnly, SkinRefusal.Transparent, default },
        { "a JPEG", () => ImageCodec.EncodeJpeg(Picture(64, 64), 90), SkinRefusal.NotPng, default },
        { "a text file named .png", () => "not a picture"u8.ToArray(), SkinRefusal.NotPng, default },
        { "an empty file", () => [], SkinRefusal.NotPng, default },
        { "only the PNG signature", () => Png(64, 64)[..8], SkinRefusal.Damaged, default },
        { "broken compressed data", () => Corrupt(Png(64, 64)), SkinRefusal.Damaged, default },
        { "a header claiming 128x128 over 64x64 of data", () => PngHeader.WithSize(Png(64, 64), 128, 128), SkinRefusal.LyingHeader, default },
        { "cut off halfway", () => Png(64, 64)[..(Png(64, 64).Length / 2)], SkinRefusal.LyingHeader, default },
        { "larger than any skin file", () => [.. Png(64, 64), .. new byte[SkinFileCheck.MaxFileBytes]], SkinRefusal.FileTooLarge, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_is_kept_only_when_it_is_a_skin(string name, Func<byte[]> file, SkinRefusal refusal, PlayerModelKind model)
    {
        // The row's name becomes the file's name, with spaces and commas replaced: "an empty file"
        // is written as in/an_empty_file.png.
        var path = _disk.File("in/" + name.Replace(' ', '_').Replace(',', '_') + ".png", file());
        var store = MySkinsStore.Open(Files, _log);

        var outcome = store.ImportFile(path);

        Assert.Equal(refusal, outcome.Refusal);
        if (refusal == SkinRefusal.None)
        {
            Assert.Equal(ImportOutcome.AddedMessage, outcome.Message);
            var kept = Assert.Single(store.Skins);
            var image = store.LoadImage(kept)!;
            // The file is decoded again to compare pixels. If that decode fails the expected value
            // is null, which no kept picture equals, so the test fails.
            Assert.Equal(ImageCodec.TryDecode(File.ReadAllBytes(path), out var given, out _) ? given!.Pixels : null, image.Pixels);
            Assert.Equal(model, SkinFileCheck.ModelFor(image));
        }
        else
        {
            Assert.NotEqual("", outcome.Message);
            Assert.Empty(store.Skins);
            // A refused file must leave nothing behind. The folder may not exist when nothing was
            // ever kept, and that counts as empty.
            Assert.Empty(Directory.Exists(Files.Resolve(MySkinsStore.Folder)) ? Directory.GetFiles(Files.Resolve(MySkinsStore.Folder)) : []);
        }
    }

    [Theory]
    [InlineData(SkinRefusal.WrongSize, "64x48")]
    [InlineData(SkinRefusal.ImageTooLarge, "2048x2048")]
    [InlineData(SkinRefusal.LyingHeader, "claims 128x128")]
    [InlineData(SkinRefusal.NotPng, "not a PNG")]
    [InlineData(SkinRefusal.Transparent, "transparent")]
    public void The_message_says_which_rule_the_file_broke(SkinRefusal refusal, string words)
    {
        // Each arm breaks one rule and passes those judged before it; the last arm serves the
        // Transparent row.
        var file = refusal switch
        {
            SkinRefusal.WrongSize => Png(64, 48),
            SkinRefusal.ImageTooLarge => PngHeader.WithSize(Png(64, 64), 2048, 2048),
            SkinRefusal.LyingHeader => PngHeader.WithSize(Png(64, 64), 128, 128),
            SkinRefusal.NotPng => "GIF89a"u8.ToArray(),
            _ => Png(64, 64, wideArms: false, innerAlpha: 0),
        };
        var check = SkinFileCheck.Check(file);
        Assert.Equal(refusal, check.Refusal);
        Assert.Contains(words, check.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_picture_in_another_file_is_not_kept_twice()
    {
        var store = MySkinsStore.Open(Files, _log);
        var first = store.Import(Png(64, 64));
        // The text chunk changes the file's bytes but not its pixels, so a store that compared
        // files would keep both.
        var again = store.Import(WithTextChunk(Png(64, 64)));

        Assert.True(first.Kept);
        Assert.Equal(SkinRefusal.Duplicate, again.Refusal);
        Assert.Equal(ImportOutcome.DuplicateMessage, again.Message);
        // A duplicate's outcome names the skin already kept, so a caller can still show it.
        Assert.Equal(first.Skin, again.Skin);
        Assert.Single(store.Skins);
        Assert.Single(Directory.GetFiles(Files.Resolve(MySkinsStore.Folder), "*.png"));
    }

    [Fact]
    public void Kept_skins_come_back_after_a_restart_in_the_order_they_came()
    {
        var store = MySkinsStore.Open(Files, _log);
        // ToArray runs the imports here and once. Left lazy, they would not have happened before
        // the store is reopened below.
        var names = new[] { Png(64, 64), Png(64, 32), Png(128, 128, wideArms: false) }.Select(f => store.Import(f).Skin!).ToArray();

        var reopened = MySkinsStore.Open(Files, _log);

        Assert.Equal(names, reopened.Skins);
        Assert.All(names, s => Assert.Equal(64, s.Hash.Length));
        Assert.All(names, s => Assert.True(File.Exists(Files.Resolve(MySkinsStore.Folder + "/" + s.FileName))));
        // The hash is taken from the picture and not the file, so it can be worked out again from
        // what was read back.
        Assert.Equal(MySkinsStore.HashOf(reopened.LoadImage(names[1])!), names[1].Hash);
    }

    [Fact]
    public void A_picture_the_order_does_not_name_yet_is_listed_after_the_rest_and_a_gone_one_is_dropped()
    {
        var store = MySkinsStore.Open(Files, _log);
        var kept = store.Import(Png(64, 64)).Skin!;
        var gone = store.Import(Png(64, 32)).Skin!;
        // Deleted behind the store's back, so the saved order still names a picture that is no
        // longer there.
        File.Delete(Files.Resolve(MySkinsStore.Folder + "/" + gone.FileName));
        // As a kill between the picture's write and the order's leaves it.
        var unlisted = MySkinsStore.HashOf(Picture(128, 128));
        // The file is named by its picture's hash, as the store names its own, but the order knows
        // nothing of it.
        File.WriteAllBytes(Files.Resolve($"{MySkinsStore.Folder}/{unlisted}.png"), Png(128, 128));

        var reopened = MySkinsStore.Open(Files, _log);

        // The kept skin holds its place and the unlisted one follows. Skins compare by value, so
        // one made here from the hash equals the one listed.
        Assert.Equal([kept, new MySkin(unlisted)], reopened.Skins);
    }

    [Fact]
    public void A_removed_skin_is_gone_after_a_restart_and_can_be_imported_again()
    {
        var store = MySkinsStore.Open(Files, _log);
        var first = store.Import(Png(64, 64)).Skin!;
        var second = store.Import(Png(64, 32)).Skin!;

        Assert.True(store.Remove(first));
        // The second call finds nothing to remove and says so with false, without failing.
        Assert.False(store.Remove(first));

        Assert.Equal([second], MySkinsStore.Open(Files, _log).Skins);
        Assert.False(File.Exists(Files.Resolve(MySkinsStore.Folder + "/" + first.FileName)));
        Assert.True(store.Import(Png(64, 64)).Kept);
        // Importing again doesn't give the old place back: the skin goes to the end, as one newly
        // come. It equals the first record because the same picture gives the same hash.
        Assert.Equal([second, first], MySkinsStore.Open(Files, _log).Skins);
    }

    [Theory]
    [InlineData("missing.png", SkinRefusal.Unreadable)]
    [InlineData("folder", SkinRefusal.Unreadable)]
    public void A_path_that_is_no_readable_file_is_refused(string name, SkinRefusal refusal)
    {
        // Makes "folder" a real directory, while missing.png is never created. Both must come back
        // as a refusal and not as an exception.
        _disk.Folder("folder");
        var outcome = MySkinsStore.Open(Files, _log).ImportFile(_disk.Path(name));
        Assert.Equal(refusal, outcome.Refusal);
    }
}
