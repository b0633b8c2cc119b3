/*
 * Sets the storage component against a real Preferences object and checks both its typed answers
 * and the raw values under its keys. The constructor builds a headless host with an empty scene
 * and adds the component by hand. Each test then writes through one side and reads through the
 * other. The test framework creates a new instance per test, so no favourites, flag or count carry
 * over, and Dispose ends the host.
 */
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.App;

/// <summary>The favourites text, play count and rated flag in the real preferences file.</summary>
public sealed class StorageManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly StorageManager _storage;

    public StorageManagerTests()
    {
        _host = DesktopHost.New(_ => { });
        _storage = _host.Scene.CreateObject("storage").AddComponent<StorageManager>();
    }

    private Preferences Prefs => _host.Services.Prefs;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fresh_install_reads_every_default()
    {
        Assert.Empty(_storage.GetFavoritedIds());
        Assert.False(_storage.HasFavoritedId(0));
        Assert.False(_storage.LoadRated());
        Assert.Equal(0, _storage.LoadPlayCount());
    }

    [Fact]
    public void Adding_and_removing_keeps_the_order_of_addition_in_the_exact_text()
    {
        _storage.AddFavoritedId(5);
        _storage.AddFavoritedId(3);
        // The repeated 5 is dropped and keeps its first place, so the text is neither "5,3,5" nor
        // "3,5".
        _storage.AddFavoritedId(5);
        Assert.Equal("5,3", Prefs.GetString("favorited_ids"));
        Assert.True(_storage.HasFavoritedId(3));

        _storage.RemoveFavoritedId(7);
        Assert.Equal("5,3", Prefs.GetString("favorited_ids"));
        _storage.RemoveFavoritedId(5);
        Assert.Equal("3", Prefs.GetString("favorited_ids"));
        _storage.RemoveFavoritedId(3);
        Assert.Equal("", Prefs.GetString("favorited_ids"));
        // Removing the last id stores an empty text under the key instead of deleting the key.
        Assert.True(Prefs.HasKey("favorited_ids"));
        Assert.Empty(_storage.GetFavoritedIds());

        _storage.SetFavoritedIds([12, 0, 7]);
        Assert.Equal("12,0,7", Prefs.GetString("favorited_ids"));
        // The second Preferences object only sees what has reached the disk, so the flush must
        // come first.
        Prefs.Flush();
        var reopened = new Preferences(Prefs.FilePath, new DebugLog());
        Assert.Equal("12,0,7", reopened.GetString("favorited_ids"));
        Assert.Equal([12, 0, 7], _storage.GetFavoritedIds());
    }

    /// <summary>
    /// The text is split at commas and each piece must parse as an int by itself: " 4" fails for
    /// its space, 99999999999 for overflow, and "[1,2]" breaks into "[1" and "2]".
    /// </summary>
    [Theory]
    [InlineData("4,,8", new[] { 4, 8 })]
    [InlineData("4,x,8,", new[] { 4, 8 })]
    [InlineData(",", new int[0])]
    [InlineData(" 4, 8", new int[0])]
    [InlineData("-3,99999999999,2", new[] { -3, 2 })]
    [InlineData("[1,2]", new int[0])]
    public void A_damaged_favourites_text_keeps_what_parses(string stored, int[] expected)
    {
        Prefs.SetString("favorited_ids", stored);

        Assert.Equal(expected, _storage.GetFavoritedIds());

        _storage.AddFavoritedId(50);
        // Adding writes the list back from the parsed ids, so "4,x,8," becomes "4,8,50" and the
        // damage is gone.
        Assert.Equal(string.Join(",", expected.Append(50)), Prefs.GetString("favorited_ids"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_a_stored_1_counts_as_rated(int stored, bool rated)
    {
        Prefs.SetInt("rated", stored);
        Assert.Equal(rated, _storage.LoadRated());
        // Saving the opposite of what was read shows that both values are written: a stored 2
        // reads as false and becomes 1.
        _storage.SaveRated(!rated);
        Assert.Equal(rated ? 0 : 1, Prefs.GetInt("rated"));
    }

    [Fact]
    public void Each_play_count_increase_logs_the_new_count()
    {
        _storage.IncreasePlayCount();
        _storage.IncreasePlayCount();

        Assert.Equal(2, _storage.LoadPlayCount());
        Assert.Equal(["Current Play Count = 1", "Current Play Count = 2"], _host.Log.Lines.Select(l => l.Message));
    }
}
